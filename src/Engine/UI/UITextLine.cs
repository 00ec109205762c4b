namespace Vorn.Engine.UI;

public sealed class UITextLine
{
    public List<UITextGlyph> Glyphs { get; } = new();

    /// <summary>Top of the line in the text box.</summary>
    public float Y { get; internal set; }

    public float Height { get; internal set; }

    /// <summary>Width without trailing blanks.</summary>
    public float Width { get; internal set; }
}
