using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>An object with children, controllers and transitions; the building block of every window and widget.</summary>
public class UIComponent : UIObject
{
    private readonly List<UIObject> _children = new();
    private readonly List<UIController> _controllers = new();
    private readonly List<UITransition> _transitions = new();
    private UIObject[]? _drawOrder;

    public IReadOnlyList<UIObject> Children => _children;

    public int NumChildren => _children.Count;

    public IReadOnlyList<UIController> Controllers => _controllers;

    public IReadOnlyList<UITransition> Transitions => _transitions;

    /// <summary>A touch on the component's empty area is taken by it; when false such a touch passes through.</summary>
    public virtual bool Opaque { get; set; } = true;

    /// <summary>Children are cut to the component's rectangle when drawn and touched.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Added to every child's position: the scroll of a list.</summary>
    public Vector2 ChildOffset { get; set; }

    /// <summary>Something dragged was dropped on the component; the context's data is what was dragged.</summary>
    public UIEvent OnDrop { get; } = new("drop");

    /// <summary>Raises the drop event with the dropped data.</summary>
    public void RaiseDrop(object? data) => OnDrop.Invoke(new UIEventContext("drop", this, this, -1, default, data));

    public UIObject AddChild(UIObject child) => AddChildAt(child, child.Parent == this ? _children.Count - 1 : _children.Count);

    public UIObject AddChildAt(UIObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || child.IsAncestorOf(this))
        {
            throw new ArgumentException("an object cannot hold itself or an ancestor", nameof(child));
        }
        if (child.Parent == this)
        {
            SetChildIndex(child, index);
            return child;
        }
        child.Parent?.RemoveChild(child);
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(index, child);
        child.Parent = this;
        _drawOrder = null;
        if (OnStage)
        {
            child.AddedToStage();
        }
        ChildrenChanged();
        return child;
    }

    public UIObject? RemoveChild(UIObject child, bool dispose = false)
    {
        var index = _children.IndexOf(child);
        return index < 0 ? null : RemoveChildAt(index, dispose);
    }

    public UIObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = _children[index];
        var wasOnStage = OnStage;
        _children.RemoveAt(index);
        child.Parent = null;
        _drawOrder = null;
        if (wasOnStage)
        {
            child.RemovedFromStage();
        }
        if (dispose)
        {
            child.Dispose();
        }
        ChildrenChanged();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            RemoveChildAt(i, dispose);
        }
    }

    public int GetChildIndex(UIObject child) => _children.IndexOf(child);

    public void SetChildIndex(UIObject child, int index)
    {
        var old = _children.IndexOf(child);
        if (old < 0)
        {
            throw new ArgumentException($"{child} is not a child of {this}", nameof(child));
        }
        index = Math.Clamp(index, 0, _children.Count - 1);
        if (old != index)
        {
            _children.RemoveAt(old);
            _children.Insert(index, child);
            _drawOrder = null;
        }
    }

    public UIObject GetChildAt(int index) => _children[index];

    /// <summary>The first direct child of that name, or null.</summary>
    public UIObject? GetChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    public T? GetChild<T>(string name) where T : UIObject => GetChild(name) as T;

    /// <summary>A descendant by names joined with dots ("popup.sureBtn.title"), or null.</summary>
    public UIObject? GetChildByPath(string path)
    {
        UIObject? current = this;
        foreach (var part in path.Split('.'))
        {
            current = (current as UIComponent)?.GetChild(part);
            if (current == null)
            {
                return null;
            }
        }
        return current;
    }

    public void AddController(UIController controller)
    {
        controller.Owner = this;
        _controllers.Add(controller);
    }

    public UIController? GetController(string name) => _controllers.FirstOrDefault(c => c.Name == name);

    public UIController GetControllerAt(int index) => _controllers[index];

    public void AddTransition(UITransition transition)
    {
        transition.Owner = this;
        _transitions.Add(transition);
    }

    public UITransition? GetTransition(string name) => _transitions.FirstOrDefault(t => t.Name == name);

    /// <summary>Children in drawing order: by sorting order, ties in child order. Touches go the other way.</summary>
    public IReadOnlyList<UIObject> DrawOrder
    {
        // OrderBy is a stable sort: equal orders keep the child order.
        get => _drawOrder ??= _children.OrderBy(DrawRank).ToArray();
    }

    /// <summary>Where a child sorts among its siblings; its sorting order unless the container ranks it otherwise.</summary>
    protected virtual long DrawRank(UIObject child) => child.SortingOrder;

    internal void ChildOrderChanged() => _drawOrder = null;

    protected virtual void ChildrenChanged()
    {
    }

    internal override void ApplyChildRelations()
    {
        foreach (var c in _children)
        {
            if (c.Relations.Count > 0)
            {
                c.ApplyRelations(false, Width, Height);
            }
        }
    }

    public override UIObject? HitTest(Vector2 global)
    {
        if (!IsVisibleEffective || !Touchable)
        {
            return null;
        }
        var local = GlobalToLocal(global);
        var inside = ContainsLocal(local);
        if (ClipChildren && !inside)
        {
            return null;
        }
        var order = DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var hit = order[i].HitTest(global);
            if (hit != null)
            {
                return hit;
            }
        }
        return Opaque && inside && HitTestLocal(local) ? this : null;
    }

    internal override void AddedToStage()
    {
        base.AddedToStage();
        foreach (var c in _children.ToArray())
        {
            c.AddedToStage();
        }
        foreach (var t in _transitions)
        {
            t.OwnerAddedToStage();
        }
    }

    internal override void RemovedFromStage()
    {
        base.RemovedFromStage();
        foreach (var c in _children.ToArray())
        {
            c.RemovedFromStage();
        }
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        foreach (var t in _transitions)
        {
            t.Stop(false, false);
        }
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            _children.RemoveAt(i);
            child.Parent = null;
            child.Dispose();
        }
        _drawOrder = null;
        base.Dispose();
    }
}
