using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A mesh built by code: corner positions, triangles as index triples, and one or two sets of texture
/// coordinates. Texture coordinates are in picture space: (0, 0) is the picture's top left, (1, 1) its bottom right.
/// </summary>
public sealed class Mesh
{
    public string name { get; set; } = "";

    public Vector3[] vertices { get; set; } = [];

    public Vector2[] uv { get; set; } = [];

    /// <summary>The second set of texture coordinates, or empty.</summary>
    public Vector2[] uv2 { get; set; } = [];

    public int[] triangles { get; set; } = [];
}
