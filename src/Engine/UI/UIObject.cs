using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// Every element of the UI tree. Position is the top-left corner in the parent's space; the pivot (a fraction of
/// the size) is the point that scaling and rotation keep in place. Sizes are in design units.
/// </summary>
public class UIObject
{
    private float _x, _y, _width, _height;
    private float _pivotX, _pivotY, _scaleX = 1, _scaleY = 1, _rotation, _alpha = 1;
    private bool _visible = true;
    private int _sortingOrder;

    public UIObject()
    {
        OnClick = new UIEvent("click");
        OnTouchBegin = new UIEvent("touchBegin");
        OnTouchMove = new UIEvent("touchMove");
        OnTouchEnd = new UIEvent("touchEnd");
        OnDragStart = new UIEvent("dragStart");
        OnDragMove = new UIEvent("dragMove");
        OnDragEnd = new UIEvent("dragEnd");
        OnAddedToStage = new UIEvent("addedToStage");
        OnRemovedFromStage = new UIEvent("removedFromStage");
    }

    public string Name { get; set; } = "";

    public UIComponent? Parent { get; internal set; }

    /// <summary>Free slot for the owner's data (list items carry their record here).</summary>
    public object? Data { get; set; }

    /// <summary>The package item this object was built from, if any.</summary>
    public UIPackageItem? PackageItem { get; internal set; }

    public bool IsDisposed { get; private set; }

    public float X { get => _x; set => SetXY(value, _y); }
    public float Y { get => _y; set => SetXY(_x, value); }
    public Vector2 Position { get => new(_x, _y); set => SetXY(value.X, value.Y); }

    public float Width { get => _width; set => SetSize(value, _height); }
    public float Height { get => _height; set => SetSize(_width, value); }
    public Vector2 Size { get => new(_width, _height); set => SetSize(value.X, value.Y); }

    public float PivotX => _pivotX;
    public float PivotY => _pivotY;
    public float ScaleX { get => _scaleX; set => SetScale(value, _scaleY); }
    public float ScaleY { get => _scaleY; set => SetScale(_scaleX, value); }

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get => _rotation; set { _rotation = value; OnTransformChanged(); } }

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>The object's own visible flag; see also <see cref="IsShownByGears"/>.</summary>
    public bool Visible { get => _visible; set => _visible = value; }

    /// <summary>An untouchable object takes no touch, nor do its children.</summary>
    public bool Touchable { get; set; } = true;

    /// <summary>Drawn in grey.</summary>
    public bool Grayed { get; set; }

    /// <summary>Siblings draw in ascending order; equal orders keep the child order. A higher order is above.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                Parent?.ChildOrderChanged();
            }
        }
    }

    /// <summary>A drag on the object moves it with the pointer.</summary>
    public bool Draggable { get; set; }

    /// <summary>False while a controller's display rule hides the object on the selected page.</summary>
    public bool IsShownByGears { get; internal set; } = true;

    public bool IsVisibleEffective => _visible && IsShownByGears;

    /// <summary>Visible itself and through every parent up to the root.</summary>
    public bool IsVisibleInTree
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.IsVisibleEffective)
                {
                    return false;
                }
            }
            return OnStage;
        }
    }

    /// <summary>Keeps the object sized to cover the whole screen, wherever its parents move.</summary>
    public bool FollowsScreen { get; set; }

    /// <summary>Set by <see cref="Center"/>: the object is centred again when the screen size changes.</summary>
    public bool CentersOnResize { get; set; }

    public List<UIGear> Gears { get; } = new();

    private List<UIRelation>? _relations;

    /// <summary>What the object keeps when its parent or the screen changes size.</summary>
    public IReadOnlyList<UIRelation> Relations => (IReadOnlyList<UIRelation>?)_relations ?? Array.Empty<UIRelation>();

    internal bool HasScreenRelations { get; private set; }

    /// <summary>
    /// Relates the object to its parent (or to the screen) from now on: the target's size now is the one its
    /// later changes are measured from.
    /// </summary>
    public void AddRelation(UIRelationType type, bool toScreen = false)
    {
        var root = Root ?? (EngineHost.HasCurrent ? EngineHost.Current.UI.Root : null);
        var (w, h) = toScreen ? (root?.Width ?? 0, root?.Height ?? 0) : (Parent?.Width ?? 0, Parent?.Height ?? 0);
        AddRelation(type, toScreen, w, h);
    }

    /// <summary>Relates the object to a target whose size, as laid out, was the one given.</summary>
    public void AddRelation(UIRelationType type, bool toScreen, float targetWidth, float targetHeight)
    {
        _relations ??= new List<UIRelation>();
        _relations.RemoveAll(r => r.Type == type && r.ToScreen == toScreen);
        _relations.Add(new UIRelation(type, toScreen, targetWidth, targetHeight));
        HasScreenRelations |= toScreen;
    }

    public void RemoveRelations()
    {
        _relations = null;
        HasScreenRelations = false;
    }

    /// <summary>Moves and sizes the object for its target's new size: only the difference to the last one applies.</summary>
    internal void ApplyRelations(bool screen, float width, float height)
    {
        if (_relations == null)
        {
            return;
        }
        float x = _x, y = _y, w = _width, h = _height;
        foreach (var r in _relations)
        {
            if (r.ToScreen != screen)
            {
                continue;
            }
            var dw = width - r.TargetWidth;
            var dh = height - r.TargetHeight;
            r.TargetWidth = width;
            r.TargetHeight = height;
            switch (r.Type)
            {
                case UIRelationType.Right: x += dw; break;
                case UIRelationType.Center: x += dw / 2; break;
                case UIRelationType.Width: w += dw; break;
                case UIRelationType.Bottom: y += dh; break;
                case UIRelationType.Middle: y += dh / 2; break;
                case UIRelationType.Height: h += dh; break;
            }
        }
        SetXY(x, y);
        SetSize(w, h);
    }

    public UIEvent OnClick { get; }
    public UIEvent OnTouchBegin { get; }
    public UIEvent OnTouchMove { get; }
    public UIEvent OnTouchEnd { get; }
    public UIEvent OnDragStart { get; }
    public UIEvent OnDragMove { get; }
    public UIEvent OnDragEnd { get; }
    public UIEvent OnAddedToStage { get; }
    public UIEvent OnRemovedFromStage { get; }

    public UIRoot? Root
    {
        get
        {
            UIObject o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }
            return o as UIRoot;
        }
    }

    public bool OnStage => Root != null;

    public void SetXY(float x, float y)
    {
        if (_x != x || _y != y)
        {
            _x = x;
            _y = y;
            OnTransformChanged();
        }
    }

    public void SetSize(float width, float height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (_width != width || _height != height)
        {
            _width = width;
            _height = height;
            ApplyChildRelations();
            OnSizeChanged();
        }
    }

    public void SetPivot(float x, float y)
    {
        _pivotX = x;
        _pivotY = y;
        OnTransformChanged();
    }

    public void SetScale(float x, float y)
    {
        _scaleX = x;
        _scaleY = y;
        OnTransformChanged();
    }

    /// <summary>Moves the object to the centre of its parent (the root when it has none yet).</summary>
    public void Center()
    {
        var (w, h) = Parent is { } p ? (p.Width, p.Height) : EngineHost.HasCurrent ? (EngineHost.Current.UI.Root.Width, EngineHost.Current.UI.Root.Height) : (0f, 0f);
        SetXY(MathF.Round((w - _width) / 2), MathF.Round((h - _height) / 2));
        CentersOnResize = true;
    }

    /// <summary>Sizes the object to the screen and keeps it covering the screen.</summary>
    public void MakeFullScreen()
    {
        var root = Root ?? (EngineHost.HasCurrent ? EngineHost.Current.UI.Root : null);
        if (root != null)
        {
            SetSize(root.Width, root.Height);
        }
        FollowsScreen = true;
    }

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>
    /// Drags this object with a held touch, whichever object the touch went down on: the object follows the
    /// touch and gets the drag-end event when it lifts. Nothing when the object is off the stage or no such touch is held.
    /// </summary>
    public void StartDrag(int touchId) => Root?.StartDrag(this, touchId);

    /// <summary>Ends a drag of this object without its drag-end event.</summary>
    public void StopDrag() => Root?.StopDrag(this);

    /// <summary>Makes this object the root's focused object (a text input also takes the keys).</summary>
    public void RequestFocus() => Root?.RequestFocus(this);

    /// <summary>Local to parent: scale and rotate around the pivot, then move to the position.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var pivot = new Vector2(_pivotX * _width, _pivotY * _height);
            var m = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(_scaleX, _scaleY);
            if (_rotation != 0)
            {
                m *= Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f);
            }
            return m * Matrix3x2.CreateTranslation(pivot + new Vector2(_x, _y));
        }
    }

    /// <summary>Local to screen pixels.</summary>
    public Matrix3x2 GlobalMatrix
    {
        get
        {
            var m = LocalMatrix;
            if (Parent != null)
            {
                m = m * Matrix3x2.CreateTranslation(Parent.ChildOffset) * Parent.GlobalMatrix;
            }
            return m;
        }
    }

    public Vector2 LocalToGlobal(Vector2 local) => Vector2.Transform(local, GlobalMatrix);

    public Vector2 GlobalToLocal(Vector2 global) =>
        Matrix3x2.Invert(GlobalMatrix, out var inverse) ? Vector2.Transform(global, inverse) : new Vector2(float.NaN);

    /// <summary>The alpha the object draws with: its own times its parents'.</summary>
    public float AlphaInTree
    {
        get
        {
            var a = 1f;
            for (var o = this; o != null; o = o.Parent)
            {
                a *= o._alpha;
            }
            return a;
        }
    }

    public bool IsAncestorOf(UIObject? other)
    {
        for (var o = other; o != null; o = o.Parent)
        {
            if (o == this)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The top-most touchable object under a screen point, this one or inside it; null when none.</summary>
    public virtual UIObject? HitTest(Vector2 global)
    {
        if (!IsVisibleEffective || !Touchable)
        {
            return null;
        }
        var local = GlobalToLocal(global);
        return HitTestLocal(local) ? this : null;
    }

    /// <summary>Whether a point in local space is on the object; a rectangle unless a kind knows better.</summary>
    protected virtual bool HitTestLocal(Vector2 local) => ContainsLocal(local);

    internal bool ContainsLocal(Vector2 local) => local.X >= 0 && local.Y >= 0 && local.X < _width && local.Y < _height;

    protected virtual void OnSizeChanged()
    {
    }

    /// <summary>A component moves and sizes its children by their relations when its own size changes.</summary>
    internal virtual void ApplyChildRelations()
    {
    }

    /// <summary>The object's own reaction to a touch going down on it or a child, before its listeners.</summary>
    protected internal virtual void OnTouchBeginCore(UIEventContext context)
    {
    }

    /// <summary>The object's own reaction to a move of a touch it holds; true when it uses the move itself (no drag starts).</summary>
    protected internal virtual bool OnTouchMoveCore(UIEventContext context) => false;

    protected internal virtual void OnTouchEndCore(UIEventContext context)
    {
    }

    /// <summary>The object's own reaction to a click on it or a child, before its listeners.</summary>
    protected internal virtual void OnClickCore(UIEventContext context)
    {
    }

    protected virtual void OnTransformChanged()
    {
    }

    internal virtual void AddedToStage()
    {
        OnAddedToStage.Invoke(new UIEventContext("addedToStage", this, this, -1, default, null));
    }

    internal virtual void RemovedFromStage()
    {
        OnRemovedFromStage.Invoke(new UIEventContext("removedFromStage", this, this, -1, default, null));
    }

    /// <summary>Removes the object from its parent and releases what it holds; it is not used again.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        RemoveFromParent();
        foreach (var gear in Gears)
        {
            gear.Detach();
        }
        Gears.Clear();
        IsDisposed = true;
    }

    /// <summary>The colour of what the object shows: a text's colour, a picture's tint, a graph's fill. Others have none.</summary>
    internal void SetShownColor(UIColor color)
    {
        switch (this)
        {
            case UITextField text: text.Color = color; break;
            case UIImage image: image.Color = color; break;
            case UIGraph graph: graph.FillColor = color; break;
            case UILoader loader: loader.Color = color; break;
        }
    }

    /// <summary>The text the object shows: a text field's text, a button's title. Others have none.</summary>
    internal void SetShownText(string text)
    {
        switch (this)
        {
            case UITextField field: field.Text = text; break;
            case UIButton button: button.Title = text; break;
        }
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
