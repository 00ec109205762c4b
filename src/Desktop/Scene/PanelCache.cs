using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The pictures of the world-space panels: each panel's component drawn into its own place on a shared atlas
/// page, drawn again only when the panel's content signature changes. All panels of a page draw in one batch.
/// Places of panels gone or unseen for a while go back to their page; a page left empty is freed (the first is
/// kept and reset).
/// </summary>
internal sealed class PanelCache : IDisposable
{
    private const int KeepFrames = 90;
    private const int PageSize = 1024;
    // A clear gap right of and below each place, so that filtering never picks up a neighbour's edge.
    private const int Gap = 1;

    private readonly UIRenderer _ui;
    private readonly Dictionary<UIWorldPanel, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Page> _pages = new();
    private readonly List<UIWorldPanel> _gone = new();
    private int _frame;

    public PanelCache(UIRenderer ui) => _ui = ui;

    /// <summary>How many times a panel was drawn into its texture since start (for tests of the cache).</summary>
    public int Renders { get; private set; }

    /// <summary>Atlas pages held now (for tests of the cache).</summary>
    public int PageCount => _pages.Count;

    /// <summary>Draws the changed panels into their places; call outside any render target.</summary>
    public void Prepare(IEnumerable<UIWorldPanel> panels)
    {
        _frame++;
        foreach (var panel in panels)
        {
            if (panel.ui is not { } component || !panel.IsShowing)
            {
                continue;
            }
            var w = Math.Clamp((int)MathF.Ceiling(component.Width), 1, 2048);
            var h = Math.Clamp((int)MathF.Ceiling(component.Height), 1, 2048);
            var signature = panel.ContentSignature();
            if (_entries.TryGetValue(panel, out var entry) && (entry.Width != w || entry.Height != h))
            {
                Free(entry);
                _entries.Remove(panel);
                entry = null;
            }
            if (entry == null)
            {
                entry = Allocate(w, h);
                entry.Signature = ~signature;
                _entries[panel] = entry;
            }
            entry.LastFrame = _frame;
            if (entry.Signature != signature)
            {
                entry.Signature = signature;
                _ui.RenderDetached(component, entry.Page.Target, new Rectangle(entry.X, entry.Y, w, h), new Rectangle(entry.X, entry.Y, entry.SlotWidth, entry.SlotHeight));
                Renders++;
            }
        }
        foreach (var (panel, entry) in _entries)
        {
            if (panel.IsDestroyed || _frame - entry.LastFrame > KeepFrames)
            {
                _gone.Add(panel);
            }
        }
        foreach (var panel in _gone)
        {
            if (_entries.Remove(panel, out var entry))
            {
                Free(entry);
            }
        }
        _gone.Clear();
    }

    /// <summary>The panel's page and its place there (the page is stored upside down), when it shows this frame.</summary>
    public (Texture2D Texture, Rectangle Source)? Get(UIWorldPanel panel) =>
        _entries.TryGetValue(panel, out var e) && e.LastFrame == _frame ? (e.Page.Target.Texture, new Rectangle(e.X, e.Y, e.Width, e.Height)) : null;

    private Entry Allocate(int w, int h)
    {
        int sw = w + Gap, sh = h + Gap;
        foreach (var page in _pages)
        {
            if (page.Take(sw, sh) is { } spot)
            {
                return new Entry { Page = page, X = spot.X, Y = spot.Y, SlotWidth = spot.W, SlotHeight = spot.H, Width = w, Height = h };
            }
        }
        var fresh = new Page(Math.Max(PageSize, sw), Math.Max(PageSize, sh));
        _pages.Add(fresh);
        var s = fresh.Take(sw, sh)!.Value;
        return new Entry { Page = fresh, X = s.X, Y = s.Y, SlotWidth = s.W, SlotHeight = s.H, Width = w, Height = h };
    }

    private void Free(Entry entry)
    {
        var page = entry.Page;
        page.Give(entry.X, entry.Y, entry.SlotWidth, entry.SlotHeight);
        if (page.Used > 0)
        {
            return;
        }
        if (_pages.Count > 1)
        {
            _pages.Remove(page);
            page.Dispose();
        }
        else
        {
            page.Reset();
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Dispose();
        }
        _pages.Clear();
        _entries.Clear();
    }

    private sealed class Entry
    {
        public required Page Page;
        public int X;
        public int Y;
        public int SlotWidth;
        public int SlotHeight;
        public int Width;
        public int Height;
        public long Signature;
        public int LastFrame;
    }

    /// <summary>One atlas texture, filled in shelves; given-back places are taken again first (first fit).</summary>
    private sealed class Page : IDisposable
    {
        private readonly List<(int Y, int Height, int X)> _shelves = new();
        private readonly List<(int X, int Y, int W, int H)> _free = new();
        private int _top;

        public Page(int width, int height)
        {
            Target = ColourOnly(width, height);
            Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        }

        // UI draws without depth, so a page has no depth buffer (half the memory of a full render texture).
        private static unsafe RenderTexture2D ColourOnly(int width, int height)
        {
            var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
            if (target.Id == 0)
            {
                return Raylib.LoadRenderTexture(width, height);
            }
            Rlgl.EnableFramebuffer(target.Id);
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var complete = Rlgl.FramebufferComplete(target.Id);
            Rlgl.DisableFramebuffer();
            if (complete)
            {
                return target;
            }
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadRenderTexture(width, height);
        }

        public RenderTexture2D Target { get; }

        public int Used { get; private set; }

        public (int X, int Y, int W, int H)? Take(int w, int h)
        {
            for (var i = 0; i < _free.Count; i++)
            {
                var f = _free[i];
                // A freed place much larger than asked is left for a panel of its own size.
                if (f.W >= w && f.H >= h && f.W * f.H <= 2 * w * h)
                {
                    _free.RemoveAt(i);
                    Used++;
                    return f;
                }
            }
            for (var i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= Target.Texture.Width)
                {
                    _shelves[i] = (s.Y, s.Height, s.X + w);
                    Used++;
                    return (s.X, s.Y, w, s.Height);
                }
            }
            if (_top + h > Target.Texture.Height || w > Target.Texture.Width)
            {
                return null;
            }
            _shelves.Add((_top, h, w));
            Used++;
            var spot = (0, _top, w, h);
            _top += h;
            return spot;
        }

        public void Give(int x, int y, int w, int h)
        {
            _free.Add((x, y, w, h));
            Used--;
        }

        public void Reset()
        {
            _shelves.Clear();
            _free.Clear();
            _top = 0;
            Used = 0;
        }

        public void Dispose() => Raylib.UnloadRenderTexture(Target);
    }
}
