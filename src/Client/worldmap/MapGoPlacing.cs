using System.Numerics;
using Vorn.Engine;

/// <summary>What the placement and preview models share: their dressing when loaded, the glide and the ground ray.</summary>
public static class MapGoPlacing
{
    /// <summary>The ground of the world map lies on this layer; the drags cast against it alone.</summary>
    public const int GroundLayer = 10;

    public const float GroundRayLength = 9999f;

    /// <summary>Models stand this high over the cell centre.</summary>
    public const float Lift = 0.2f;

    /// <summary>Activate, self-destroy hook, name, stored position, then the cell under the screen centre when there is one.</summary>
    public static void Dress(MapGo go, string name, ref Vector3 position)
    {
        if (go.gameObject is not { } obj || go.mapLogic is not { } map)
        {
            return;
        }
        // An art that names no asset shows nothing rather than the pool's stand-in.
        obj.SetActive(go.poolItem is not { isStandIn: true });
        if (go.poolItem is { isStandIn: true })
        {
            VGLog.Error("the model art \"" + go.art + "\" names no asset; no model is shown");
        }
        go.CheckAutoDestory();
        obj.name = name;
        obj.transform.position = position;
        var centre = map.GetCenterHexIndex();
        if (centre >= 0 && map.GetHex(centre) is { } cell)
        {
            position = cell.pos;
            obj.transform.position = position;
        }
    }

    /// <summary>One frame of the glide toward the target: a straight-line step by frame time times the speed, at most all the way.</summary>
    public static void Glide(GameObject? obj, Vector3 target, float deltaTime, float speed)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        var t = Math.Clamp(deltaTime * speed, 0f, 1f);
        obj.transform.position = Vector3.Lerp(obj.transform.position, target, t);
    }

    /// <summary>The ground cell under a ray (its map id) and the hit point in the grid's space; false when the ray meets no ground.</summary>
    public static bool GroundCell(HexGrid? grid, Ray ray, out int mapId, out Vector3 local)
    {
        mapId = -1;
        local = Vector3.Zero;
        if (grid == null || !Physics.Raycast(ray, out var hit, GroundRayLength, 1 << GroundLayer))
        {
            return false;
        }
        local = grid.transform.InverseTransformPoint(hit.point);
        var c = HexCoordinates.FromPosition(local);
        mapId = c.X + c.Z * grid.width + c.Z / 2;
        return true;
    }
}
