namespace Vorn.Engine.UI;

/// <summary>
/// A list of listeners of one event of one object. <see cref="Set"/> replaces every listener (a tap handler that
/// must be the only one); a listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    // Made on the first listener: an object carries several events and most of them never get one.
    private List<UIEventCallback>? _listeners;

    public UIEvent(string type) => Type = type;

    public string Type { get; }

    public bool IsEmpty => _listeners is not { Count: > 0 };

    public void Add(UIEventCallback callback)
    {
        _listeners ??= new();
        if (!_listeners.Contains(callback))
        {
            _listeners.Add(callback);
        }
    }

    /// <summary>A listener that ignores the context.</summary>
    public void Add(Action callback) => Add(Wrap(callback));

    public void Remove(UIEventCallback callback) => _listeners?.Remove(callback);

    public void Set(UIEventCallback callback)
    {
        _listeners ??= new();
        _listeners.Clear();
        _listeners.Add(callback);
    }

    public void Set(Action callback) => Set(Wrap(callback));

    public void Clear() => _listeners?.Clear();

    internal void Invoke(UIEventContext context)
    {
        if (_listeners is not { Count: > 0 })
        {
            return;
        }
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(context);
            }
            catch (Exception e)
            {
                if (EngineHost.HasCurrent)
                {
                    EngineHost.Current.Log.Exception(e);
                }
            }
        }
    }

    // One wrapper per action so that adding the same action twice keeps one listener. Made on first use: most
    // events never get a plain action.
    private Dictionary<Action, UIEventCallback>? _wrapped;

    private UIEventCallback Wrap(Action callback)
    {
        _wrapped ??= new();
        if (!_wrapped.TryGetValue(callback, out var w))
        {
            _wrapped[callback] = w = _ => callback();
        }
        return w;
    }
}
