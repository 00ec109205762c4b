using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;
using Texture2D = Raylib_cs.Texture2D;

namespace Vorn.Desktop.UI;

/// <summary>
/// GPU copies of the UI's pictures. Each package's images go into atlas pages of its own, each image decoded
/// and placed when it is first drawn, a new page begun when one is full, so consecutive images of a package
/// mostly draw in one batch; an image larger than a page gets a texture of its own. External pictures get a
/// texture each, dropped when the picture is disposed. A picture that cannot be decoded is logged once and
/// drawn as nothing. A removed package's pages are dropped with it.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const int PageSize = 2048;
    private const int Padding = 2;

    private readonly EngineLog _log;
    private readonly Dictionary<UIPackage, Atlas> _atlases = new();
    private readonly Dictionary<UITexture, Texture2D> _external = new();
    private readonly HashSet<UITexture> _failed = new();

    public TextureCache(UIToolkit ui)
    {
        _log = ui.Log;
        ui.Packages.PackageRemoved += DropPackage;
    }

    public int AtlasCount => _atlases.Count;

    /// <summary>Atlas pages of all packages (for tests of the packing).</summary>
    public int PageCount => _atlases.Values.Sum(a => a.Pages.Count);

    /// <summary>How many pictures were decoded since start.</summary>
    public int Decoded { get; private set; }

    public TextureRegion? Get(UITexture texture)
    {
        if (texture.IsDisposed || _failed.Contains(texture))
        {
            return null;
        }
        if (texture.RendererData is TextureRegion drawn)
        {
            return drawn; // a picture the renderer draws itself (a camera's target texture)
        }
        if (texture.Item is { } item)
        {
            if (!_atlases.TryGetValue(item.Package, out var atlas))
            {
                _atlases[item.Package] = atlas = new Atlas();
            }
            if (!atlas.Regions.TryGetValue(item, out var region))
            {
                region = Place(atlas, item, texture);
                atlas.Regions[item] = region;
            }
            return region;
        }
        if (!_external.TryGetValue(texture, out var t))
        {
            if (Decode(texture, "an external picture") is not { } image)
            {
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

    // The image decoded as RGBA, or null (logged once) when its bytes do not decode to the size they claim.
    private unsafe Image? Decode(UITexture texture, string what)
    {
        if (texture.Picture is { } picture)
        {
            // Decoded already (off the main thread): only the upload is left.
            var made = Raylib.GenImageColor(picture.Width, picture.Height, new Color(0, 0, 0, 0));
            fixed (byte* pixels = picture.Rgba)
            {
                Buffer.MemoryCopy(pixels, made.Data, picture.Rgba.Length, picture.Rgba.Length);
            }
            return made;
        }
        if (texture.Encoded is not { } bytes)
        {
            _failed.Add(texture);
            return null;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        Decoded++;
        if (image.Width == 0 || image.Width != texture.Width || image.Height != texture.Height)
        {
            if (image.Width != 0)
            {
                Raylib.UnloadImage(image);
            }
            _failed.Add(texture);
            _log.Write(LogType.Error, $"{what} could not be decoded; it is drawn empty");
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private unsafe TextureRegion? Place(Atlas atlas, UIPackageItem item, UITexture texture)
    {
        if (Decode(texture, $"UI package {item.Package.Name}: {item.Name}") is not { } image)
        {
            return null;
        }
        try
        {
            if (image.Width + Padding > PageSize || image.Height + Padding > PageSize)
            {
                var own = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(own, TextureFilter.Bilinear);
                atlas.Own.Add(own);
                return new TextureRegion(own, new Rectangle(0, 0, own.Width, own.Height));
            }
            // Shelf packing in the last page; a full page is left as it is and a new one begun.
            var page = atlas.Pages.Count > 0 ? atlas.Pages[^1] : null;
            if (page != null && page.X + image.Width + Padding > PageSize)
            {
                page.X = 0;
                page.Y += page.Shelf;
                page.Shelf = 0;
            }
            if (page == null || page.Y + image.Height + Padding > PageSize)
            {
                page = NewPage();
                atlas.Pages.Add(page);
            }
            var rect = new Rectangle(page.X, page.Y, image.Width, image.Height);
            if (page.X == 0 && page.Y >= Padding)
            {
                // the margin above a new shelf, under the shorter images of the one before
                Clear(page.Texture, 0, page.Y - Padding, PageSize, Padding);
            }
            Upload(page, image);
            page.X += image.Width + Padding;
            page.Shelf = Math.Max(page.Shelf, image.Height + Padding);
            return new TextureRegion(page.Texture, rect);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A page's pixels are written only where images and their transparent margins go, the only ones ever sampled
    // (a filtered edge reads one pixel past it): sending a whole empty page first costs more on software GL than
    // the rest of a first frame. The margins along the far edges are cleared here, as images at the near edges
    // read them when the texture wraps.
    private static unsafe Page NewPage()
    {
        var id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Clear(texture, 0, PageSize - Padding, PageSize, Padding);
        Clear(texture, PageSize - Padding, 0, Padding, PageSize);
        return new Page { Texture = texture };
    }

    // The image where the page's shelf stands, with the transparent margin right of and below it and the one left
    // of it (the margin of the image before, or the far edge).
    private static unsafe void Upload(Page page, Image image)
    {
        var x0 = Math.Max(0, page.X - Padding);
        var left = page.X - x0;
        var w = left + image.Width + Padding;
        var h = image.Height + Padding;
        var row = image.Width * 4;
        var block = (byte*)NativeMemory.AllocZeroed((nuint)(w * h * 4));
        try
        {
            for (var y = 0; y < image.Height; y++)
            {
                Buffer.MemoryCopy((byte*)image.Data + y * row, block + (y * w + left) * 4, row, row);
            }
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x0, page.Y, w, h), block);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    private static unsafe void Clear(Texture2D texture, int x, int y, int w, int h)
    {
        var zeros = NativeMemory.AllocZeroed((nuint)(w * h * 4));
        try
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, w, h), zeros);
        }
        finally
        {
            NativeMemory.Free(zeros);
        }
    }

    private void DropPackage(UIPackage package)
    {
        if (_atlases.Remove(package, out var atlas))
        {
            atlas.Unload();
        }
        _failed.RemoveWhere(t => t.Item?.Package == package);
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

    private sealed class Page
    {
        public Texture2D Texture { get; init; }
        public int X { get; set; }
        public int Y { get; set; }
        public int Shelf { get; set; }
    }

    private sealed class Atlas
    {
        /// <summary>Where each image drawn so far sits; null for one that could not be decoded.</summary>
        public Dictionary<UIPackageItem, TextureRegion?> Regions { get; } = new();
        public List<Page> Pages { get; } = new();
        public List<Texture2D> Own { get; } = new();

        public void Unload()
        {
            foreach (var p in Pages)
            {
                Raylib.UnloadTexture(p.Texture);
            }
            foreach (var t in Own)
            {
                Raylib.UnloadTexture(t);
            }
        }
    }
}
