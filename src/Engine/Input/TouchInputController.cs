using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// The tap and drag source of a scene camera: it takes the primary pointer's steps that the UI passed on and
/// reports taps and one-finger drags in screen pixels (origin bottom left), and the wheel steps the UI did not take.
/// </summary>
public sealed class TouchInputController : Component
{
    public delegate void InputClick(Vector3 clickScreenPosition, bool isDoubleClick, bool isLongTap);

    public delegate void DragStart(Vector3 pos, bool isLongTap);

    public delegate void DragUpdate(Vector3 dragPosStart, Vector3 dragPosCurrent, Vector3 correctionOffset);

    public delegate void DragStop(Vector3 dragStopPos, Vector3 dragFinalMomentum);

    /// <summary>Pixels a pointer may move and still tap.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Seconds a pointer is held, unmoved, for a long tap.</summary>
    public float LongTapDuration { get; set; } = 0.8f;

    /// <summary>Seconds within which a second tap is a double tap.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    public event InputClick? OnInputClick;

    public event DragStart? OnDragStart;

    public event DragUpdate? OnDragUpdate;

    public event DragStop? OnDragStop;

    /// <summary>The primary pointer has lifted, after the tap or drag end it made was reported.</summary>
    public event Action? OnFingerUp;

    /// <summary>A wheel step over the scene, with the pointer's screen position.</summary>
    public event Action<Vector3, float>? OnWheel;

    /// <summary>The primary pointer's latest position in screen pixels, origin bottom left.</summary>
    public Vector3 PointerPosition { get; private set; }

    public bool IsPressed { get; private set; }

    public bool IsDragging { get; private set; }

    private Vector3 _down;
    private Vector3 _last;
    private Vector3 _momentum;
    private float _downTime;
    private float _lastTapTime = float.NegativeInfinity;
    private UIRoot? _root;

    protected internal override void OnEnable()
    {
        _root = Engine.UIRoot;
        _root.PointerPassed += OnPointer;
        _root.WheelPassed += OnWheelPassed;
    }

    protected internal override void OnDisable()
    {
        if (_root != null)
        {
            _root.PointerPassed -= OnPointer;
            _root.WheelPassed -= OnWheelPassed;
            _root = null;
        }
        IsPressed = false;
        IsDragging = false;
    }

    private Vector3 ToScreen(Vector2 window) => new(window.X, Engine.ScreenHeight - window.Y, 0);

    private void OnWheelPassed(Vector2 position, float steps) => OnWheel?.Invoke(ToScreen(position), steps);

    private void OnPointer(UIPointerEvent e)
    {
        if (e.TouchId != 0)
        {
            return;
        }
        var pos = ToScreen(e.Position);
        PointerPosition = pos;
        var now = Engine.Clock.realtimeSinceStartup;
        switch (e.Phase)
        {
            case UIPointerPhase.Down:
                IsPressed = true;
                IsDragging = false;
                _down = _last = pos;
                _momentum = Vector3.Zero;
                _downTime = now;
                break;
            case UIPointerPhase.Move when IsPressed:
                if (!IsDragging && Vector3.Distance(pos, _down) > DragThreshold)
                {
                    IsDragging = true;
                    OnDragStart?.Invoke(_down, now - _downTime >= LongTapDuration);
                }
                if (IsDragging)
                {
                    _momentum = pos - _last;
                    _last = pos;
                    OnDragUpdate?.Invoke(_down, pos, Vector3.Zero);
                }
                break;
            case UIPointerPhase.Up when IsPressed:
                IsPressed = false;
                if (IsDragging)
                {
                    IsDragging = false;
                    OnDragStop?.Invoke(pos, _momentum);
                }
                else
                {
                    var isDouble = now - _lastTapTime <= DoubleClickTime;
                    _lastTapTime = isDouble ? float.NegativeInfinity : now;
                    OnInputClick?.Invoke(pos, isDouble, now - _downTime >= LongTapDuration);
                }
                OnFingerUp?.Invoke();
                break;
        }
    }
}
