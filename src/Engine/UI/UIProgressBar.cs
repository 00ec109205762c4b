namespace Vorn.Engine.UI;

/// <summary>
/// A bar that fills with its value: the child "bar" takes the share value/max of its full width (or height for
/// a vertical bar), the child text "title" shows the value. Controllers of the bar (its own pages) stay the
/// owner's to set.
/// </summary>
public class UIProgressBar : UIComponent
{
    private double _min;
    private double _max = 100;
    private double _value;
    private float _barFull = -1;

    public double Min { get => _min; set { _min = value; Update(); } }
    public double Max { get => _max; set { _max = value; Update(); } }
    public double Value { get => _value; set { _value = value; Update(); } }

    public bool Vertical { get; set; }

    public UIProgressTitle TitleType { get; set; }

    public UIObject? Bar => GetChild("bar");

    public UITextField? TitleField => GetChild("title") as UITextField;

    /// <summary>The filled share, 0 to 1.</summary>
    public double Ratio => _max - _min > 0 ? Math.Clamp((_value - _min) / (_max - _min), 0, 1) : 0;

    /// <summary>Takes the bar's full length from the template.</summary>
    public void Setup()
    {
        _barFull = Bar == null ? -1 : Vertical ? Bar.Height : Bar.Width;
        Update();
    }

    private void Update()
    {
        if (Bar != null)
        {
            if (_barFull < 0)
            {
                _barFull = Vertical ? Bar.Height : Bar.Width;
            }
            var length = (float)(_barFull * Ratio);
            if (Vertical)
            {
                Bar.SetSize(Bar.Width, length);
            }
            else
            {
                Bar.SetSize(length, Bar.Height);
            }
        }
        if (TitleField is { } t)
        {
            t.Text = TitleType switch
            {
                UIProgressTitle.ValueAndMax => $"{Math.Round(_value)}/{Math.Round(_max)}",
                UIProgressTitle.Value => Math.Round(_value).ToString(System.Globalization.CultureInfo.InvariantCulture),
                UIProgressTitle.Max => Math.Round(_max).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => $"{Math.Floor(Ratio * 100)}%",
            };
        }
    }
}
