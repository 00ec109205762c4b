namespace Vorn.Lua.Binding;

/// <summary>What one exposed type became in Lua: the metatable of its objects and the table of its statics.</summary>
internal sealed class LuaTypeBinding
{
    public LuaTypeBinding(Type type, string name)
    {
        Type = type;
        Name = name;
    }

    public Type Type { get; }
    public string Name { get; }

    /// <summary>Registry reference of the instance metatable, or none for enums and static classes.</summary>
    public int MetatableRef { get; set; } = Native.LuaApi.NoRef;

    /// <summary>Registry reference of the type table (statics, "New", nested types, enum values).</summary>
    public int TypeTableRef { get; set; } = Native.LuaApi.NoRef;
}
