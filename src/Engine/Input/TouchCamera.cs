using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// The pan and zoom camera of a map view, on the camera's object beside its <see cref="TouchInputController"/>:
/// a one-finger drag moves the camera so that the ground point under the finger stays under it, and the wheel
/// moves it along its view within height limits. While <see cref="DragSuspended"/> is set (something else is being
/// dragged, or the touch that closed a menu goes on) the camera does not pan; the flag clears when the finger lifts.
/// </summary>
public sealed class TouchCamera : Component
{
    /// <summary>Lowest and highest camera height above the ground.</summary>
    public float CamZoomMin { get; set; } = 8f;

    public float CamZoomMax { get; set; } = 40f;

    /// <summary>Height change of one wheel step.</summary>
    public float ZoomStep { get; set; } = 2f;

    /// <summary>Height of the ground plane the camera pans over.</summary>
    public float GroundLevel { get; set; }

    public bool DragSuspended { get; set; }

    /// <summary>While set the camera neither pans nor zooms: something else owns its pose (a formation ground).</summary>
    public bool PositionLocked { get; set; }

    /// <summary>The zoom is the camera's vertical field of view in degrees instead of its height.</summary>
    public bool ZoomByFieldOfView { get; set; }

    /// <summary>The camera's height above the ground (or its field of view), kept within the limits.</summary>
    public float CamZoom
    {
        get => ZoomByFieldOfView ? GetComponent<Camera>()?.fieldOfView ?? 0 : transform.position.Y - GroundLevel;
        set
        {
            var zoom = Math.Clamp(value, CamZoomMin, MathF.Max(CamZoomMin, CamZoomMax));
            if (!ZoomByFieldOfView)
            {
                SetHeight(zoom);
            }
            else if (GetComponent<Camera>() is { } camera)
            {
                camera.fieldOfView = zoom;
            }
        }
    }

    private TouchInputController? _input;
    private Vector3 _lastPointer;

    protected internal override void OnEnable()
    {
        _input = GetComponent<TouchInputController>() ?? gameObject.AddComponent<TouchInputController>();
        _input.OnDragStart += DragStarted;
        _input.OnDragUpdate += Dragged;
        _input.OnWheel += Wheeled;
        _input.OnFingerUp += FingerUp;
    }

    protected internal override void OnDisable()
    {
        if (_input != null)
        {
            _input.OnDragStart -= DragStarted;
            _input.OnDragUpdate -= Dragged;
            _input.OnWheel -= Wheeled;
            _input.OnFingerUp -= FingerUp;
            _input = null;
        }
    }

    private void DragStarted(Vector3 pos, bool isLongTap) => _lastPointer = pos;

    private void Dragged(Vector3 start, Vector3 current, Vector3 correction)
    {
        var previous = _lastPointer;
        _lastPointer = current;
        if (DragSuspended || PositionLocked || GetComponent<Camera>() is not { } camera)
        {
            return;
        }
        if (Ground(camera, previous) is { } from && Ground(camera, current) is { } to)
        {
            transform.position += from - to;
        }
    }

    private void Wheeled(Vector3 pos, float steps)
    {
        if (steps != 0 && !PositionLocked)
        {
            CamZoom -= steps * ZoomStep;
        }
    }

    private void FingerUp() => DragSuspended = false;

    // Along the view direction, so the point at the centre of the view stays there.
    private void SetHeight(float height)
    {
        var forward = transform.forward;
        var position = transform.position;
        var dy = height - (position.Y - GroundLevel);
        if (MathF.Abs(forward.Y) < 1e-4f)
        {
            transform.position = position with { Y = GroundLevel + height };
            return;
        }
        transform.position = position + forward * (dy / forward.Y);
    }

    /// <summary>Where the ray through a screen point meets the ground plane, none when it does not.</summary>
    public Vector3? Ground(Camera camera, Vector3 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.direction.Y) < 1e-6f)
        {
            return null;
        }
        var t = (GroundLevel - ray.origin.Y) / ray.direction.Y;
        return t < 0 ? null : ray.GetPoint(t);
    }
}
