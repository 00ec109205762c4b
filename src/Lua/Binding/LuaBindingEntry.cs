namespace Vorn.Lua.Binding;

/// <summary>One exposed type and the dotted global name of its table.</summary>
public sealed record LuaBindingEntry(Type Type, string LuaName);
