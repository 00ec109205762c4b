namespace Vorn.Engine.UI;

/// <summary>
/// A component that reacts to taps: a title (child text "title"), an icon (child loader "icon"), a click event
/// and a selected state. Its look follows an optional controller (named by <see cref="LookControllerName"/>)
/// with the pages "up", "down" and "selected".
/// </summary>
public class UIButton : UIComponent
{
    private string _title = "";
    private string? _icon;
    private bool _selected;
    private bool _down;

    public UIButtonMode Mode { get; set; }

    public string LookControllerName { get; set; } = "look";

    /// <summary>Scale while held (1 for none).</summary>
    public float DownScale { get; set; } = 1;

    /// <summary>A sound item address played on click, or null.</summary>
    public string? Sound { get; set; }

    /// <summary>A radio button selects this page of the related controller when clicked.</summary>
    public UIController? RelatedController { get; set; }
    public int RelatedPage { get; set; }

    public UITextField? TitleField => GetChild("title") as UITextField;
    public UILoader? IconLoader => GetChild("icon") as UILoader;

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            if (TitleField is { } t)
            {
                t.Text = _title;
            }
        }
    }

    public string? Icon
    {
        get => _icon;
        set
        {
            _icon = value;
            if (IconLoader is { } l)
            {
                l.Url = value;
            }
        }
    }

    public bool Selected
    {
        get => _selected;
        set
        {
            if (Mode == UIButtonMode.Common || _selected == value)
            {
                return;
            }
            _selected = value;
            UpdateLook();
        }
    }

    public bool IsDown => _down;

    /// <summary>Takes the title and icon from the children the template gave it.</summary>
    public void Setup()
    {
        if (TitleField is { } t && _title.Length == 0)
        {
            _title = t.Text;
        }
        if (IconLoader is { } l && _icon == null)
        {
            _icon = l.Url;
        }
        UpdateLook();
    }

    protected internal override void OnTouchBeginCore(UIEventContext context)
    {
        SetDown(true);
    }

    protected internal override void OnTouchEndCore(UIEventContext context)
    {
        SetDown(false);
    }

    protected internal override void OnClickCore(UIEventContext context)
    {
        switch (Mode)
        {
            case UIButtonMode.Check:
                Selected = !_selected;
                break;
            case UIButtonMode.Radio:
                Selected = true;
                if (RelatedController != null)
                {
                    RelatedController.SelectedIndex = RelatedPage;
                }
                break;
        }
        if (Sound != null && EngineHost.HasCurrent)
        {
            EngineHost.Current.UI.PlaySound(Sound);
        }
    }

    private void SetDown(bool down)
    {
        if (_down == down)
        {
            return;
        }
        _down = down;
        if (DownScale != 1)
        {
            SetPivot(0.5f, 0.5f);
            SetScale(down ? DownScale : 1, down ? DownScale : 1);
        }
        UpdateLook();
    }

    private void UpdateLook()
    {
        var look = GetController(LookControllerName);
        if (look == null)
        {
            return;
        }
        var page = _down ? "down" : _selected ? "selected" : "up";
        if (!look.HasPage(page))
        {
            page = _selected && look.HasPage("selected") ? "selected" : "up";
        }
        look.SelectedPage = page;
    }
}
