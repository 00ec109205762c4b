namespace Vorn.Engine.UI;

/// <summary>What a progress bar's title shows.</summary>
public enum UIProgressTitle
{
    Percent,
    ValueAndMax,
    Value,
    Max,
}
