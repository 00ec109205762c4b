using System.Numerics;

namespace Vorn.Engine;

/// <summary>A box in its object's space (centre and size), turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toWorld = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false; // a zero scale leaves no box to hit
        }
        // Slab test in the box's own space; distances are measured back in the world.
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var min = center - size / 2f;
        var max = center + size / 2f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            near = Math.Max(near, Math.Min(t1, t2));
            far = Math.Min(far, Math.Max(t1, t2));
        }
        if (near > far || far < 0)
        {
            return false;
        }
        var t = Math.Max(near, 0f); // a ray starting inside the box hits it where it starts
        var point = Vector3.Transform(o + d * t, toWorld);
        var distance = Vector3.Distance(ray.origin, point);
        if (distance > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit(this, point, distance);
        return true;
    }
}
