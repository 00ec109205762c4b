using System.Collections;

namespace Vorn.Lua.Binding;

/// <summary>
/// The iteration behind Pairs() of exposed collections: dictionaries give key and value in their own order
/// (insertion order for a dictionary never removed from), other sequences a zero-based index and the item.
/// </summary>
internal sealed class LuaEnumerator
{
    private readonly IEnumerator _items;
    private readonly IDictionaryEnumerator? _entries;
    private int _index = -1;

    private LuaEnumerator(IEnumerable source)
    {
        _items = source is IDictionary d ? d.GetEnumerator() : source.GetEnumerator();
        _entries = _items as IDictionaryEnumerator;
    }

    public static LuaEnumerator Create(object collection) =>
        collection is IEnumerable e ? new LuaEnumerator(e) : throw new InvalidOperationException("not a collection");

    /// <summary>The next key, with its value as the out result; nil at the end, which ends a generic for.</summary>
    public static object? Next(LuaEnumerator enumerator, out object? value)
    {
        if (!enumerator._items.MoveNext())
        {
            value = null;
            return null;
        }
        if (enumerator._entries != null)
        {
            value = enumerator._entries.Value;
            return enumerator._entries.Key;
        }
        value = enumerator._items.Current;
        return ++enumerator._index;
    }
}
