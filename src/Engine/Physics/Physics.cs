/*
 * Tests a ray against the current host's live colliders one by one, with no spatial index, so cost
 * grows with their number. Both queries share one filter, so they agree on what counts as a hit.
 */
namespace Vorn.Engine;

/// <summary>Ray casts against the enabled colliders of active objects.</summary>
public static class Physics
{
    /// <summary>
    /// A layer number, not a mask: 1 &lt;&lt; 2 is 4, and ~4 clears just that bit.
    /// </summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        foreach (var c in EngineHost.Current.Scenes.LiveComponents<Collider>())
        {
            // Without the found test no hit would be kept, since the default hit's distance is 0.
            // On equal distances the earlier collider stays.
            if (Hits(c, ray, maxDistance, layerMask, out var h) && (!found || h.distance < hit.distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in EngineHost.Current.Scenes.LiveComponents<Collider>())
        {
            if (Hits(c, ray, maxDistance, layerMask, out var h))
            {
                hits.Add(h);
            }
        }
        return hits.OrderBy(h => h.distance).ToArray();
    }

    private static bool Hits(Collider c, Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        // Needed because the && chain may stop before the collider assigns hit.
        hit = default;
        return c.isActiveAndEnabled && (layerMask & (1 << c.gameObject.layer)) != 0 && c.Raycast(ray, out hit, maxDistance);
    }
}
