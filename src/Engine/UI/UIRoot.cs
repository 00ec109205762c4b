using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// The root of the UI tree: scales the design size to the screen (the whole design fits, matching width or
/// height), holds the windows by sorting order, the modal cover of modal windows, pop-ups and the global
/// modal-wait cover, and routes pointer and key input. A pointer step the UI does not take goes on to the
/// scene through <see cref="PointerPassed"/>; a tap on touchable content of a world-space panel is a click
/// there, and the scene sees its release as a touch on the UI.
/// </summary>
public sealed class UIRoot : UIComponent
{
    public const int ModalWaitSortingOrder = int.MaxValue;
    public const int PopupSortingOrder = int.MaxValue - 1;

    private readonly UIToolkit _ui;
    private readonly Dictionary<int, Touch> _touches = new();
    private readonly List<(UIObject Popup, UIObject? Owner)> _popups = new();
    private readonly UITimerCallback _spin;
    private UIGraph? _modalLayer;
    private UIComponent? _modalWaitCover;
    private UITextInput? _focus;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _releaseOnPanel;

    internal UIRoot(UIToolkit ui)
    {
        _ui = ui;
        Name = "UIRoot";
        Opaque = false;
        _spin = _ => SpinWaitSign();
        SetScreenSize(DesignWidth, DesignHeight);
    }

    public float DesignWidth { get; private set; } = 2048;
    public float DesignHeight { get; private set; } = 1152;
    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }

    /// <summary>Screen pixels per design unit.</summary>
    public float ContentScaleFactor => ScaleX;

    /// <summary>The no-click-target state: no UI element takes a touch (they pass to the scene).</summary>
    public bool TouchDisabled { get; set; }

    public UIColor ModalLayerColor { get; set; } = new(0, 0, 0, 110);

    /// <summary>Pixels a touch must move before it counts as a drag rather than a tap.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Pointer steps the UI did not take: for the scene's touch input.</summary>
    public event Action<UIPointerEvent>? PointerPassed;

    /// <summary>A wheel step that no UI object lay under, passed on to the scene with its position.</summary>
    public event Action<Vector2, float>? WheelPassed;

    public bool ModalWaiting { get; private set; }

    public UIObject? ModalWaitCover => _modalWaitCover;

    public UIGraph? ModalLayer => _modalLayer is { Parent: not null } ? _modalLayer : null;

    /// <summary>The text input that receives typed keys, or null.</summary>
    public UITextInput? Focus
    {
        get => _focus;
        set
        {
            if (_focus == value)
            {
                return;
            }
            var old = _focus;
            _focus = value;
            old?.OnFocusOut.Invoke(new UIEventContext("focusOut", old, old, -1, default, null));
            value?.OnFocusIn.Invoke(new UIEventContext("focusIn", value, value, -1, default, null));
        }
    }

    public IEnumerable<UIWindow> Windows => DrawOrder.OfType<UIWindow>();

    /// <summary>The design size the content is made for; the default is 2048 by 1152.</summary>
    public void SetContentScaleFactor(float designWidth, float designHeight)
    {
        DesignWidth = Math.Max(1, designWidth);
        DesignHeight = Math.Max(1, designHeight);
        ApplyScale();
    }

    /// <summary>The drawable size in pixels; the renderer tells it on start and on every resize.</summary>
    public void SetScreenSize(float width, float height)
    {
        if (width == ScreenWidth && height == ScreenHeight)
        {
            return;
        }
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        ApplyScale();
    }

    private void ApplyScale()
    {
        var scale = Math.Min(ScreenWidth / DesignWidth, ScreenHeight / DesignHeight);
        SetScale(scale, scale);
        SetSize(ScreenWidth / scale, ScreenHeight / scale);
        foreach (var c in Children.ToArray())
        {
            if (c.CentersOnResize)
            {
                c.Center();
            }
        }
    }

    /// <summary>Brings derived layout up to date: full-screen objects and the modal cover. Hit tests and drawing call it.</summary>
    public void Validate()
    {
        AdjustModalLayer();
        FollowScreen(this);
    }

    private void FollowScreen(UIComponent parent)
    {
        foreach (var c in parent.Children)
        {
            if (c.FollowsScreen && parent != this)
            {
                var p = parent.GlobalToLocal(Vector2.Zero);
                var far = parent.GlobalToLocal(new Vector2(ScreenWidth, ScreenHeight));
                c.SetXY(p.X - parent.ChildOffset.X, p.Y - parent.ChildOffset.Y);
                c.SetSize(far.X - p.X, far.Y - p.Y);
            }
            else if (c.FollowsScreen)
            {
                c.SetXY(0, 0);
                c.SetSize(Width, Height);
            }
            if (c.HasScreenRelations)
            {
                c.ApplyRelations(true, Width, Height);
            }
            if (c is UIComponent com && com.IsVisibleEffective)
            {
                FollowScreen(com);
            }
        }
    }

    public void ShowWindow(UIWindow window)
    {
        if (window.Parent == this)
        {
            BringToFront(window);
            return;
        }
        window.RunInit();
        if (window.IsDisposed)
        {
            return;
        }
        AddChild(window);
        AdjustModalLayer();
        window.RunShow();
    }

    public void HideWindow(UIWindow window) => window.Hide();

    public void HideWindowImmediately(UIWindow window)
    {
        if (window.Parent != this)
        {
            return;
        }
        if (_focus != null && window.IsAncestorOf(_focus))
        {
            Focus = null;
        }
        RemoveChild(window);
        AdjustModalLayer();
        window.RunHidden();
    }

    /// <summary>Puts the window above the others of its sorting order.</summary>
    public void BringToFront(UIWindow window)
    {
        if (window.Parent == this)
        {
            SetChildIndex(window, NumChildren - 1);
            AdjustModalLayer();
        }
    }

    /// <summary>Builds again every window on screen that shows anything of a package taken out (a new version came).</summary>
    internal void RebuildWindowsOf(Func<UIPackage, bool> old)
    {
        foreach (var window in Windows.ToList())
        {
            if (Shows(window, old))
            {
                window.Rebuild();
            }
        }
    }

    private static bool Shows(UIObject o, Func<UIPackage, bool> old) =>
        (o.PackageItem is { } item && old(item.Package))
        || (o is UIImage { Item: { } image } && old(image.Package))
        || (o is UILoader { Texture.Item: { } picture } && old(picture.Package))
        || (o is UIComponent c && c.Children.Any(child => Shows(child, old)));

    /// <summary>The top-most window that is showing, by drawing order.</summary>
    public UIWindow? TopWindow => Windows.LastOrDefault();

    private void AdjustModalLayer()
    {
        var top = DrawOrder.OfType<UIWindow>().LastOrDefault(w => w.Modal && w.IsVisibleEffective);
        if (top == null)
        {
            if (_modalLayer?.Parent == this)
            {
                RemoveChild(_modalLayer);
            }
            return;
        }
        _modalLayer ??= new UIGraph { Name = "ModalLayer" };
        _modalLayer.SetSize(Width, Height);
        _modalLayer.DrawRect(0, UIColor.Clear, ModalLayerColor);
        var order = DrawOrder;
        var at = -1;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == top)
            {
                at = i;
                break;
            }
        }
        if (_modalLayer.Parent == this && at > 0 && order[at - 1] == _modalLayer && _modalLayer.SortingOrder == top.SortingOrder)
        {
            return;
        }
        if (_modalLayer.Parent == this)
        {
            RemoveChild(_modalLayer);
        }
        _modalLayer.SortingOrder = top.SortingOrder;
        AddChildAt(_modalLayer, GetChildIndex(top));
    }

    // While the cover is up, the windows that must stay answerable rank above it, in their own order.
    protected override long DrawRank(UIObject child) =>
        ModalWaiting && child is UIWindow { AboveModalWait: true } ? (1L << 32) + child.SortingOrder : child.SortingOrder;

    /// <summary>Whether keys reach this input: while the cover is up, only inputs of the windows above it.</summary>
    private bool KeysReach(UIObject input) =>
        !ModalWaiting || Windows.Any(w => w.AboveModalWait && w.IsAncestorOf(input));

    /// <summary>Shows the global cover that blocks all input while the client waits for a reply. Showing it twice changes nothing.</summary>
    public void ShowModalWait()
    {
        if (ModalWaiting)
        {
            return;
        }
        ModalWaiting = true;
        _modalWaitCover ??= BuildModalWaitCover();
        _modalWaitCover.SortingOrder = ModalWaitSortingOrder;
        _modalWaitCover.SetSize(Width, Height);
        AddChild(_modalWaitCover);
        _ui.Timers.AddUpdate(_spin);
    }

    public void CloseModalWait()
    {
        if (!ModalWaiting)
        {
            return;
        }
        ModalWaiting = false;
        _modalWaitCover?.RemoveFromParent();
        _ui.Timers.Remove(_spin);
    }

    private UIComponent BuildModalWaitCover()
    {
        if (_ui.ModalWaitUrl != null && _ui.Packages.CreateObjectFromURL(_ui.ModalWaitUrl) is UIComponent custom)
        {
            custom.FollowsScreen = true;
            return custom;
        }
        var cover = new UIComponent { Name = "ModalWaitCover", Opaque = true, FollowsScreen = true };
        var shade = new UIGraph { Name = "shade", Touchable = false, FollowsScreen = true };
        shade.DrawRect(0, UIColor.Clear, new UIColor(0, 0, 0, 90));
        cover.AddChild(shade);
        var sign = new UIComponent { Name = "sign", Touchable = false, Opaque = false };
        sign.SetSize(96, 96);
        sign.SetPivot(0.5f, 0.5f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var dot = new UIGraph { Name = "dot" + i };
            dot.SetSize(18, 18);
            dot.SetXY(48 + MathF.Cos(a) * 36 - 9, 48 + MathF.Sin(a) * 36 - 9);
            dot.DrawEllipse(0, UIColor.Clear, new UIColor(255, 255, 255, (byte)(60 + i * 24)));
            sign.AddChild(dot);
        }
        cover.AddChild(sign);
        return cover;
    }

    private void SpinWaitSign()
    {
        if (_modalWaitCover?.GetChild("sign") is { } sign)
        {
            sign.SetXY((Width - sign.Width) / 2, (Height - sign.Height) / 2);
            sign.Rotation = (sign.Rotation + 360f * _ui.Host.Clock.unscaledDeltaTime) % 360f;
        }
    }

    /// <summary>Shows a pop-up (a drop-down list, a menu) below its owner, above all windows; a touch outside closes it.</summary>
    public void ShowPopup(UIObject popup, UIObject? owner = null)
    {
        HidePopup(popup);
        if (owner != null && owner.OnStage)
        {
            var below = GlobalToLocal(owner.LocalToGlobal(new Vector2(0, owner.Height)));
            var x = Math.Clamp(below.X, 0, Math.Max(0, Width - popup.Width));
            var y = below.Y + popup.Height > Height ? GlobalToLocal(owner.LocalToGlobal(Vector2.Zero)).Y - popup.Height : below.Y;
            popup.SetXY(x, Math.Max(0, y));
        }
        else
        {
            popup.Center();
        }
        popup.SortingOrder = PopupSortingOrder;
        AddChild(popup);
        _popups.Add((popup, owner));
    }

    /// <summary>Closes one pop-up, or all of them when none is named.</summary>
    public void HidePopup(UIObject? popup = null)
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            if (popup == null || _popups[i].Popup == popup)
            {
                _popups[i].Popup.RemoveFromParent();
                _popups.RemoveAt(i);
            }
        }
    }

    public bool HasPopup => _popups.Count > 0;

    public override UIObject? HitTest(Vector2 global)
    {
        Validate();
        return base.HitTest(global);
    }

    /// <summary>
    /// The "touch is on UI" test: a touch held by the UI, or, with no touch down, the pointer over a touchable
    /// UI object; while the scene hears of a release that tapped a world-space panel, that too.
    /// </summary>
    public bool IsTouchOnUI
    {
        get
        {
            if (_releaseOnPanel)
            {
                return true;
            }
            if (_touches.Count > 0)
            {
                return _touches.Values.Any(t => t.Target != null);
            }
            return !TouchDisabled && !float.IsNaN(_lastPointer.X) && HitTest(_lastPointer) != null;
        }
    }

    /// <summary>The object that last asked for the focus, or null.</summary>
    public UIObject? FocusedObject { get; private set; }

    internal void RequestFocus(UIObject o)
    {
        FocusedObject = o;
        Focus = o as UITextInput;
    }

    internal void StartDrag(UIObject o, int touchId)
    {
        if (!_touches.TryGetValue(touchId, out var t))
        {
            if (EngineHost.HasCurrent)
            {
                EngineHost.Current.Log.Write(LogType.Warning, $"drag of '{o.Name}' asked for touch {touchId}, which is not held");
            }
            return;
        }
        t.DragObject = o;
        t.DragChecked = true;
        t.Moved = true;
        o.OnDragStart.Invoke(new UIEventContext("dragStart", o, t.Target ?? o, touchId, t.Last, null));
    }

    internal void StopDrag(UIObject o)
    {
        foreach (var t in _touches.Values)
        {
            if (t.DragObject == o)
            {
                t.DragObject = null;
            }
        }
    }

    /// <summary>Where a held touch is now, in screen pixels; none when it is not held.</summary>
    public Vector2? TouchPosition(int touchId) => _touches.TryGetValue(touchId, out var t) ? t.Last : null;

    /// <summary>The object under a screen point that would take a touch; the dragged object takes none.</summary>
    public UIObject? TouchTargetAt(Vector2 position) => TouchDisabled ? null : HitTest(position);

    /// <summary>Where the pointer was last seen, in screen pixels; not a number before the first pointer event.</summary>
    public Vector2 LastPointer => _lastPointer;

    /// <summary>The object a held touch went down on, or null.</summary>
    public UIObject? GetTouchTarget(int touchId) => _touches.TryGetValue(touchId, out var t) ? t.Target : null;

    /// <summary>A touch or button goes down; true when the UI takes it.</summary>
    public bool PointerDown(int touchId, Vector2 position)
    {
        _lastPointer = position;
        var target = TouchDisabled ? null : HitTest(position);
        _touches[touchId] = new Touch(position, target);
        ClosePopupsOutside(target);
        if (target == null)
        {
            Focus = null;
            // The scene hears of it too: a drag that starts on a world-space panel still moves the view.
            if (!TouchDisabled && UIWorldPanelHit.Find(_ui.Host, position) is { } onPanel)
            {
                _touches[touchId].Panel = onPanel;
                Bubble(onPanel.Target, "touchBegin", touchId, onPanel.Point, o => o.OnTouchBegin, (o, c) => o.OnTouchBeginCore(c));
            }
            PointerPassed?.Invoke(new UIPointerEvent(UIPointerPhase.Down, touchId, position));
            return false;
        }
        Focus = target as UITextInput;
        Bubble(target, "touchBegin", touchId, position, o => o.OnTouchBegin, (o, c) => o.OnTouchBeginCore(c));
        return true;
    }

    /// <summary>A touch moves (or, with none down, the mouse hovers); true when the UI takes it.</summary>
    public bool PointerMove(int touchId, Vector2 position)
    {
        _lastPointer = position;
        if (!_touches.TryGetValue(touchId, out var t))
        {
            return !TouchDisabled && HitTest(position) != null;
        }
        if (t.Target == null && t.DragObject is { } started)
        {
            var before = t.Last;
            t.Last = position;
            MoveDragged(started, before, position, touchId, started);
            return true;
        }
        if (t.Target == null)
        {
            if (t.Panel != null && Vector2.Distance(position, t.Down) > DragThreshold)
            {
                t.Moved = true;
            }
            PointerPassed?.Invoke(new UIPointerEvent(UIPointerPhase.Move, touchId, position));
            return false;
        }
        var last = t.Last;
        t.Last = position;
        if (!t.Moved && Vector2.Distance(position, t.Down) > DragThreshold)
        {
            t.Moved = true;
        }
        var context = new UIEventContext("touchMove", t.Target, t.Target, touchId, position, null);
        for (var o = t.Target; o != null; o = o.Parent)
        {
            if (o.OnTouchMoveCore(context))
            {
                t.MoveHandled = true;
                break;
            }
        }
        Bubble(t.Target, "touchMove", touchId, position, o => o.OnTouchMove, null);
        if (t.MoveHandled || !t.Moved)
        {
            return true;
        }
        if (t.DragObject == null && !t.DragChecked)
        {
            t.DragChecked = true;
            for (var o = t.Target; o != null && o != this; o = o.Parent)
            {
                if (o.Draggable || o is UIList { CanScroll: true })
                {
                    t.DragObject = o;
                    o.OnDragStart.Invoke(new UIEventContext("dragStart", o, t.Target, touchId, position, null));
                    break;
                }
            }
            last = t.Down;
        }
        if (t.DragObject is { } drag)
        {
            if (drag is UIList list && !drag.Draggable)
            {
                list.ScrollBy(list.GlobalToLocal(last) - list.GlobalToLocal(position));
            }
            else
            {
                MoveDragged(drag, last, position, touchId, t.Target);
                return true;
            }
            drag.OnDragMove.Invoke(new UIEventContext("dragMove", drag, t.Target, touchId, position, null));
        }
        return true;
    }

    private static void MoveDragged(UIObject drag, Vector2 last, Vector2 position, int touchId, UIObject initiator)
    {
        if (drag.Parent is { } parent)
        {
            var d = parent.GlobalToLocal(position) - parent.GlobalToLocal(last);
            drag.SetXY(drag.X + d.X, drag.Y + d.Y);
        }
        drag.OnDragMove.Invoke(new UIEventContext("dragMove", drag, initiator, touchId, position, null));
    }

    /// <summary>A touch or button goes up; a tap (no drag) on the object it went down on clicks it.</summary>
    public bool PointerUp(int touchId, Vector2 position)
    {
        _lastPointer = position;
        if (_touches.TryGetValue(touchId, out var held) && held.Target == null && held.DragObject is { } started)
        {
            _touches.Remove(touchId);
            started.OnDragEnd.Invoke(new UIEventContext("dragEnd", started, started, touchId, position, null));
            return true;
        }
        if (!_touches.Remove(touchId, out var t) || t.Target == null)
        {
            _releaseOnPanel = t is { Panel: { } pressed } && ReleaseOnPanel(pressed, t.Moved, touchId, position);
            try
            {
                PointerPassed?.Invoke(new UIPointerEvent(UIPointerPhase.Up, touchId, position));
            }
            finally
            {
                _releaseOnPanel = false;
            }
            return false;
        }
        var target = t.Target;
        Bubble(target, "touchEnd", touchId, position, o => o.OnTouchEnd, (o, c) => o.OnTouchEndCore(c));
        if (t.DragObject != null)
        {
            t.DragObject.OnDragEnd.Invoke(new UIEventContext("dragEnd", t.DragObject, target, touchId, position, null));
            return true;
        }
        if (t.MoveHandled || target.IsDisposed || !target.OnStage)
        {
            return true;
        }
        var hit = TouchDisabled ? null : HitTest(position);
        if (hit != null && (target.IsAncestorOf(hit) || hit.IsAncestorOf(target)))
        {
            Bubble(target, "click", touchId, position, o => o.OnClick, (o, c) => o.OnClickCore(c));
        }
        return true;
    }

    // A press on a world-space panel ends there; released unmoved on what it pressed (or in it), it clicks that.
    private bool ReleaseOnPanel(UIWorldPanelHit pressed, bool moved, int touchId, Vector2 position)
    {
        var target = pressed.Target;
        var now = moved || TouchDisabled || target.IsDisposed ? null : pressed.Again(_ui.Host, position);
        Bubble(target, "touchEnd", touchId, now?.Point ?? pressed.Point, o => o.OnTouchEnd, (o, c) => o.OnTouchEndCore(c));
        if (now is not { } hit || !(target.IsAncestorOf(hit.Target) || hit.Target.IsAncestorOf(target)))
        {
            return false;
        }
        Bubble(target, "click", touchId, hit.Point, o => o.OnClick, (o, c) => o.OnClickCore(c));
        return true;
    }

    /// <summary>A mouse wheel step over the UI scrolls the list under it; true when the pointer is on the UI.</summary>
    public bool Wheel(Vector2 position, float steps)
    {
        var hit = TouchDisabled ? null : HitTest(position);
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o is UIList { CanScroll: true } list)
            {
                list.ScrollBy(new Vector2(-steps * 60, -steps * 60));
                break;
            }
        }
        if (hit == null)
        {
            WheelPassed?.Invoke(position, steps);
        }
        return hit != null;
    }

    /// <summary>A key went down; true when the UI used it (a focused text input takes editing keys).</summary>
    public bool KeyDown(UIKey key)
    {
        if (_focus is { } input && input.OnStage && KeysReach(input))
        {
            switch (key)
            {
                case UIKey.Backspace: input.Backspace(); return true;
                case UIKey.Enter: input.Submit(); return true;
                case UIKey.Escape: Focus = null; return true;
            }
            return key != UIKey.Other;
        }
        if (ModalWaiting)
        {
            // The cover takes keys as it takes touches.
            return true;
        }
        if (key == UIKey.Escape && HasPopup)
        {
            HidePopup();
            return true;
        }
        return false;
    }

    /// <summary>Typed text; true when a focused text input took it.</summary>
    public bool TextEntered(string text)
    {
        if (_focus is { } input && input.OnStage && KeysReach(input))
        {
            input.InsertText(text);
            return true;
        }
        return ModalWaiting;
    }

    private void ClosePopupsOutside(UIObject? hit)
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var (popup, owner) = _popups[i];
            if (hit != null && (popup.IsAncestorOf(hit) || (owner != null && owner.IsAncestorOf(hit))))
            {
                continue;
            }
            popup.RemoveFromParent();
            _popups.RemoveAt(i);
        }
    }

    private static void Bubble(UIObject start, string type, int touchId, Vector2 position,
        Func<UIObject, UIEvent> evt, Action<UIObject, UIEventContext>? core)
    {
        var context = new UIEventContext(type, start, start, touchId, position, null);
        for (var o = start; o != null; o = o.Parent)
        {
            context.Sender = o;
            core?.Invoke(o, context);
            var e = evt(o);
            if (!e.IsEmpty)
            {
                e.Invoke(context);
            }
            if (context.Stopped)
            {
                break;
            }
        }
    }

    private sealed class Touch(Vector2 down, UIObject? target)
    {
        public Vector2 Down { get; } = down;
        public Vector2 Last { get; set; } = down;
        public UIObject? Target { get; } = target;
        public bool Moved { get; set; }
        public bool MoveHandled { get; set; }
        public bool DragChecked { get; set; }
        public UIObject? DragObject { get; set; }
        public UIWorldPanelHit? Panel { get; set; }
    }
}
