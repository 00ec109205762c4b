using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// raylib fonts of the toolkit's font faces. raylib rasterises a fixed set of characters, so the set grows as
/// texts need characters the face has; the atlases are built again (at most once a frame) when it grew.
/// Two atlas sizes keep small and large text sharp.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] AtlasSizes = { 40, 96 };

    private readonly EngineLog _log;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public FontCache(EngineLog log) => _log = log;

    /// <summary>Makes sure the face can draw these characters (those it has).</summary>
    public void Require(UIFontFace face, IEnumerable<int> codepoints)
    {
        var entry = Get(face);
        var grew = false;
        foreach (var c in codepoints)
        {
            if (c > 32 && !entry.Codepoints.Contains(c) && face.Metrics.GlyphIndex(c) != 0)
            {
                entry.Codepoints.Add(c);
                grew = true;
            }
        }
        if (grew || entry.Fonts == null)
        {
            Build(face, entry);
        }
    }

    /// <summary>The atlas for drawing at a pixel size: the smallest one not smaller, else the largest.</summary>
    public Font? GetFont(UIFontFace face, float pixelSize)
    {
        var entry = Get(face);
        if (entry.Fonts == null)
        {
            Build(face, entry);
        }
        if (entry.Fonts == null)
        {
            return null;
        }
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.9f)
            {
                return entry.Fonts[i];
            }
        }
        return entry.Fonts[^1];
    }

    public bool Has(UIFontFace face, int codepoint) => Get(face).Codepoints.Contains(codepoint);

    private Entry Get(UIFontFace face)
    {
        if (!_entries.TryGetValue(face.Key, out var entry))
        {
            _entries[face.Key] = entry = new Entry();
            for (var c = 32; c < 127; c++) entry.Codepoints.Add(c);
            for (var c = 160; c < 256; c++) entry.Codepoints.Add(c);
            foreach (var c in "…–—‘’“”•€™") entry.Codepoints.Add(c);
            entry.Codepoints.RemoveWhere(c => face.Metrics.GlyphIndex(c) == 0 && c != 32);
        }
        return entry;
    }

    private void Build(UIFontFace face, Entry entry)
    {
        Unload(entry);
        var codepoints = entry.Codepoints.OrderBy(c => c).ToArray();
        var fonts = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontFromMemory(".ttf", face.Data, AtlasSizes[i], codepoints, codepoints.Length);
            if (fonts[i].GlyphCount == 0)
            {
                _log.Write(LogType.Error, $"font {face.Key} could not be rasterised");
                for (var j = 0; j < i; j++)
                {
                    Raylib.UnloadFont(fonts[j]);
                }
                return;
            }
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        entry.Fonts = fonts;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Fonts != null)
        {
            foreach (var f in entry.Fonts)
            {
                Raylib.UnloadFont(f);
            }
            entry.Fonts = null;
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            Unload(e);
        }
        _entries.Clear();
    }

    private sealed class Entry
    {
        public HashSet<int> Codepoints { get; } = new();
        public Font[]? Fonts { get; set; }
    }
}
