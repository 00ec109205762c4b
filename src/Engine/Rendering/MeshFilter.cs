namespace Vorn.Engine;

/// <summary>Holds the code-built mesh its object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
}
