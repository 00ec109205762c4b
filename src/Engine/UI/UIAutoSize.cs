namespace Vorn.Engine.UI;

/// <summary>How a text field fits its text: growing with it, or keeping its box and fitting the text inside.</summary>
public enum UIAutoSize
{
    /// <summary>Fixed size; text wraps at the width unless single-line, and what is outside the box is cut off.</summary>
    None,
    /// <summary>Width and height grow with the text; no wrapping.</summary>
    Both,
    /// <summary>Fixed width, wrapping; the height grows with the text.</summary>
    Height,
    /// <summary>Fixed size; the text is made smaller until it fits (not below the field's minimum size), then cut off.</summary>
    Shrink,
    /// <summary>Fixed size, one line; a text too long ends in "…" where it reaches the edge.</summary>
    Ellipsis,
}
