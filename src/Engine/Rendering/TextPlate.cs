using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// A line of text standing in the scene (a name over a city, a level): drawn as a quad at its object's
/// transform, <see cref="height"/> world units tall, as wide as the text. <see cref="Version"/> counts the
/// changes that need the text laid out again, so a renderer redraws it only then.
/// </summary>
public sealed class TextPlate : Renderer
{
    private string _text = "";
    private int _fontSize = 32;
    private UIColor _textColor = UIColor.White;

    public string text
    {
        get => _text;
        set => Change(ref _text, value ?? "");
    }

    /// <summary>Pixel size the text is rasterised at.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, Math.Clamp(value, 4, 256));
    }

    public UIColor textColor
    {
        get => _textColor;
        set => Change(ref _textColor, value);
    }

    /// <summary>World height of the line.</summary>
    public float height { get; set; } = 0.3f;

    public int Version { get; private set; }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}
