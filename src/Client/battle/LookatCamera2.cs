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
    /// Turns the object to look along the camera's forward with the camera's up, which is to take the camera's
    /// orientation: it stands parallel to the image plane, so that objects across the screen do not fan out.
    /// </summary>
    internal static void Face(Transform target, Camera camera) => target.rotation = camera.transform.rotation;
}
