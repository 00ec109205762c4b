namespace Vorn.Lua.Binding;

/// <summary>
/// The types one area of the client exposes to the scripts, with the global name each is reached by.
/// A nested type is exposed only when listed itself (after the type it is declared in), as a field of that
/// type's table; nothing comes along unasked.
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
        if (luaName == null && type.DeclaringType is { } outer && _entries.All(e => e.Type != outer))
        {
            // Its table would be replaced by the outer type's, registered later under the same name.
            throw new ArgumentException($"nested type {type} is listed before {outer}, the type it is declared in", nameof(type));
        }
        _entries.Add(new LuaBindingEntry(type, luaName ?? (type.FullName ?? type.Name).Replace('+', '.')));
        return this;
    }
}
