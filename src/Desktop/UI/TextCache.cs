using System.Numerics;
using Raylib_cs;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Each text field drawn once into a texture of its own at the screen's pixel density, and drawn again only
/// when its layout version or its scale step changes. Textures of fields no longer drawn are dropped.
/// </summary>
internal sealed class TextCache : IDisposable
{
    private const int MaxTexture = 4096;
    private const int KeepFrames = 90;

    private readonly UIFontRegistry _fonts;
    private readonly FontCache _fontCache;
    private readonly Dictionary<UITextField, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<(UITextField Field, Entry Entry)> _changed = new();
    private readonly List<UITextField> _stale = new();
    private int _frame;

    public TextCache(UIFontRegistry fonts, FontCache fontCache)
    {
        _fonts = fonts;
        _fontCache = fontCache;
    }

    /// <summary>How many fields were drawn into textures since start (for tests of the cache).</summary>
    public int Renders { get; private set; }

    public int Count => _entries.Count;

    public void BeginFrame() => _frame++;

    /// <summary>Notes the field as drawn this frame; a changed one is drawn into its texture by <see cref="RenderChanged"/>.</summary>
    public void Prepare(UITextField field, float scale)
    {
        if (_entries.TryGetValue(field, out var entry))
        {
            entry.LastFrame = _frame;
            // The version counts every change of layout and size, so an unchanged one at the same scale keeps its texture.
            if (entry.Version == field.Version && entry.Scale == scale)
            {
                return;
            }
        }
        else
        {
            entry = new Entry { LastFrame = _frame };
            _entries[field] = entry;
        }
        entry.Version = field.Version;
        entry.Scale = scale;
        _changed.Add((field, entry));
    }

    /// <summary>Draws the fields noted as changed into their textures; call outside any other render target.</summary>
    public void RenderChanged()
    {
        // Rasterise the characters of all of them first, so a face's atlas is built once, and not inside a render target.
        foreach (var (field, _) in _changed)
        {
            // Plain loops: this runs in the first frame drawn, where each generic query is code still to compile.
            var resolved = false;
            (string? Font, bool Bold) key = default;
            UIFontFace? face = null;
            foreach (var line in field.Layout.Lines)
            {
                foreach (var g in line.Glyphs)
                {
                    if (!resolved || g.Style.Font != key.Font || g.Style.Bold != key.Bold)
                    {
                        (resolved, key) = (true, (g.Style.Font, g.Style.Bold));
                        face = _fonts.Resolve(key.Font, key.Bold);
                    }
                    if (face != null)
                    {
                        _fontCache.Require(face, g.Codepoint);
                    }
                }
            }
        }
        _fontCache.BuildGrown();
        foreach (var (field, entry) in _changed)
        {
            var layout = field.Layout;
            entry.Empty = !HasInk(layout);
            if (entry.Empty)
            {
                continue;
            }
            var (ox, oy, w, h) = Bounds(field, layout);
            var pw = (int)Math.Clamp(MathF.Ceiling(w * entry.Scale), 1, MaxTexture);
            var ph = (int)Math.Clamp(MathF.Ceiling(h * entry.Scale), 1, MaxTexture);
            if (entry.Target.Texture.Width != pw || entry.Target.Texture.Height != ph)
            {
                if (entry.Target.Id != 0)
                {
                    Raylib.UnloadRenderTexture(entry.Target);
                }
                entry.Target = NewTarget(pw, ph);
            }
            entry.Origin = new Vector2(ox, oy);
            entry.Size = new Vector2(w, h);
            Render(layout, entry, field.VisibleCharacters);
            Renders++;
        }
        _changed.Clear();
    }

    public (RenderTexture2D Target, Vector2 Origin, Vector2 Size)? Get(UITextField field) =>
        _entries.TryGetValue(field, out var e) && !e.Empty && e.Target.Id != 0 ? (e.Target, e.Origin, e.Size) : null;

    /// <summary>Drops the textures of fields not drawn for a while or disposed.</summary>
    public void Sweep()
    {
        // Every frame: the stale fields are gathered into one kept list, not a copy of the whole cache.
        foreach (var (field, entry) in _entries)
        {
            if (field.IsDisposed || _frame - entry.LastFrame > KeepFrames)
            {
                _stale.Add(field);
            }
        }
        foreach (var field in _stale)
        {
            if (_entries.Remove(field, out var entry) && entry.Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(entry.Target);
            }
        }
        _stale.Clear();
    }

    // A field that keeps its box draws nothing outside it; others draw their whole text.
    private static (float X, float Y, float W, float H) Bounds(UITextField field, UITextLayout layout)
    {
        if (field.KeepsTextInBox)
        {
            return (0, 0, Math.Max(1, field.Width), Math.Max(1, field.Height));
        }
        float minX = 0, minY = 0, maxX = field.Width, maxY = field.Height;
        foreach (var line in layout.Lines)
        {
            minY = Math.Min(minY, line.Y);
            maxY = Math.Max(maxY, line.Y + line.Height);
            if (line.Glyphs.Count > 0)
            {
                minX = Math.Min(minX, line.Glyphs[0].X);
                var last = line.Glyphs[^1];
                maxX = Math.Max(maxX, last.X + last.Advance);
            }
        }
        return (minX, minY, Math.Max(1, maxX - minX), Math.Max(1, maxY - minY));
    }

    // On software GL every drawn pixel costs: a field with nothing to show (most often an empty one) draws nothing.
    private static bool HasInk(UITextLayout layout) =>
        layout.Lines.Any(l => l.Glyphs.Any(g => g.Codepoint is not (' ' or '\t')));

    private static RenderTexture2D NewTarget(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    // Only the first `visible` characters (all for -1), so a typing effect shows its text as it goes.
    private void Render(UITextLayout layout, Entry entry, int visible)
    {
        var left = visible < 0 ? int.MaxValue : visible;
        var scale = entry.Scale;
        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Keep the texture's alpha as coverage, so it blends right when drawn on screen.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var line in layout.Lines)
        {
            foreach (var g in line.Glyphs)
            {
                if (left-- <= 0)
                {
                    break;
                }
                if (g.Codepoint == ' ' || g.Codepoint == '\t')
                {
                    continue;
                }
                var style = g.Style;
                var size = style.Size * scale;
                var colour = new Color(style.Color.R, style.Color.G, style.Color.B, style.Color.A);
                var x = (g.X - entry.Origin.X) * scale;
                var baseline = (g.Baseline - entry.Origin.Y) * scale;
                var face = _fonts.Resolve(style.Font, style.Bold);
                if (face != null && _fontCache.Has(face, g.Codepoint) && _fontCache.GetFont(face, size) is { } font)
                {
                    var ascent = face.Metrics.LineMetrics(size).Ascent;
                    Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(x, baseline - ascent), size, colour);
                }
                else
                {
                    // A character no font here has (Chinese in DejaVu): an empty box of its advance.
                    var box = new Rectangle(x + size * 0.08f, baseline - size * 0.72f, Math.Max(2, g.Advance * scale - size * 0.16f), size * 0.8f);
                    Raylib.DrawRectangleLinesEx(box, Math.Max(1, size / 16), colour);
                }
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            Raylib.UnloadRenderTexture(e.Target);
        }
        _entries.Clear();
    }

    private sealed class Entry
    {
        public RenderTexture2D Target { get; set; }
        public int Version { get; set; } = -1;
        public float Scale { get; set; }
        public int LastFrame { get; set; }
        public Vector2 Origin { get; set; }
        public Vector2 Size { get; set; }
        /// <summary>Nothing to draw (no visible glyphs); the texture, if any, is stale.</summary>
        public bool Empty { get; set; }
    }
}
