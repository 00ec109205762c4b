using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// Items built from a template item (pooled: removed items wait in the list's pool for reuse), laid out in a
/// column, row or flow, clipped and scrolled by dragging. Each item may carry its record in <see cref="UIObject.Data"/>.
/// A virtual list (<see cref="SetVirtual"/>) has <see cref="NumItems"/> items but only those in view exist: as it
/// scrolls, items leaving the view are handed to <see cref="ItemRenderer"/> again with the index of one coming in.
/// </summary>
public class UIList : UIComponent
{
    private UIListLayout _layout;
    private float _lineGap, _columnGap;
    private int _columns;
    private Vector2 _scroll;
    private bool _laying;
    private bool _virtual;
    private int _numItems;
    private Vector2 _itemSize;
    private readonly Dictionary<int, UIObject> _shown = new();
    private readonly Dictionary<UIObject, int> _indexOf = new(ReferenceEqualityComparer.Instance);

    public UIList()
    {
        ClipChildren = true;
        OnClickItem = new UIEvent("clickItem");
    }

    /// <summary>The template of new items, a package item address.</summary>
    public string? ItemUrl { get; set; }

    public UIObjectPool Pool { get; } = new();

    public UIListLayout Layout { get => _layout; set { _layout = value; RefreshLayout(); } }
    public float LineGap { get => _lineGap; set { _lineGap = value; RefreshLayout(); } }
    public float ColumnGap { get => _columnGap; set { _columnGap = value; RefreshLayout(); } }
    /// <summary>Items per row (flow horizontal) or column (flow vertical); 0 fits as many as the size allows.</summary>
    public int Columns { get => _columns; set { _columns = value; RefreshLayout(); } }

    public UIScrollDirection Scroll { get; set; } = UIScrollDirection.Vertical;

    /// <summary>Called for each item when <see cref="NumItems"/> is set, with its index.</summary>
    public Action<int, UIObject>? ItemRenderer { get; set; }

    /// <summary>Raised with the clicked item as data.</summary>
    public UIEvent OnClickItem { get; }

    /// <summary>Clicked items become selected.</summary>
    public bool Selectable { get; set; } = true;

    public int SelectedIndex { get; set; } = -1;

    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }

    public Vector2 ScrollPosition
    {
        get => _scroll;
        set
        {
            var maxX = Math.Max(0, ContentWidth - Width);
            var maxY = Math.Max(0, ContentHeight - Height);
            _scroll = new Vector2(Math.Clamp(value.X, 0, maxX), Math.Clamp(value.Y, 0, maxY));
            ChildOffset = -_scroll;
            if (_virtual && !_laying)
            {
                ShowVirtualRange();
            }
        }
    }

    public bool IsVirtual => _virtual;

    /// <summary>
    /// Makes the list virtual: from now on only the items in view exist, all the size of the template's item
    /// (a column, a row or a horizontal flow). Items already there go back to the pool.
    /// </summary>
    public void SetVirtual()
    {
        if (_virtual)
        {
            return;
        }
        var count = NumChildren;
        RemoveChildrenToPool();
        _virtual = true;
        NumItems = count;
    }

    /// <summary>The item index a child shows (virtual lists), else the child index itself.</summary>
    public int ChildIndexToItemIndex(int childIndex) =>
        _virtual && childIndex >= 0 && childIndex < NumChildren && _indexOf.TryGetValue(GetChildAt(childIndex), out var i) ? i : childIndex;

    /// <summary>The child that shows an item index now (virtual lists), or -1 when it is out of view.</summary>
    public int ItemIndexToChildIndex(int itemIndex) =>
        !_virtual ? itemIndex : _shown.TryGetValue(itemIndex, out var child) ? GetChildIndex(child) : -1;

    /// <summary>Renders every item in view again (a virtual list's data changed).</summary>
    public void RefreshVirtualList()
    {
        if (!_virtual)
        {
            return;
        }
        foreach (var (index, child) in _shown)
        {
            ItemRenderer?.Invoke(index, child);
        }
    }

    public bool CanScroll => Scroll != UIScrollDirection.None && (ContentWidth > Width || ContentHeight > Height);

    public UIObject? AddItemFromPool(string? url = null)
    {
        url ??= ItemUrl;
        if (url == null)
        {
            return null;
        }
        var item = Pool.Get(url);
        if (item != null)
        {
            AddChild(item);
        }
        return item;
    }

    public void RemoveChildToPool(UIObject item)
    {
        if (item.Parent == this)
        {
            Pool.Return(item);
        }
    }

    public void RemoveChildToPoolAt(int index) => Pool.Return(GetChildAt(index));

    public void RemoveChildrenToPool()
    {
        for (var i = NumChildren - 1; i >= 0; i--)
        {
            RemoveChildToPoolAt(i);
        }
        SelectedIndex = -1;
        _shown.Clear();
        _indexOf.Clear();
    }

    /// <summary>
    /// Sets how many items there are (adding from and returning to the pool), then renders each; a virtual list
    /// renders those in view.
    /// </summary>
    public int NumItems
    {
        get => _virtual ? _numItems : NumChildren;
        set
        {
            if (_virtual)
            {
                SetVirtualCount(Math.Max(0, value));
                return;
            }
            _laying = true;
            try
            {
                while (NumChildren > value)
                {
                    RemoveChildToPoolAt(NumChildren - 1);
                }
                while (NumChildren < value && AddItemFromPool() != null)
                {
                }
            }
            finally
            {
                _laying = false;
            }
            for (var i = 0; i < NumChildren; i++)
            {
                ItemRenderer?.Invoke(i, GetChildAt(i));
            }
            RefreshLayout();
        }
    }

    public void ScrollBy(Vector2 delta)
    {
        var d = Scroll switch
        {
            UIScrollDirection.Vertical => new Vector2(0, delta.Y),
            UIScrollDirection.Horizontal => new Vector2(delta.X, 0),
            UIScrollDirection.None => Vector2.Zero,
            _ => delta,
        };
        ScrollPosition += d;
    }

    /// <summary>Scrolls so that the item of that index is in view.</summary>
    public void ScrollToView(int index)
    {
        if (_virtual)
        {
            if (index >= 0 && index < _numItems)
            {
                var (x, y) = VirtualPosition(index);
                var v = _scroll;
                if (y < v.Y) v.Y = y;
                else if (y + _itemSize.Y > v.Y + Height) v.Y = y + _itemSize.Y - Height;
                if (x < v.X) v.X = x;
                else if (x + _itemSize.X > v.X + Width) v.X = x + _itemSize.X - Width;
                ScrollPosition = v;
            }
            return;
        }
        if (index < 0 || index >= NumChildren)
        {
            return;
        }
        var item = GetChildAt(index);
        var s = _scroll;
        if (item.Y < s.Y) s.Y = item.Y;
        else if (item.Y + item.Height > s.Y + Height) s.Y = item.Y + item.Height - Height;
        if (item.X < s.X) s.X = item.X;
        else if (item.X + item.Width > s.X + Width) s.X = item.X + item.Width - Width;
        ScrollPosition = s;
    }

    protected override void ChildrenChanged()
    {
        // A virtual list's children come and go with the scroll; its layout does not follow them.
        if (!_laying && !_virtual)
        {
            RefreshLayout();
        }
    }

    protected override void OnSizeChanged() => RefreshLayout();

    public void RefreshLayout()
    {
        if (_virtual)
        {
            SetVirtualCount(_numItems);
            return;
        }
        float x = 0, y = 0, lineSize = 0, cw = 0, ch = 0;
        var inLine = 0;
        foreach (var c in Children)
        {
            if (!c.Visible)
            {
                continue;
            }
            switch (_layout)
            {
                case UIListLayout.SingleColumn:
                    c.SetXY(c.X, y);
                    y += c.Height + _lineGap;
                    cw = Math.Max(cw, c.X + c.Width);
                    ch = y - _lineGap;
                    break;
                case UIListLayout.SingleRow:
                    c.SetXY(x, c.Y);
                    x += c.Width + _columnGap;
                    cw = x - _columnGap;
                    ch = Math.Max(ch, c.Y + c.Height);
                    break;
                case UIListLayout.FlowHorizontal:
                    if (inLine > 0 && (_columns > 0 ? inLine >= _columns : x + c.Width > Width))
                    {
                        x = 0;
                        y += lineSize + _lineGap;
                        lineSize = 0;
                        inLine = 0;
                    }
                    c.SetXY(x, y);
                    x += c.Width + _columnGap;
                    lineSize = Math.Max(lineSize, c.Height);
                    inLine++;
                    cw = Math.Max(cw, x - _columnGap);
                    ch = y + lineSize;
                    break;
                case UIListLayout.FlowVertical:
                    if (inLine > 0 && (_columns > 0 ? inLine >= _columns : y + c.Height > Height))
                    {
                        y = 0;
                        x += lineSize + _columnGap;
                        lineSize = 0;
                        inLine = 0;
                    }
                    c.SetXY(x, y);
                    y += c.Height + _lineGap;
                    lineSize = Math.Max(lineSize, c.Width);
                    inLine++;
                    ch = Math.Max(ch, y - _lineGap);
                    cw = x + lineSize;
                    break;
            }
        }
        ContentWidth = cw;
        ContentHeight = ch;
        ScrollPosition = _scroll;
    }

    protected internal override void OnClickCore(UIEventContext context)
    {
        var item = context.Initiator;
        while (item != null && item.Parent != this)
        {
            item = item.Parent;
        }
        if (item == null)
        {
            return;
        }
        if (Selectable)
        {
            SelectedIndex = _virtual && _indexOf.TryGetValue(item, out var shown) ? shown : GetChildIndex(item);
        }
        OnClickItem.Invoke(new UIEventContext("clickItem", this, context.Initiator, context.TouchId, context.Position, item));
    }

    // Items per line and the distance from one line to the next, for the virtual layout.
    private (int PerLine, float Stride, bool Across) VirtualLines()
    {
        switch (_layout)
        {
            case UIListLayout.SingleRow:
                return (1, _itemSize.X + _columnGap, true);
            case UIListLayout.FlowHorizontal:
                var fit = (int)((Width + _columnGap) / Math.Max(1, _itemSize.X + _columnGap));
                return (_columns > 0 ? _columns : Math.Max(1, fit), _itemSize.Y + _lineGap, false);
            default:
                return (1, _itemSize.Y + _lineGap, false);
        }
    }

    private (float X, float Y) VirtualPosition(int index)
    {
        var (perLine, stride, across) = VirtualLines();
        var line = index / perLine;
        return across ? (line * stride, 0) : (index % perLine * (_itemSize.X + _columnGap), line * stride);
    }

    private void SetVirtualCount(int count)
    {
        _numItems = count;
        if (_itemSize == Vector2.Zero && count > 0 && AddItemFromPool() is { } sample)
        {
            // The template's item gives every item's size.
            _itemSize = new Vector2(Math.Max(1, sample.Width), Math.Max(1, sample.Height));
            Pool.Return(sample);
        }
        var (perLine, stride, across) = VirtualLines();
        var lines = (count + perLine - 1) / perLine;
        var length = lines == 0 ? 0 : lines * stride - (across ? _columnGap : _lineGap);
        ContentWidth = across ? length : perLine * (_itemSize.X + _columnGap) - _columnGap;
        ContentHeight = across ? _itemSize.Y : length;
        // Every item in view is rendered again: the count or the data behind the indices may have changed.
        foreach (var child in _shown.Values)
        {
            Pool.Return(child);
        }
        _shown.Clear();
        _indexOf.Clear();
        _laying = true;
        try
        {
            ScrollPosition = _scroll;
        }
        finally
        {
            _laying = false;
        }
        ShowVirtualRange();
    }

    // Keeps items only for the lines in view: those that left go back to the pool, new ones come from it.
    private void ShowVirtualRange()
    {
        if (_itemSize == Vector2.Zero)
        {
            return;
        }
        var (perLine, stride, across) = VirtualLines();
        var from = across ? _scroll.X : _scroll.Y;
        var span = across ? Width : Height;
        var first = Math.Max(0, (int)(from / stride)) * perLine;
        var last = Math.Min(_numItems - 1, ((int)((from + span) / stride) + 1) * perLine - 1);
        foreach (var (index, child) in _shown.Where(e => e.Key < first || e.Key > last).ToList())
        {
            _shown.Remove(index);
            _indexOf.Remove(child);
            Pool.Return(child);
        }
        _laying = true;
        try
        {
            for (var i = first; i <= last; i++)
            {
                if (_shown.ContainsKey(i))
                {
                    continue;
                }
                if (AddItemFromPool() is not { } item)
                {
                    break;
                }
                _shown[i] = item;
                _indexOf[item] = i;
                var (x, y) = VirtualPosition(i);
                item.SetXY(x, y);
                ItemRenderer?.Invoke(i, item);
            }
        }
        finally
        {
            _laying = false;
        }
    }

    public override void Dispose()
    {
        Pool.Clear();
        base.Dispose();
    }
}
