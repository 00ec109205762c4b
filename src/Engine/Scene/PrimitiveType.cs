namespace Vorn.Engine;

/// <summary>The simple shapes the engine can make without an asset.</summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
