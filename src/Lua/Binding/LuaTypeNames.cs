/*
 * Maps Lua type tags and C# types to the words a script author knows; LuaState also names the
 * bindings it makes on demand with the C# half.
 */
using Vorn.Lua.Native;

namespace Vorn.Lua.Binding;

/// <summary>Type names as error messages show them.</summary>
internal static class LuaTypeNames
{
    /// <summary>
    /// The fallback covers the tag lua_type gives for a stack slot past the top, so a missing
    /// argument reads differently from an explicit nil.
    /// </summary>
    public static string OfLuaType(int luaType) => luaType switch
    {
        LuaApi.TypeNil => "nil",
        LuaApi.TypeBoolean => "boolean",
        LuaApi.TypeLightUserdata => "light userdata",
        LuaApi.TypeNumber => "number",
        LuaApi.TypeString => "string",
        LuaApi.TypeTable => "table",
        LuaApi.TypeFunction => "function",
        LuaApi.TypeUserdata => "userdata",
        LuaApi.TypeThread => "thread",
        _ => "no value",
    };

    public static string Of(Type type)
    {
        if (type == typeof(string) || type == typeof(byte[]))
        {
            return "string";
        }
        if (type == typeof(bool))
        {
            return "boolean";
        }
        // bool is primitive too, so its test must come first; char also lands here.
        if (type.IsPrimitive || type == typeof(decimal) || type.IsEnum)
        {
            return "number";
        }
        if (type == typeof(LuaFunction))
        {
            return "function";
        }
        if (type == typeof(LuaTable))
        {
            return "table";
        }
        if (type.IsGenericType)
        {
            // Dictionary<string, List<int>> has the name "Dictionary`2" and gives
            // "Dictionary<string, List<number>>"; a type nested in a generic one, such as
            // KeyCollection, can lack the tick.
            var name = type.Name;
            var tick = name.IndexOf('`');
            return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
        }
        // FullName is null for a generic type parameter, and joins nested types with '+'.
        return (type.FullName ?? type.Name).Replace('+', '.');
    }
}
