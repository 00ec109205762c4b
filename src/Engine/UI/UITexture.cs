using System.Buffers.Binary;

namespace Vorn.Engine.UI;

/// <summary>
/// A picture the UI shows: an image item of a package or an external picture (encoded PNG bytes, or pixels decoded already). Holders count
/// their uses in <see cref="RefCount"/>; whoever owns the picture disposes it. A renderer keeps its GPU copy in
/// <see cref="RendererData"/> and drops it when <see cref="Disposed"/> is raised.
/// </summary>
public sealed class UITexture
{
    public UITexture(byte[]? encoded, int width, int height, UIPackageItem? item = null)
    {
        Encoded = encoded;
        Width = width;
        Height = height;
        Item = item;
    }

    /// <summary>A picture decoded already (a web picture, a screen capture); the renderer uploads its pixels.</summary>
    public UITexture(Picture picture)
    {
        Picture = picture;
        Width = picture.Width;
        Height = picture.Height;
    }

    /// <summary>The longest side of a picture the UI decodes; a larger one is refused before decoding.</summary>
    public const int MaxSide = 8192;

    /// <summary>The picture from PNG bytes; its size comes from the header. Null when the bytes are not a PNG or too large.</summary>
    public static UITexture? FromPng(byte[] bytes)
    {
        return TryReadPngSize(bytes, out var w, out var h) && w <= MaxSide && h <= MaxSide ? new UITexture(bytes, w, h) : null;
    }

    public static bool TryReadPngSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        width = height = 0;
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(signature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }
        width = BinaryPrimitives.ReadInt32BigEndian(bytes[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(bytes[20..]);
        return width > 0 && height > 0;
    }

    /// <summary>The encoded picture (PNG), or null for a picture the renderer made itself.</summary>
    public byte[]? Encoded { get; }

    /// <summary>The decoded pixels, or null for a picture kept encoded.</summary>
    public Picture? Picture { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The package image this texture is, or null for an external picture.</summary>
    public UIPackageItem? Item { get; }

    public int RefCount { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The renderer's own copy (a GPU texture).</summary>
    public object? RendererData { get; set; }

    public event Action<UITexture>? Disposed;

    public void AddRef() => RefCount++;

    public void ReleaseRef() => RefCount--;

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        Disposed?.Invoke(this);
        RendererData = null;
    }
}
