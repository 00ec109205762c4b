using System.Numerics;
using Vorn.Engine;

/// <summary>Keeps a flat object parallel to the image plane of the camera its owner hands it; without one it does nothing.</summary>
public class LookatCamera2 : Component
{
    public Camera? camera;

    /// <summary>The camera to face from the next frame on.</summary>
    public void SetCamera(Camera camera) => this.camera = camera;

    protected override void LateUpdate()
    {
        if (camera != null)
        {
            Face(transform, camera);
        }
    }

    /// <summary>
    /// Turns the object to look along the camera's forward with the camera's up: it takes the camera's
    /// orientation, so that objects across the screen do not fan out.
    /// </summary>
    internal static void Face(Transform target, Camera camera)
    {
        var q = camera.transform.rotation;
        target.rotation = LookRotation(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
    }

    // The rotation whose forward (+z) is the direction and whose up lies in the plane of direction and up.
    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
