namespace Vorn.Engine.UI;

/// <summary>The keys the UI itself reacts to; typed characters come separately as text.</summary>
public enum UIKey
{
    Other,
    Backspace,
    Enter,
    Escape,
    Tab,
}
