using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// raylib fonts of the toolkit's font faces. raylib rasterises a fixed set of characters, so the set grows as
/// texts need characters the face has; the atlases are built again once a frame at most, after all the frame's
/// changed texts have named their characters.
/// Two atlas sizes keep small and large text sharp.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public static readonly int[] AtlasSizes = { 40, 96 };

    private readonly EngineLog _log;
    // By face, not by key: a new version of a package's font has the same key and other bytes.
    private readonly Dictionary<UIFontFace, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public FontCache(EngineLog log) => _log = log;

    /// <summary>Atlases rasterised ahead, taken where they match.</summary>
    public FontAtlasPrep? Prepared { get; set; }

    /// <summary>The characters a face's atlases start with: those of the face among Latin-1 and common punctuation.</summary>
    public static HashSet<int> StartingSet(UIFontFace face)
    {
        var set = new HashSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 160; c < 256; c++) set.Add(c);
        foreach (var c in "…–—‘’“”•€™") set.Add(c);
        set.RemoveWhere(c => face.Metrics.GlyphIndex(c) == 0 && c != 32);
        return set;
    }

    /// <summary>Lets go of the atlases of faces the toolkit no longer uses (fonts of a removed package).</summary>
    public void Drop(Func<UIFontFace, bool> unused)
    {
        foreach (var (face, entry) in _entries.Where(e => unused(e.Key)).ToList())
        {
            Unload(entry);
            _entries.Remove(face);
        }
    }

    /// <summary>How many times atlases were built since start (for tests of the cache).</summary>
    public int Builds { get; private set; }

    /// <summary>Notes the characters (those the face has) to rasterise at the next <see cref="BuildGrown"/>.</summary>
    public void Require(UIFontFace face, IEnumerable<int> codepoints)
    {
        foreach (var c in codepoints)
        {
            Require(face, c);
        }
    }

    /// <summary>One character of a face, as <see cref="Require(UIFontFace, IEnumerable{int})"/>.</summary>
    public void Require(UIFontFace face, int codepoint)
    {
        var entry = Get(face);
        if (codepoint > 32 && !entry.Codepoints.Contains(codepoint) && face.Metrics.GlyphIndex(codepoint) != 0)
        {
            entry.Codepoints.Add(codepoint);
            entry.Grown = true;
        }
    }

    /// <summary>Builds the atlases of the faces whose set grew, once each however many texts asked.</summary>
    public void BuildGrown()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Grown)
            {
                Build(entry);
            }
        }
    }

    /// <summary>The atlas for drawing at a pixel size: the smallest one not smaller, else the largest.</summary>
    public Font? GetFont(UIFontFace face, float pixelSize)
    {
        var entry = Built(face);
        if (entry.Fonts == null)
        {
            return null;
        }
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.9f)
            {
                return Uploaded(entry, i);
            }
        }
        return Uploaded(entry, AtlasSizes.Length - 1);
    }

    /// <summary>
    /// The largest atlas's glyphs for measuring advances; its texture may not be made yet (only drawing at a
    /// size that needs it makes it).
    /// </summary>
    public Font? GetMeasuringFont(UIFontFace face) => Built(face).Fonts?[^1];

    // The larger atlases go to the window only when first drawn with: a screen of small text never sends them.
    private static Font Uploaded(Entry entry, int i)
    {
        if (entry.Pending[i] is { } raster)
        {
            entry.Pending[i] = null;
            var font = raster.Upload();
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            entry.Fonts![i] = font;
        }
        return entry.Fonts![i];
    }

    /// <summary>Whether the face's atlases carry the character.</summary>
    public bool Has(UIFontFace face, int codepoint) => Built(face).Rasterised.Contains(codepoint);

    // A face's first atlases are built when first asked for; a face that could not be rasterised is tried again
    // only when its set grows, not on every glyph.
    private Entry Built(UIFontFace face)
    {
        var entry = Get(face);
        if (entry.Fonts == null && entry.Grown)
        {
            Build(entry);
        }
        return entry;
    }

    private Entry Get(UIFontFace face)
    {
        if (!_entries.TryGetValue(face, out var entry))
        {
            _entries[face] = entry = new Entry(face);
            entry.Codepoints.UnionWith(StartingSet(face));
        }
        return entry;
    }

    private void Build(Entry entry)
    {
        Unload(entry);
        entry.Grown = false;
        Builds++;
        var face = entry.Face;
        var codepoints = entry.Codepoints.OrderBy(c => c).ToArray();
        var fonts = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var raster = Prepared?.Take(face, AtlasSizes[i], codepoints) ?? FontRaster.Rasterise(face.Data, AtlasSizes[i], codepoints);
            if (raster == null)
            {
                _log.Write(LogType.Error, $"font {face.Key} could not be rasterised");
                for (var j = 0; j < i; j++)
                {
                    Release(entry, fonts, j);
                }
                return;
            }
            if (i == 0)
            {
                fonts[i] = raster.Upload();
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            else
            {
                entry.Pending[i] = raster;
                fonts[i] = raster.Glyphs();
            }
        }
        entry.Fonts = fonts;
        entry.Rasterised = new HashSet<int>(codepoints);
    }

    private static void Unload(Entry entry)
    {
        if (entry.Fonts != null)
        {
            for (var i = 0; i < entry.Fonts.Length; i++)
            {
                Release(entry, entry.Fonts, i);
            }
            entry.Fonts = null;
            entry.Rasterised = new HashSet<int>();
        }
    }

    // An atlas still waiting is freed where it lies; a sent one goes with its texture.
    private static void Release(Entry entry, Font[] fonts, int i)
    {
        if (entry.Pending[i] is { } pending)
        {
            pending.Free();
            entry.Pending[i] = null;
        }
        else
        {
            Raylib.UnloadFont(fonts[i]);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            Unload(e);
        }
        _entries.Clear();
        Prepared?.Dispose();
    }

    private sealed class Entry(UIFontFace face)
    {
        public UIFontFace Face { get; } = face;
        /// <summary>The characters asked for; the atlases are built from them.</summary>
        public HashSet<int> Codepoints { get; } = new();
        /// <summary>Whether <see cref="Codepoints"/> has characters the atlases lack.</summary>
        public bool Grown { get; set; } = true;
        /// <summary>The characters the current atlases carry.</summary>
        public HashSet<int> Rasterised { get; set; } = new();
        public Font[]? Fonts { get; set; }
        /// <summary>Atlases rasterised but not sent to the window yet (their fonts above hold the glyphs only).</summary>
        public FontRaster?[] Pending { get; } = new FontRaster?[AtlasSizes.Length];
    }
}
