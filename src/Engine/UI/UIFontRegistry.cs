namespace Vorn.Engine.UI;

/// <summary>
/// Font names to font files. Every name that is not registered, the default font name included, is drawn with
/// the default face (DejaVu Sans on Debian); a bold style uses the bold face when there is one.
/// </summary>
public sealed class UIFontRegistry
{
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DejaVuSansBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly Dictionary<string, (string? Regular, string? Bold)> _names = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, UIFontFace?> _faces = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    public UIFontRegistry(EngineLog? log)
    {
        _log = log;
    }

    /// <summary>The font of text fields that name none.</summary>
    public string DefaultFont { get; set; } = "DejaVu Sans";

    public string DefaultFile { get; set; } = DejaVuSans;

    public string DefaultBoldFile { get; set; } = DejaVuSansBold;

    public void Register(string name, string regularFile, string? boldFile = null) => _names[name] = (regularFile, boldFile);

    /// <summary>Registers a face from bytes (a font item of a UI package).</summary>
    public void Register(string name, UIFontFace face)
    {
        _faces[face.Key] = face;
        _names[name] = (face.Key, null);
    }

    /// <summary>Forgets the font names and faces whose keys begin so (the fonts of a removed package); their text takes the default font.</summary>
    public void UnregisterKeys(string keyPrefix)
    {
        foreach (var name in _names.Where(n => n.Value.Regular?.StartsWith(keyPrefix, StringComparison.Ordinal) == true).Select(n => n.Key).ToList())
        {
            _names.Remove(name);
        }
        foreach (var key in _faces.Keys.Where(k => k.StartsWith(keyPrefix, StringComparison.Ordinal)).ToList())
        {
            _faces.Remove(key);
        }
    }

    /// <summary>Whether the face is one the registry hands out now.</summary>
    public bool IsInUse(UIFontFace face) => _faces.TryGetValue(face.Key, out var current) && current == face;

    /// <summary>The face of a font name and style, or null when no font file can be read.</summary>
    public UIFontFace? Resolve(string? name, bool bold)
    {
        (string? Regular, string? Bold) files = name != null && _names.TryGetValue(name, out var f) ? f : (DefaultFile, DefaultBoldFile);
        var file = bold ? files.Bold ?? files.Regular : files.Regular;
        return file == null ? null : Load(file) ?? (bold && files.Regular != null ? Load(files.Regular) : null);
    }

    private UIFontFace? Load(string key)
    {
        if (_faces.TryGetValue(key, out var face))
        {
            return face;
        }
        try
        {
            var data = File.ReadAllBytes(key);
            face = new UIFontFace(key, data, TrueTypeFont.Load(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _log?.Write(LogType.Warning, $"font {key} cannot be used ({e.Message}); text is measured with a fixed advance");
            face = null;
        }
        _faces[key] = face;
        return face;
    }
}
