using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// An off-screen picture a camera draws into. The UI shows it through <see cref="Texture"/> (a loader or image
/// holding that picture shows what the camera last drew); the renderer keeps its GPU target in
/// <see cref="RendererData"/> and frees it when the texture is released.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture of {width} x {height} has no pixels");
        }
        this.width = width;
        this.height = height;
        this.depth = depth;
        Texture = new UITexture(null, width, height) { RendererData = null };
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int depth { get; }

    /// <summary>The picture the UI shows.</summary>
    public UITexture Texture { get; }

    public bool IsReleased { get; private set; }

    /// <summary>The renderer's own target.</summary>
    public object? RendererData { get; set; }

    public event Action<RenderTexture>? Released;

    /// <summary>Frees the GPU target; the UI's picture goes with it.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        IsReleased = true;
        Released?.Invoke(this);
        RendererData = null;
        Texture.Dispose();
    }
}
