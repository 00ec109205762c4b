namespace Vorn.Engine.UI;

/// <summary>Objects built from package items, kept for reuse by address instead of being built again.</summary>
public sealed class UIObjectPool
{
    private readonly Dictionary<string, Stack<UIObject>> _free = new(StringComparer.Ordinal);

    public int Count => _free.Values.Sum(s => s.Count);

    /// <summary>A pooled object of the address, or a new one; null when the address names no item.</summary>
    public UIObject? Get(string url)
    {
        if (_free.TryGetValue(url, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.IsDisposed)
                {
                    return o;
                }
            }
        }
        return EngineHost.Current.UI.Packages.CreateObjectFromURL(url);
    }

    public void Return(UIObject obj)
    {
        var url = obj.PackageItem?.Url;
        if (url == null)
        {
            obj.Dispose();
            return;
        }
        obj.RemoveFromParent();
        if (!_free.TryGetValue(url, out var stack))
        {
            _free[url] = stack = new Stack<UIObject>();
        }
        stack.Push(obj);
    }

    public void Clear()
    {
        foreach (var stack in _free.Values)
        {
            foreach (var o in stack)
            {
                o.Dispose();
            }
        }
        _free.Clear();
    }
}
