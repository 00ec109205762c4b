namespace Vorn.Engine.UI;

/// <summary>
/// A top-level window on the root. Its steps, in this order of slots: <see cref="OnInit"/> (once, before it is
/// first put on screen), <see cref="OnShown"/>, <see cref="OnHide"/>, <see cref="DoShowAnimation"/> (each
/// showing; the default raises the shown step at once) and <see cref="DoHideAnimation"/> (the default removes
/// the window at once, which raises the hidden step). A step that throws is logged here and the window stays usable.
/// </summary>
public class UIWindow : UIComponent
{
    private UIComponent? _contentPane;

    public UIWindow()
    {
        Opaque = true;
    }

    /// <summary>
    /// The window's content; setting it sizes the window to it, makes the content follow the window's size, and
    /// takes the content's <see cref="UIComponent.Opaque"/> switch for the window (an empty area that lets
    /// touches through stays so).
    /// </summary>
    public UIComponent? ContentPane
    {
        get => _contentPane;
        set
        {
            if (_contentPane == value)
            {
                return;
            }
            if (_contentPane != null)
            {
                RemoveChild(_contentPane);
            }
            _contentPane = value;
            if (value != null)
            {
                AddChildAt(value, 0);
                value.SetXY(0, 0);
                SetSize(value.Width, value.Height);
                // The content follows the window's size, and the window lets touches through where the content does.
                value.AddRelation(UIRelationType.Width, false, Width, Height);
                value.AddRelation(UIRelationType.Height, false, Width, Height);
                Opaque = value.Opaque;
            }
        }
    }

    /// <summary>Whether a touch on the window's empty area stops there; the content's empty area follows it.</summary>
    public override bool Opaque
    {
        get => base.Opaque;
        set
        {
            base.Opaque = value;
            if (_contentPane != null)
            {
                _contentPane.Opaque = value;
            }
        }
    }

    /// <summary>A modal window puts a cover below itself that takes every touch outside it.</summary>
    public bool Modal { get; set; }

    /// <summary>
    /// A window the player must be able to answer while the global modal-wait cover is up (a message box):
    /// it draws and takes input above the cover.
    /// </summary>
    public bool AboveModalWait
    {
        get => _aboveModalWait;
        set
        {
            if (_aboveModalWait != value)
            {
                _aboveModalWait = value;
                Parent?.ChildOrderChanged();
            }
        }
    }

    private bool _aboveModalWait;

    public bool IsInited { get; private set; }

    public bool IsShowing => Parent is UIRoot;

    /// <summary>Brings the window to the front of its order when it is touched.</summary>
    public bool BringToFrontOnClick { get; set; } = true;

    public void Show()
    {
        var root = EngineHost.Current.UI.Root;
        root.ShowWindow(this);
    }

    /// <summary>Asks the window to leave the screen through its hide step.</summary>
    public void Hide()
    {
        if (IsShowing)
        {
            Guard(DoHideAnimation, nameof(DoHideAnimation));
        }
    }

    /// <summary>Takes the window off the screen now, which raises the hidden step.</summary>
    public void HideImmediately()
    {
        if (Parent is UIRoot root)
        {
            root.HideWindowImmediately(this);
        }
    }

    public void BringToFront() => (Parent as UIRoot)?.BringToFront(this);

    /// <summary>
    /// Ends a show step that an animation replaced: raises the shown step. Nothing when the window has left the
    /// screen before the animation ended.
    /// </summary>
    public void EndShowAnimation()
    {
        if (IsShowing)
        {
            Guard(OnShown, nameof(OnShown));
        }
    }

    protected virtual void OnInit()
    {
    }

    protected virtual void OnShown()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected virtual void DoShowAnimation() => OnShown();

    protected virtual void DoHideAnimation() => HideImmediately();

    internal void RunInit()
    {
        if (IsInited)
        {
            return;
        }
        IsInited = true;
        Guard(OnInit, nameof(OnInit));
    }

    /// <summary>
    /// Builds the window again from its packages: off the screen (hidden step), its content disposed, then shown
    /// anew, so that its init step builds the content again.
    /// </summary>
    internal void Rebuild()
    {
        if (Parent is not UIRoot root)
        {
            return;
        }
        HideImmediately();
        var content = _contentPane;
        ContentPane = null;
        content?.Dispose();
        IsInited = false;
        root.ShowWindow(this);
    }

    internal void RunShow() => Guard(DoShowAnimation, nameof(DoShowAnimation));

    internal void RunHidden() => Guard(OnHide, nameof(OnHide));

    protected internal override void OnTouchBeginCore(UIEventContext context)
    {
        if (BringToFrontOnClick)
        {
            BringToFront();
        }
    }

    private void Guard(Action step, string name)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            if (EngineHost.HasCurrent)
            {
                EngineHost.Current.Log.Write(LogType.Error, $"window {Name} {name}: {e.Message}", e.StackTrace);
            }
        }
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        HideImmediately();
        _contentPane = null;
        base.Dispose();
    }
}
