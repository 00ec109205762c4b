using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// The pointers as the platform reports them in the input phase of each frame, for scene code that polls:
/// the primary pointer's position, its button held and pressed in this frame, the touches held and the wheel
/// of this frame. Positions arrive in window pixels (origin top left) and are answered in screen pixels
/// (origin bottom left, as cameras take them). The desktop mouse is touch 0.
/// </summary>
public sealed class PointerState
{
    /// <summary>What one wheel step adds to <see cref="ScrollWheelAxis"/>.</summary>
    public const float AxisPerWheelStep = 0.1f;

    private readonly EngineHost _host;
    private readonly SortedDictionary<int, Vector2> _touches = new();
    private readonly Dictionary<int, (int Down, int Moved)> _touchFrames = new();
    private Vector2 _primary = new(float.NaN);
    private int _primaryDownFrame = -1;
    private int _wheelFrame = -1;
    private float _wheelSteps;

    internal PointerState(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The primary pointer in screen pixels; the screen's origin before any pointer was seen.</summary>
    public Vector3 mousePosition => float.IsNaN(_primary.X) ? Vector3.Zero : ToScreen(_primary);

    /// <summary>Touches held, the desktop mouse's held button being one.</summary>
    public int touchCount => _touches.Count;

    /// <summary>True while the primary button (touch 0) is held.</summary>
    public bool GetMouseButton(int button) => button == 0 && _touches.ContainsKey(0);

    /// <summary>True in the frame in which the primary button went down.</summary>
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && _primaryDownFrame == _host.Clock.frameCount;

    /// <summary>The position of the i-th held touch, in the order of the touch ids, in screen pixels.</summary>
    public Vector2 GetTouchPosition(int index)
    {
        var p = ToScreen(_touches.Values.ElementAt(index));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The i-th held touch, in the order of the touch ids: began in this frame, moved in it, or resting.</summary>
    public Touch GetTouch(int index)
    {
        var (id, window) = _touches.ElementAt(index);
        var frame = _host.Clock.frameCount;
        var (down, moved) = _touchFrames.GetValueOrDefault(id, (-1, -1));
        var phase = down == frame ? TouchPhase.Began : moved == frame ? TouchPhase.Moved : TouchPhase.Stationary;
        var p = ToScreen(window);
        return new Touch(id, new Vector2(p.X, p.Y), phase);
    }

    /// <summary>Wheel steps of this frame, positive away from the user.</summary>
    public float mouseScrollDelta => _wheelFrame == _host.Clock.frameCount ? _wheelSteps : 0f;

    /// <summary>The wheel as an axis: a tenth per step.</summary>
    public float ScrollWheelAxis => mouseScrollDelta * AxisPerWheelStep;

    public void Down(int touchId, Vector2 window)
    {
        _touches[touchId] = window;
        _touchFrames[touchId] = (_host.Clock.frameCount, -1);
        if (touchId == 0)
        {
            _primary = window;
            _primaryDownFrame = _host.Clock.frameCount;
        }
    }

    /// <summary>A held touch moves, or the mouse hovers.</summary>
    public void Move(int touchId, Vector2 window)
    {
        if (_touches.ContainsKey(touchId))
        {
            _touches[touchId] = window;
            _touchFrames[touchId] = (_touchFrames.GetValueOrDefault(touchId).Down, _host.Clock.frameCount);
        }
        if (touchId == 0)
        {
            _primary = window;
        }
    }

    public void Up(int touchId, Vector2 window)
    {
        _touches.Remove(touchId);
        _touchFrames.Remove(touchId);
        if (touchId == 0)
        {
            _primary = window;
        }
    }

    public void Wheel(float steps)
    {
        var frame = _host.Clock.frameCount;
        _wheelSteps = _wheelFrame == frame ? _wheelSteps + steps : steps;
        _wheelFrame = frame;
    }

    /// <summary>Forgets every held touch (the window lost the pointer).</summary>
    public void ReleaseAll()
    {
        _touches.Clear();
        _touchFrames.Clear();
    }

    private Vector3 ToScreen(Vector2 window) => new(window.X, _host.ScreenHeight - window.Y, 0f);
}
