using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// Items built from a template item (pooled: removed items wait in the list's pool for reuse), laid out in a
/// column, row or flow, clipped and scrolled by dragging. Each item may carry its record in <see cref="UIObject.Data"/>.
/// </summary>
public class UIList : UIComponent
{
    private UIListLayout _layout;
    private float _lineGap, _columnGap;
    private int _columns;
    private Vector2 _scroll;
    private bool _laying;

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
    }

    /// <summary>Sets how many items there are (adding from and returning to the pool), then renders each.</summary>
    public int NumItems
    {
        get => NumChildren;
        set
        {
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
        if (!_laying)
        {
            RefreshLayout();
        }
    }

    protected override void OnSizeChanged() => RefreshLayout();

    public void RefreshLayout()
    {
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
            SelectedIndex = GetChildIndex(item);
        }
        OnClickItem.Invoke(new UIEventContext("clickItem", this, context.Initiator, context.TouchId, context.Position, item));
    }

    public override void Dispose()
    {
        Pool.Clear();
        base.Dispose();
    }
}
