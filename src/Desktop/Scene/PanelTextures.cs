using System.Numerics;
using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;
using Texture2D = Raylib_cs.Texture2D;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The scene's world-space panels, each laid out into a texture of its own and drawn again only when what its
/// UI shows changes (texts, colours, visibility, sizes and places, controller pages); a destroyed panel's
/// texture is freed.
/// </summary>
internal sealed class PanelTextures : IDisposable
{
    private readonly Dictionary<UIPanel, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<(UIPanel Panel, UIComponent UI, int Signature)> _pending = new();

    /// <summary>How many panels were drawn into their textures since start (for tests of the cache).</summary>
    public int Renders { get; private set; }

    /// <summary>The UI of every panel that changed since its last drawing; their text is to be prepared this frame.</summary>
    public IReadOnlyList<UIObject> Collect(SceneSystem scenes)
    {
        foreach (var (panel, entry) in _entries.Where(p => p.Key.IsDestroyed).ToList())
        {
            Raylib.UnloadRenderTexture(entry.Target);
            _entries.Remove(panel);
        }
        _pending.Clear();
        foreach (var panel in scenes.LiveComponents<UIPanel>())
        {
            if (!panel.isActiveAndEnabled || panel.ui is not { IsVisibleEffective: true } ui || ui.Width < 1 || ui.Height < 1)
            {
                continue;
            }
            var signature = Signature(ui);
            if (!_entries.TryGetValue(panel, out var entry) || entry.Signature != signature)
            {
                _pending.Add((panel, ui, signature));
            }
        }
        return _pending.Select(p => (UIObject)p.UI).ToList();
    }

    /// <summary>Draws the changed panels into their textures; outside any render target, after the UI's text was prepared.</summary>
    public void Render(UIRenderer renderer)
    {
        foreach (var (panel, ui, signature) in _pending)
        {
            int w = (int)MathF.Ceiling(ui.Width), h = (int)MathF.Ceiling(ui.Height);
            if (!_entries.TryGetValue(panel, out var entry) || entry.Width != w || entry.Height != h)
            {
                if (entry != null)
                {
                    Raylib.UnloadRenderTexture(entry.Target);
                }
                var target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                entry = new Entry(target, w, h);
                _entries[panel] = entry;
            }
            Raylib.BeginTextureMode(entry.Target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            renderer.DrawDetached(ui);
            Raylib.EndTextureMode();
            entry.Signature = signature;
            Renders++;
        }
        _pending.Clear();
    }

    /// <summary>The panel's texture (stored upside down) and its size in pixels, none before its first drawing.</summary>
    public (Texture2D Texture, Vector2 Size)? Get(UIPanel panel) =>
        _entries.TryGetValue(panel, out var e) && e.Signature != 0 ? (e.Target.Texture, new Vector2(e.Width, e.Height)) : null;

    private static int Signature(UIObject root)
    {
        var hash = new HashCode();
        Add(ref hash, root);
        var value = hash.ToHashCode();
        return value == 0 ? 1 : value;
    }

    private static void Add(ref HashCode hash, UIObject o)
    {
        hash.Add(o.IsVisibleEffective);
        if (!o.IsVisibleEffective)
        {
            return;
        }
        hash.Add(o.X);
        hash.Add(o.Y);
        hash.Add(o.Width);
        hash.Add(o.Height);
        hash.Add(o.Alpha);
        switch (o)
        {
            case UITextField t:
                hash.Add(t.Text);
                hash.Add(t.Color);
                hash.Add(t.FontSize);
                break;
            case UIImage i:
                hash.Add(i.Color);
                hash.Add(i.Texture);
                break;
            case UIGraph g:
                hash.Add(g.FillColor);
                hash.Add(g.LineColor);
                hash.Add(g.Shape);
                break;
        }
        if (o is UIComponent c)
        {
            foreach (var controller in c.Controllers)
            {
                hash.Add(controller.SelectedIndex);
            }
            foreach (var child in c.DrawOrder)
            {
                Add(ref hash, child);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
        _entries.Clear();
    }

    private sealed class Entry(RenderTexture2D target, int width, int height)
    {
        public RenderTexture2D Target { get; } = target;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Signature { get; set; }
    }
}
