/*
 * Turns a pointer position into a value between two limits and shows that value as the bar's width
 * and the grip's position. Touch begin and touch move both go through SetFromPointer, which stores
 * the value, calls Update and raises OnChanged; setting Min, Max or Value from code only calls
 * Update. Both paths share _barFull, the width that stands for the whole range.
 */
namespace Vorn.Engine.UI;

/// <summary>A bar with a grip that the player drags (or taps) to choose a value between a minimum and a maximum.</summary>
public class UISlider : UIComponent
{
    private double _min;
    private double _max = 100;
    private double _value;
    /// <summary>
    /// Negative until captured. Update narrows the bar itself, so the bar's current width can't
    /// serve as the full one later.
    /// </summary>
    private float _barFull = -1;

    public UISlider()
    {
        OnChanged = new UIEvent("changed");
    }

    public double Min { get => _min; set { _min = value; Update(); } }
    public double Max { get => _max; set { _max = value; Update(); } }
    /// <summary>
    /// Clamped to the limits in force now, so set Min and Max first; Math.Clamp throws when the
    /// lower limit exceeds the upper.
    /// </summary>
    public double Value { get => _value; set { _value = Math.Clamp(value, _min, _max); Update(); } }

    /// <summary>Values chosen by the player are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Raised when the player changes the value.</summary>
    public UIEvent OnChanged { get; }

    public UIObject? Bar => GetChild("bar");
    public UIObject? Grip => GetChild("grip");

    public void Setup()
    {
        _barFull = Bar?.Width ?? Width;
        Update();
    }

    protected internal override void OnTouchBeginCore(UIEventContext context) => SetFromPointer(context);

    protected internal override bool OnTouchMoveCore(UIEventContext context)
    {
        SetFromPointer(context);
        return true;
    }

    private void SetFromPointer(UIEventContext context)
    {
        var local = GlobalToLocal(context.Position);
        var x0 = Bar?.X ?? 0;
        var full = _barFull > 0 ? _barFull : Width;
        // For a bar at 10 that is 200 wide, local 60 gives (60 - 10) / 200 = 0.25, so limits 0 and
        // 100 yield 25.
        var ratio = full > 0 ? Math.Clamp((local.X - x0) / full, 0, 1) : 0;
        var v = _min + (_max - _min) * ratio;
        if (WholeNumbers)
        {
            v = Math.Round(v);
        }
        if (v != _value)
        {
            _value = v;
            Update();
            OnChanged.Invoke(new UIEventContext("changed", this, this, context.TouchId, context.Position, v));
        }
    }

    private void Update()
    {
        if (_barFull < 0)
        {
            _barFull = Bar?.Width ?? Width;
        }
        var ratio = _max - _min > 0 ? (float)Math.Clamp((_value - _min) / (_max - _min), 0, 1) : 0;
        if (Bar != null)
        {
            Bar.SetSize(_barFull * ratio, Bar.Height);
        }
        if (Grip != null)
        {
            var x0 = Bar?.X ?? 0;
            Grip.SetXY(x0 + _barFull * ratio - Grip.Width / 2, Grip.Y);
        }
    }
}
