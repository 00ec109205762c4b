namespace Vorn.Lua.Runtime;

/// <summary>
/// The managed objects that Lua userdata stand for, by handle. A reference object has at most one live
/// userdata at a time (so scripts can compare and key by it); value types get a fresh copy per push.
/// </summary>
internal sealed class LuaObjectTable
{
    private object?[] _items = new object?[256];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _next = 1; // 0 is never a handle
    private readonly Dictionary<object, int> _byReference = new(ReferenceEqualityComparer.Instance);

    public int Live { get; private set; }

    public int Add(object value)
    {
        int handle;
        if (_freeCount > 0)
        {
            handle = _free[--_freeCount];
        }
        else
        {
            handle = _next++;
            if (handle >= _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }
        _items[handle] = value;
        Live++;
        return handle;
    }

    public object? Get(int handle) => (uint)handle < (uint)_items.Length ? _items[handle] : null;

    public void Replace(int handle, object value)
    {
        if ((uint)handle < (uint)_items.Length && _items[handle] != null)
        {
            _items[handle] = value;
        }
    }

    public void Free(int handle)
    {
        if ((uint)handle >= (uint)_items.Length || _items[handle] is not { } value)
        {
            return;
        }
        _items[handle] = null;
        Live--;
        if (!value.GetType().IsValueType && _byReference.TryGetValue(value, out var current) && current == handle)
        {
            _byReference.Remove(value);
        }
        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, _free.Length * 2);
        }
        _free[_freeCount++] = handle;
    }

    public bool TryGetHandle(object value, out int handle) => _byReference.TryGetValue(value, out handle);

    public void SetHandle(object value, int handle) => _byReference[value] = handle;
}
