namespace Vorn.Engine;

/// <summary>A shape that ray casts can hit; the hit names the collider's object (name and tag).</summary>
public abstract class Collider : Component
{
    /// <summary>The distance along the ray to the first point of the shape, within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);
}
