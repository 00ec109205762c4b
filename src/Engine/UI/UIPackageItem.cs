namespace Vorn.Engine.UI;

/// <summary>One item of a package: an image, a component template, a sound, a font or a data file.</summary>
public sealed class UIPackageItem
{
    private UITexture? _texture;
    private byte[]? _bytes;
    private bool _read;
    private bool _unreadable;
    private float _width, _height;

    internal UIPackageItem(UIPackage package, string name, UIPackageItemType type, UIPackageNode node)
    {
        Package = package;
        Name = name;
        Type = type;
        Node = node;
        _width = node.Width ?? 0;
        _height = node.Height ?? 0;
        if (node.Scale9 is { Length: 4 } grid)
        {
            Scale9 = grid;
        }
    }

    public UIPackage Package { get; }

    public string Name { get; }

    public UIPackageItemType Type { get; }

    /// <summary>The address of the item: "pkg://" package name "/" item name.</summary>
    public string Url => UIPackageRegistry.UrlScheme + Package.Name + "/" + Name;

    /// <summary>The file of the item inside the package, or null for a component.</summary>
    public string? File => Node.File;

    /// <summary>Nine-slice borders of an image (left, top, right, bottom), or null.</summary>
    public float[]? Scale9 { get; }

    internal UIPackageNode Node { get; }

    /// <summary>The design size: given in the description, else an image's pixel size.</summary>
    public float Width
    {
        get
        {
            EnsureImageSize();
            return _width;
        }
    }

    public float Height
    {
        get
        {
            EnsureImageSize();
            return _height;
        }
    }

    /// <summary>The file's bytes, read once; null when the package has no such file (logged).</summary>
    public byte[]? GetBytes()
    {
        if (!_read)
        {
            _read = true;
            if (File != null)
            {
                _bytes = Package.Source.Read(File);
                if (_bytes == null)
                {
                    Package.Log?.Write(LogType.Error, $"UI package {Package.Name}: item {Name}: file {File} is missing in {Package.Source.Description}");
                }
            }
        }
        return _bytes;
    }

    /// <summary>An image's texture, made on first use; null for other kinds or a missing or unreadable file.</summary>
    public UITexture? Texture
    {
        get
        {
            if (Type != UIPackageItemType.Image || Package.IsRemoved)
            {
                return null;
            }
            if (_texture == null && !_unreadable && GetBytes() is { } bytes)
            {
                // A picture that cannot be used is said once and drawn as nothing.
                if (!UITexture.TryReadPngSize(bytes, out var w, out var h))
                {
                    _unreadable = true;
                    Package.Log?.Write(LogType.Error, $"UI package {Package.Name}: item {Name}: {File} is not a PNG picture; it is drawn empty");
                }
                else if (w > UITexture.MaxSide || h > UITexture.MaxSide)
                {
                    _unreadable = true;
                    Package.Log?.Write(LogType.Error, $"UI package {Package.Name}: item {Name}: {File} is {w} x {h}, more than {UITexture.MaxSide} pixels a side; it is drawn empty");
                }
                else
                {
                    _texture = new UITexture(bytes, w, h, this);
                }
            }
            return _texture;
        }
    }

    private void EnsureImageSize()
    {
        if (Type == UIPackageItemType.Image && (_width == 0 || _height == 0) && Texture is { } t)
        {
            if (_width == 0) _width = t.Width;
            if (_height == 0) _height = t.Height;
        }
    }

    internal void Release()
    {
        _texture?.Dispose();
        _texture = null;
        _bytes = null;
        _read = false;
        _unreadable = false;
    }

    public override string ToString() => Url;
}
