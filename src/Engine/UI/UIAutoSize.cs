namespace Vorn.Engine.UI;

/// <summary>How a text field follows its text.</summary>
public enum UIAutoSize
{
    /// <summary>Fixed size; text wraps at the width unless single-line.</summary>
    None,
    /// <summary>Width and height fit the text; no wrapping.</summary>
    Both,
    /// <summary>Fixed width, wrapping; the height fits the text.</summary>
    Height,
}
