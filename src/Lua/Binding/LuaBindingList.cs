namespace Vorn.Lua.Binding;

/// <summary>
/// The types one area of the client exposes to the scripts, with the global name each is reached by.
/// Public nested types of a listed type come with it, reached as fields of its table.
/// </summary>
public sealed class LuaBindingList
{
    private readonly List<LuaBindingEntry> _entries = [];

    public LuaBindingList(string area)
    {
        Area = area;
    }

    public string Area { get; }

    public IReadOnlyList<LuaBindingEntry> Entries => _entries;

    /// <summary>Adds a type; its global name defaults to its full name ("Vorn.Net.CNetMessage").</summary>
    public LuaBindingList Add<T>(string? luaName = null) => Add(typeof(T), luaName);

    public LuaBindingList Add(Type type, string? luaName = null)
    {
        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException($"open generic type {type} cannot be exposed", nameof(type));
        }
        if (luaName == null && type.IsGenericType)
        {
            throw new ArgumentException($"generic type {type} needs a Lua name", nameof(type));
        }
        _entries.Add(new LuaBindingEntry(type, luaName ?? (type.FullName ?? type.Name).Replace('+', '.')));
        return this;
    }
}
