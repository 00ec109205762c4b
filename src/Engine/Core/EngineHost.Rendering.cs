namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private readonly List<Camera> _cameras = new();
    private readonly List<ScreenCaptureRequest> _captures = new();

    /// <summary>The drawing surface in pixels (the window); cameras without a target texture use it.</summary>
    public int ScreenWidth { get; set; } = 2048;

    public int ScreenHeight { get; set; } = 1152;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Draws a camera on request (<see cref="Camera.Render"/>); none when headless.</summary>
    public ICameraRenderer? CameraRenderer { get; set; }

    /// <summary>
    /// Where a screen capture's pixels come from when no renderer took the request during its drawing
    /// (headless runs; tests hand in pixels): the whole screen at <see cref="ScreenWidth"/> by
    /// <see cref="ScreenHeight"/>, or null for none.
    /// </summary>
    public Func<Picture?>? HeadlessScreen { get; set; }

    /// <summary>Asks for a rectangle of this frame's drawn screen; the answer comes at the end of the frame (null when nothing can be read).</summary>
    public void RequestScreenCapture(int x, int y, int width, int height, Action<Picture?> done)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a capture needs a positive size");
        }
        _captures.Add(new ScreenCaptureRequest(x, y, width, height, done));
    }

    /// <summary>The capture requests of this frame, handed to the renderer once it has drawn (each is taken once).</summary>
    public IReadOnlyList<ScreenCaptureRequest> TakeScreenCaptures()
    {
        if (_captures.Count == 0)
        {
            return Array.Empty<ScreenCaptureRequest>();
        }
        var taken = _captures.ToArray();
        _captures.Clear();
        return taken;
    }

    /// <summary>Answers a capture with the rectangle of a whole-screen picture.</summary>
    public void AnswerScreenCapture(ScreenCaptureRequest request, Picture? screen) =>
        Guard(() => request.Done(screen?.Crop(request.X, request.Y, request.Width, request.Height)));

    // Requests no renderer took: answered from the headless screen.
    private void AnswerLeftCaptures()
    {
        foreach (var request in TakeScreenCaptures())
        {
            AnswerScreenCapture(request, HeadlessScreen?.Invoke());
        }
    }

    internal void CameraEnabled(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void CameraDisabled(Camera camera) => _cameras.Remove(camera);
}
