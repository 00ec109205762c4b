namespace Vorn.Engine;

/// <summary>Draws a model at its object's transform, tinted, optionally with a picture in place of the model's own.</summary>
public sealed class MeshRenderer : Renderer
{
    public ModelAsset? model { get; set; }

    /// <summary>A picture that replaces the model's base colour texture, or null for the model's own.</summary>
    public Texture2D? texture { get; set; }
}
