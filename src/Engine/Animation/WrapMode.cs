namespace Vorn.Engine;

/// <summary>What a clip does at its end: the default (the clip's own setting, here once), once, or loop.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
}
