using System.Numerics;

namespace Vorn.Engine;

/// <summary>Draws a model at its object's transform, tinted, optionally with a picture in place of the model's own.</summary>
public sealed class MeshRenderer : Renderer
{
    public ModelAsset? model { get; set; }

    /// <summary>A picture that replaces the model's base colour texture, or null for the model's own.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>The box around the model in the world; an empty box at the object when there is no model with positions.</summary>
    public Bounds bounds =>
        model?.LocalBounds is { } local ? local.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, Vector3.Zero);
}
