using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The pictures of the world-space panels: each panel's component drawn into a texture of its size, drawn
/// again only when the panel's content signature changes. Textures of panels gone or unseen for a while are freed.
/// </summary>
internal sealed class PanelCache : IDisposable
{
    private const int KeepFrames = 90;

    private readonly UIRenderer _ui;
    private readonly Dictionary<UIWorldPanel, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public PanelCache(UIRenderer ui) => _ui = ui;

    /// <summary>How many times a panel was drawn into its texture since start (for tests of the cache).</summary>
    public int Renders { get; private set; }

    /// <summary>Draws the changed panels into their textures; call outside any render target.</summary>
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
                Raylib.UnloadRenderTexture(entry.Target);
                _entries.Remove(panel);
                entry = null;
            }
            if (entry == null)
            {
                var target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                entry = new Entry { Target = target, Width = w, Height = h, Signature = ~signature };
                _entries[panel] = entry;
            }
            entry.LastFrame = _frame;
            if (entry.Signature != signature)
            {
                entry.Signature = signature;
                _ui.RenderDetached(component, entry.Target);
                Renders++;
            }
        }
        foreach (var (panel, entry) in _entries.ToArray())
        {
            if (panel.IsDestroyed || _frame - entry.LastFrame > KeepFrames)
            {
                Raylib.UnloadRenderTexture(entry.Target);
                _entries.Remove(panel);
            }
        }
    }

    /// <summary>The panel's texture (stored upside down), when it shows this frame.</summary>
    public Texture2D? Get(UIWorldPanel panel) =>
        _entries.TryGetValue(panel, out var e) && e.LastFrame == _frame ? e.Target.Texture : null;

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
        _entries.Clear();
    }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int Width;
        public int Height;
        public long Signature;
        public int LastFrame;
    }
}
