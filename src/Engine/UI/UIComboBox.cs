/*
 * Keeps a list of texts with one chosen index and shows the choice in the title. A click reaches
 * OnClickCore, which hides an open list or has OpenDropdown build a new one; a click on an entry
 * runs Choose, which hides the list, moves the index and raises OnChanged. Setting Items or
 * SelectedIndex from code refreshes the title without raising the event.
 */
namespace Vorn.Engine.UI;

/// <summary>
/// A choice among texts: the child text "title" shows the chosen one; a tap opens a drop-down list below the
/// box (a pop-up of the root), and a tap on an entry chooses it. Tapping elsewhere closes the list.
/// </summary>
public class UIComboBox : UIComponent
{
    private string[] _items = Array.Empty<string>();
    /// <summary>
    /// Either -1 for no choice or a valid index into _items; both setters keep it so, and Value and
    /// UpdateTitle index the array relying on it.
    /// </summary>
    private int _selectedIndex = -1;
    private UIComponent? _dropdown;

    public UIComboBox()
    {
        OnChanged = new UIEvent("changed");
    }

    public string[] Items
    {
        get => _items;
        set
        {
            _items = value ?? Array.Empty<string>();
            // A shorter array moves the choice to its last entry: index 4 with three items becomes
            // 2, and an empty array gives -1.
            if (_selectedIndex >= _items.Length)
            {
                _selectedIndex = _items.Length - 1;
            }
            UpdateTitle();
        }
    }

    /// <summary>Values beside the texts (what the owner stores); defaults to the texts.</summary>
    public string[]? Values { get; set; }

    public int SelectedIndex
    {
        get => _selectedIndex;
        set
        {
            // An index out of range clears the choice instead of being clamped.
            _selectedIndex = value >= -1 && value < _items.Length ? value : -1;
            UpdateTitle();
        }
    }

    /// <summary>
    /// Where Values is shorter than the items, the entry's text stands in.
    /// </summary>
    public string? Value => _selectedIndex < 0 ? null : Values != null && _selectedIndex < Values.Length ? Values[_selectedIndex] : _items[_selectedIndex];

    public UIEvent OnChanged { get; }

    public UITextField? TitleField => GetChild("title") as UITextField;

    public float EntryHeight { get; set; } = 56;

    public UIColor DropdownColor { get; set; } = new(40, 44, 56, 240);

    public UIColor EntryTextColor { get; set; } = UIColor.White;

    /// <summary>The sorting order the drop-down is shown with.</summary>
    public int DropdownSortingOrder { get; set; }

    public bool IsDropdownOpen => _dropdown is { OnStage: true };

    public void Setup() => UpdateTitle();

    protected internal override void OnClickCore(UIEventContext context)
    {
        // Clicks that started inside the list belong to its entries and must not toggle it here.
        if (context.Initiator != this && _dropdown != null && _dropdown.IsAncestorOf(context.Initiator))
        {
            return;
        }
        if (IsDropdownOpen)
        {
            Root?.HidePopup(_dropdown);
            return;
        }
        OpenDropdown();
    }

    private void OpenDropdown()
    {
        var root = Root;
        if (root == null || _items.Length == 0)
        {
            return;
        }
        // The field keeps a hidden list until the next opening, which rebuilds it from the current
        // items, size and colours.
        _dropdown?.Dispose();
        var list = new UIComponent { Name = "dropdown", SortingOrder = DropdownSortingOrder };
        list.SetSize(Width, EntryHeight * _items.Length);
        var bg = new UIGraph { Name = "bg", Touchable = false };
        bg.SetSize(list.Width, list.Height);
        bg.DrawRect(2, new UIColor(200, 200, 200), DropdownColor);
        list.AddChild(bg);
        for (var i = 0; i < _items.Length; i++)
        {
            // Each handler needs its own copy; a captured i would have reached _items.Length by
            // the time of the click, which SelectedIndex turns into -1.
            var index = i;
            var entry = new UIComponent { Name = "entry" + i };
            entry.SetXY(0, i * EntryHeight);
            entry.SetSize(Width, EntryHeight);
            var text = new UITextField
            {
                Name = "title", AutoSize = UIAutoSize.None, SingleLine = true, Color = EntryTextColor,
                FontSize = TitleField?.FontSize ?? 28, VerticalAlign = UIVerticalAlign.Middle, Text = _items[i],
            };
            text.SetXY(12, 0);
            text.SetSize(Width - 24, EntryHeight);
            entry.AddChild(text);
            entry.OnClick.Add(_ => Choose(index));
            list.AddChild(entry);
        }
        _dropdown = list;
        root.ShowPopup(list, this);
    }

    private void Choose(int index)
    {
        Root?.HidePopup(_dropdown);
        // Choosing the current entry again only closes the list.
        if (index == _selectedIndex)
        {
            return;
        }
        SelectedIndex = index;
        OnChanged.Invoke(new UIEventContext("changed", this, this, -1, default, index));
    }

    private void UpdateTitle()
    {
        if (TitleField is { } t)
        {
            t.Text = _selectedIndex >= 0 ? _items[_selectedIndex] : "";
        }
    }

    public override void Dispose()
    {
        // The list is shown through the root and not added as a child here, so it is disposed
        // separately.
        _dropdown?.Dispose();
        _dropdown = null;
        base.Dispose();
    }
}
