namespace Vorn.Engine.UI;

/// <summary>
/// A named page selector of a component: the selected page decides, through the gears of the component's
/// children, what shows and where. Pages are addressed by index or by name.
/// </summary>
public sealed class UIController
{
    private readonly List<string> _pageNames = new();
    private readonly List<UIGear> _gears = new();
    private int _selectedIndex = -1;

    public UIController(string name, IEnumerable<string>? pageNames = null)
    {
        Name = name;
        if (pageNames != null)
        {
            _pageNames.AddRange(pageNames);
        }
        if (_pageNames.Count > 0)
        {
            _selectedIndex = 0;
        }
        OnChanged = new UIEvent("changed");
    }

    public string Name { get; }

    public UIComponent? Owner { get; internal set; }

    public int PageCount => _pageNames.Count;

    public IReadOnlyList<string> PageNames => _pageNames;

    public int PreviousIndex { get; private set; } = -1;

    /// <summary>Raised after the page changed, with the controller as the event data.</summary>
    public UIEvent OnChanged { get; }

    /// <summary>The selected page; an index outside the pages is ignored and logged.</summary>
    public int SelectedIndex
    {
        get => _selectedIndex;
        set
        {
            if (value == _selectedIndex)
            {
                return;
            }
            if (value < 0 || value >= _pageNames.Count)
            {
                if (EngineHost.HasCurrent)
                {
                    EngineHost.Current.Log.Write(LogType.Warning, $"controller '{Name}' of {Owner}: no page {value} (it has {_pageNames.Count})");
                }
                return;
            }
            PreviousIndex = _selectedIndex;
            _selectedIndex = value;
            foreach (var gear in _gears.ToArray())
            {
                gear.Apply();
            }
            if (Owner != null)
            {
                OnChanged.Invoke(new UIEventContext("changed", Owner, Owner, -1, default, this));
            }
        }
    }

    /// <summary>The name of the selected page; setting an unknown name changes nothing.</summary>
    public string? SelectedPage
    {
        get => _selectedIndex >= 0 ? _pageNames[_selectedIndex] : null;
        set
        {
            var i = value == null ? -1 : _pageNames.IndexOf(value);
            if (i >= 0)
            {
                SelectedIndex = i;
            }
        }
    }

    public void AddPage(string name) => _pageNames.Add(name);

    public int GetPageIndex(string name) => _pageNames.IndexOf(name);

    public bool HasPage(string name) => _pageNames.Contains(name);

    internal void Register(UIGear gear) => _gears.Add(gear);

    /// <summary>Applies every gear for the selected page (after a component has been built).</summary>
    internal void ApplyGears()
    {
        foreach (var gear in _gears.ToArray())
        {
            gear.Apply();
        }
    }

    internal void Unregister(UIGear gear) => _gears.Remove(gear);
}
