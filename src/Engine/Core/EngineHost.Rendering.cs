namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private readonly List<Camera> _cameras = new();

    /// <summary>The drawing surface in pixels (the window); cameras without a target texture use it.</summary>
    public int ScreenWidth { get; set; } = 2048;

    public int ScreenHeight { get; set; } = 1152;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Draws a camera on request (<see cref="Camera.Render"/>); none when headless.</summary>
    public ICameraRenderer? CameraRenderer { get; set; }

    internal void CameraEnabled(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void CameraDisabled(Camera camera) => _cameras.Remove(camera);
}
