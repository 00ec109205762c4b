using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;
using Texture2D = Raylib_cs.Texture2D;

namespace Vorn.Desktop.UI;

/// <summary>
/// GPU copies of the UI's pictures. The images of one package share one atlas texture (built on first use), so
/// consecutive images of a package draw in one batch; external pictures get a texture each, dropped when the
/// picture is disposed. A removed package's atlas is dropped with it.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int AtlasSize = 2048;
    private const int Padding = 2;

    private readonly EngineLog _log;
    private readonly Dictionary<UIPackage, Atlas> _atlases = new();
    private readonly Dictionary<UITexture, Texture2D> _external = new();

    public TextureCache(UIToolkit ui)
    {
        _log = ui.Log;
        ui.Packages.PackageRemoved += DropPackage;
    }

    public int AtlasCount => _atlases.Count;

    public TextureRegion? Get(UITexture texture)
    {
        if (texture.IsDisposed)
        {
            return null;
        }
        if (texture.Item is { } item)
        {
            var atlas = GetAtlas(item.Package);
            return atlas.Regions.TryGetValue(item, out var region) ? region : null;
        }
        if (!_external.TryGetValue(texture, out var t))
        {
            if (texture.Encoded == null)
            {
                return null;
            }
            var image = Raylib.LoadImageFromMemory(".png", texture.Encoded);
            if (image.Width == 0)
            {
                _log.Write(LogType.Error, "an external picture could not be decoded");
                return null;
            }
            t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            _external[texture] = t;
            texture.Disposed += DropExternal;
        }
        return new TextureRegion(t, new Rectangle(0, 0, t.Width, t.Height));
    }

    private Atlas GetAtlas(UIPackage package)
    {
        if (_atlases.TryGetValue(package, out var atlas))
        {
            return atlas;
        }
        atlas = new Atlas();
        _atlases[package] = atlas;
        var images = new List<(UIPackageItem Item, Image Image)>();
        foreach (var item in package.Items.Where(i => i.Type == UIPackageItemType.Image))
        {
            if (item.Texture?.Encoded is not { } bytes)
            {
                continue;
            }
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            if (image.Width == 0)
            {
                _log.Write(LogType.Error, $"UI package {package.Name}: {item.Name} could not be decoded");
                continue;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add((item, image));
        }
        // Shelf packing, tallest first.
        var sheet = Raylib.GenImageColor(AtlasSize, AtlasSize, new Color(0, 0, 0, 0));
        int x = 0, y = 0, shelf = 0;
        var placed = new List<(UIPackageItem Item, Rectangle Rect)>();
        foreach (var (item, image) in images.OrderByDescending(i => i.Image.Height))
        {
            if (image.Width + Padding > AtlasSize || image.Height + Padding > AtlasSize)
            {
                var own = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(own, TextureFilter.Bilinear);
                atlas.Own.Add(own);
                atlas.Regions[item] = new TextureRegion(own, new Rectangle(0, 0, own.Width, own.Height));
                continue;
            }
            if (x + image.Width + Padding > AtlasSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + image.Height + Padding > AtlasSize)
            {
                _log.Write(LogType.Warning, $"UI package {package.Name}: the atlas is full; {item.Name} is not shown");
                continue;
            }
            var rect = new Rectangle(x, y, image.Width, image.Height);
            Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, image.Width, image.Height), rect, Color.White);
            placed.Add((item, rect));
            x += image.Width + Padding;
            shelf = Math.Max(shelf, image.Height + Padding);
        }
        foreach (var (_, image) in images)
        {
            Raylib.UnloadImage(image);
        }
        if (placed.Count > 0)
        {
            atlas.Sheet = Raylib.LoadTextureFromImage(sheet);
            Raylib.SetTextureFilter(atlas.Sheet.Value, TextureFilter.Bilinear);
            foreach (var (item, rect) in placed)
            {
                atlas.Regions[item] = new TextureRegion(atlas.Sheet.Value, rect);
            }
        }
        Raylib.UnloadImage(sheet);
        return atlas;
    }

    private void DropPackage(UIPackage package)
    {
        if (_atlases.Remove(package, out var atlas))
        {
            atlas.Unload();
        }
    }

    private void DropExternal(UITexture texture)
    {
        if (_external.Remove(texture, out var t))
        {
            Raylib.UnloadTexture(t);
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            a.Unload();
        }
        _atlases.Clear();
        foreach (var t in _external.Values)
        {
            Raylib.UnloadTexture(t);
        }
        _external.Clear();
    }

    private sealed class Atlas
    {
        public Dictionary<UIPackageItem, TextureRegion> Regions { get; } = new();
        public List<Texture2D> Own { get; } = new();
        public Texture2D? Sheet { get; set; }

        public void Unload()
        {
            if (Sheet is { } s)
            {
                Raylib.UnloadTexture(s);
            }
            foreach (var t in Own)
            {
                Raylib.UnloadTexture(t);
            }
        }
    }
}
