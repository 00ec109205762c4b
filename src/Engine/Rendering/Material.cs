using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// What a renderer draws with, as far as code reads and writes it: named colour properties in floats (red, green,
/// blue, alpha), named numbers, texture offsets and pictures, and the drawing program's name. A material has only
/// the colour properties it was made with; "_Color" is the main colour.
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    public const string MainTexture = "_MainTex";

    /// <summary>The tint colour of effect and tile materials.</summary>
    public const string TintColor = "_TintColor";

    private readonly Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UI.UITexture> _textures = new(StringComparer.Ordinal);

    /// <summary>A material with the main colour, white.</summary>
    public Material(string name = "Default")
        : this(name, MainColor)
    {
    }

    /// <summary>A material with exactly these colour properties, each white.</summary>
    public Material(string name, params string[] colorProperties)
    {
        this.name = name;
        foreach (var property in colorProperties)
        {
            _colors[property] = Vector4.One;
        }
    }

    public string name { get; set; }

    public bool HasProperty(string property) => _colors.ContainsKey(property);

    /// <summary>The colour of a property; a property the material lacks reads as clear black.</summary>
    public Vector4 GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Vector4.Zero;

    /// <summary>Sets a colour property the material has; others are ignored, as the material has no slot for them.</summary>
    public void SetColor(string property, Vector4 value)
    {
        if (_colors.ContainsKey(property))
        {
            _colors[property] = value;
        }
    }

    public Vector4 color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    /// <summary>A named number; one never set reads 0.</summary>
    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    /// <summary>The offset of a texture's coordinates; one never set is (0, 0).</summary>
    public Vector2 GetTextureOffset(string property) => _offsets.GetValueOrDefault(property);

    public void SetTextureOffset(string property, Vector2 offset) => _offsets[property] = offset;

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexture);
        set => SetTextureOffset(MainTexture, value);
    }

    /// <summary>The name of the drawing program (such as "Game/FullScreen"); empty for the plain one.</summary>
    public string shader { get; set; } = "";

    /// <summary>A named picture; one never set is none.</summary>
    public UI.UITexture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public void SetTexture(string property, UI.UITexture? texture)
    {
        if (texture == null)
        {
            _textures.Remove(property);
            return;
        }
        _textures[property] = texture;
    }

    public UI.UITexture? mainTexture
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    public Material Clone()
    {
        var copy = new Material(name, []) { shader = shader };
        foreach (var (property, value) in _textures)
        {
            copy._textures[property] = value;
        }
        foreach (var (property, value) in _colors)
        {
            copy._colors[property] = value;
        }
        foreach (var (property, value) in _floats)
        {
            copy._floats[property] = value;
        }
        foreach (var (property, value) in _offsets)
        {
            copy._offsets[property] = value;
        }
        return copy;
    }
}
