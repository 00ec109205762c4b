namespace Vorn.Engine;

/// <summary>The look of a GUI text: font size (0 takes the default) and the normal state's colour.</summary>
public sealed class GUIStyle
{
    /// <summary>The size a style of font size 0 draws at.</summary>
    public const int DefaultFontSize = 14;

    public int fontSize { get; set; }

    public GUIStyleState normal { get; } = new();

    internal float ShownSize => fontSize > 0 ? fontSize : DefaultFontSize;
}
