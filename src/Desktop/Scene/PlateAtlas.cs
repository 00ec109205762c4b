using System.Numerics;
using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Texture2D = Raylib_cs.Texture2D;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The scene's text plates, each laid out once into a slot of a shared atlas page and drawn again only when
/// its text, size or colour changes; all plates of a page then draw in one batch. A destroyed plate's slot is
/// reused by the next plate that fits it.
/// </summary>
internal sealed class PlateAtlas : IDisposable
{
    private const int PageSize = 2048;
    private const int Padding = 2;

    private readonly UIFontRegistry _fonts;
    private readonly FontCache _fontCache;
    private readonly List<Page> _pages = new();
    private readonly Dictionary<TextPlate, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<(TextPlate Plate, Slot? Slot)> _changed = new();
    private readonly List<TextPlate> _gone = new();

    public PlateAtlas(UIFontRegistry fonts, FontCache fontCache)
    {
        _fonts = fonts;
        _fontCache = fontCache;
    }

    /// <summary>How many plates were drawn into the atlas since start (for tests of the cache).</summary>
    public int Renders { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>Lays out new and changed plates of the engine into their slots; call outside any render target.</summary>
    public void Prepare(SceneSystem scenes)
    {
        foreach (var (plate, slot) in _slots)
        {
            if (plate.IsDestroyed)
            {
                _gone.Add(plate);
            }
        }
        foreach (var plate in _gone)
        {
            if (_slots.Remove(plate, out var slot))
            {
                slot.Page.Free.Add(slot);
            }
        }
        _gone.Clear();
        var face = _fonts.Resolve(null, false);
        foreach (var plate in scenes.LiveComponents<TextPlate>())
        {
            if (!plate.isActiveAndEnabled)
            {
                continue;
            }
            var s = _slots.GetValueOrDefault(plate);
            if (s != null && s.Version == plate.Version)
            {
                continue;
            }
            if (face != null)
            {
                _fontCache.Require(face, plate.text.EnumerateRunes().Select(r => r.Value));
            }
            _changed.Add((plate, s));
        }
        if (_changed.Count == 0)
        {
            return;
        }
        _fontCache.BuildGrown();
        foreach (var (plate, old) in _changed)
        {
            var font = face != null ? _fontCache.GetFont(face, plate.fontSize) : null;
            var f = font ?? Raylib.GetFontDefault();
            var measure = plate.text.Length == 0 ? Vector2.Zero : Raylib.MeasureTextEx(f, plate.text, plate.fontSize, 0);
            var w = (int)Math.Clamp(MathF.Ceiling(measure.X) + 2 * Padding, 4, PageSize);
            var h = (int)Math.Clamp(MathF.Ceiling(plate.fontSize * 1.25f) + 2 * Padding, 4, PageSize);
            var slot = old != null && old.Width >= w && old.Height == Round(h) ? old : Allocate(w, h);
            if (old != null && slot != old)
            {
                old.Page.Free.Add(old);
            }
            slot.Version = plate.Version;
            slot.Used = new Vector2(w, h);
            Draw(slot, plate, f);
            _slots[plate] = slot;
            Renders++;
        }
        _changed.Clear();
    }

    /// <summary>The page texture and the plate's pixel rectangle in it, once laid out.</summary>
    public (Texture2D Texture, Rectangle Source)? Get(TextPlate plate) =>
        _slots.TryGetValue(plate, out var s) ? (s.Page.Target.Texture, new Rectangle(s.X, s.Y, s.Used.X, s.Used.Y)) : null;

    private static int Round(int h) => (h + 7) / 8 * 8;

    private Slot Allocate(int w, int h)
    {
        var height = Round(h);
        foreach (var page in _pages)
        {
            var free = page.Free.Where(f => f.Height == height && f.Width >= w).OrderBy(f => f.Width).FirstOrDefault();
            if (free != null)
            {
                page.Free.Remove(free);
                return free;
            }
            if (page.Place(w, height) is { } placed)
            {
                return placed;
            }
        }
        var fresh = new Page(Raylib.LoadRenderTexture(PageSize, PageSize));
        Raylib.SetTextureFilter(fresh.Target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(fresh.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        _pages.Add(fresh);
        return fresh.Place(w, height)!;
    }

    private static void Draw(Slot slot, TextPlate plate, Font font)
    {
        Raylib.BeginTextureMode(slot.Page.Target);
        // Clear the whole slot (an earlier, longer text may have used it), then keep the text's alpha as coverage.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangle(slot.X, slot.Y, slot.Width, slot.Height, new Color(0, 0, 0, 0));
        Raylib.EndBlendMode();
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var c = plate.textColor;
        Raylib.DrawTextEx(font, plate.text, new Vector2(slot.X + Padding, slot.Y + Padding), plate.fontSize, 0, new Color(c.R, c.G, c.B, c.A));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadRenderTexture(p.Target);
        }
        _pages.Clear();
        _slots.Clear();
    }

    private sealed class Page(RenderTexture2D target)
    {
        private int _x;
        private int _y;
        private int _shelf;

        public RenderTexture2D Target { get; } = target;

        public List<Slot> Free { get; } = new();

        // Shelf packing: slots left to right, a new shelf under the tallest of the current one.
        public Slot? Place(int w, int h)
        {
            if (_x + w > PageSize)
            {
                _x = 0;
                _y += _shelf;
                _shelf = 0;
            }
            if (_y + h > PageSize)
            {
                return null;
            }
            var slot = new Slot(this, _x, _y, w, h);
            _x += w;
            _shelf = Math.Max(_shelf, h);
            return slot;
        }
    }

    private sealed class Slot(Page page, int x, int y, int width, int height)
    {
        public Page Page { get; } = page;
        public int X { get; } = x;
        public int Y { get; } = y;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Version { get; set; } = -1;
        public Vector2 Used { get; set; }
    }
}
