namespace Vorn.Engine.UI;

/// <summary>
/// Ties one property of an object to a controller: per page a value, or for <see cref="UIGearProperty.Display"/>
/// the pages on which the object shows. Pages without a value leave the property as it is.
/// </summary>
public sealed class UIGear
{
    private readonly Dictionary<int, object> _values = new();
    private readonly HashSet<int> _pages = new();

    public UIGear(UIObject owner, UIController controller, UIGearProperty property)
    {
        Owner = owner;
        Controller = controller;
        Property = property;
        controller.Register(this);
    }

    public UIObject Owner { get; }
    public UIController Controller { get; }
    public UIGearProperty Property { get; }

    /// <summary>Display rule: the pages that show the object.</summary>
    public ISet<int> Pages => _pages;

    /// <summary>The value for a page: a float[] for xy, size and alpha, a string for text and icon, a <see cref="UIColor"/>.</summary>
    public void SetValue(int page, object value) => _values[page] = value;

    public void Apply()
    {
        var page = Controller.SelectedIndex;
        if (Property == UIGearProperty.Display)
        {
            Owner.IsShownByGears = _pages.Contains(page);
            return;
        }
        if (!_values.TryGetValue(page, out var v))
        {
            return;
        }
        switch (Property)
        {
            case UIGearProperty.XY when v is float[] { Length: >= 2 } xy:
                Owner.SetXY(xy[0], xy[1]);
                break;
            case UIGearProperty.Size when v is float[] { Length: >= 2 } wh:
                Owner.SetSize(wh[0], wh[1]);
                break;
            case UIGearProperty.Alpha when v is float[] { Length: >= 1 } a:
                Owner.Alpha = a[0];
                break;
            case UIGearProperty.Text when v is string text:
                Owner.SetShownText(text);
                break;
            case UIGearProperty.Icon when v is string icon:
                switch (Owner)
                {
                    case UILoader l: l.Url = icon; break;
                    case UIButton b: b.Icon = icon; break;
                }
                break;
            case UIGearProperty.Color when v is UIColor c:
                Owner.SetShownColor(c);
                break;
        }
    }

    internal void Detach() => Controller.Unregister(this);
}
