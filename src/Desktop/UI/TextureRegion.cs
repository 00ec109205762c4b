using Raylib_cs;

namespace Vorn.Desktop.UI;

/// <summary>A picture on the GPU: a texture and the part of it that holds the picture.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, Rectangle Source);
