/*
 * Decides how a .NET parameter accepts Lua values and how closely a given stack value fits it.
 * KindOf sorts the parameter's type into a LuaParamKind when LuaOverload builds its parameter
 * list, and Score uses that kind when a call must choose between overloads. LuaOverload.Score sums
 * the result over the arguments and LuaMethodGroup keeps the highest sum, so the scores matter
 * only relative to each other. A group with a single overload is called without scoring.
 */
using System.Reflection;
using Vorn.Lua.Native;

namespace Vorn.Lua.Binding;

/// <summary>One parameter that takes a Lua argument (out parameters take none).</summary>
internal sealed class LuaParam
{
    public LuaParam(ParameterInfo info, Type type, bool isParams)
    {
        Info = info;
        Type = type;
        IsParams = isParams;
        ElementKind = isParams ? KindOf(type.GetElementType()!) : KindOf(type);
        // LuaOverload counts back over trailing optional parameters to find its minimum, so (int,
        // params object[]) takes one argument or more.
        Optional = info.IsOptional || isParams;
    }

    public ParameterInfo Info { get; }
    public Type Type { get; }
    public bool IsParams { get; }
    public bool Optional { get; }

    /// <summary>The kind of the parameter, or of each element of a params array.</summary>
    public LuaParamKind ElementKind { get; }

    public Type ElementType => IsParams ? Type.GetElementType()! : Type;

    /// <summary>
    /// The order of the tests matters: long and ulong are also primitives, and enums and nullables
    /// are also value types, so each is caught before the broader test.
    /// </summary>
    public static LuaParamKind KindOf(Type t)
    {
        if (t == typeof(bool))
        {
            return LuaParamKind.Boolean;
        }
        if (t == typeof(long) || t == typeof(ulong))
        {
            return LuaParamKind.Int64;
        }
        // IntPtr and UIntPtr count as primitives in .NET, so they are excluded here; IntPtr
        // becomes Pointer below and UIntPtr falls through to Value.
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr) || t == typeof(decimal) || t.IsEnum)
        {
            return LuaParamKind.Number;
        }
        if (t == typeof(string))
        {
            return LuaParamKind.String;
        }
        if (t == typeof(byte[]))
        {
            return LuaParamKind.Bytes;
        }
        if (t == typeof(LuaFunction))
        {
            return LuaParamKind.Function;
        }
        if (t == typeof(LuaTable))
        {
            return LuaParamKind.Table;
        }
        if (t == typeof(IntPtr))
        {
            return LuaParamKind.Pointer;
        }
        if (t == typeof(object))
        {
            return LuaParamKind.Object;
        }
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            return LuaParamKind.Delegate;
        }
        if (Nullable.GetUnderlyingType(t) != null)
        {
            return LuaParamKind.Nullable;
        }
        return t.IsValueType ? LuaParamKind.Value : LuaParamKind.Reference;
    }

    /// <summary>How well the value at a slot fits: higher is closer, -1 does not fit.</summary>
    private static bool IsWhole(Type type) =>
        Type.GetTypeCode(Nullable.GetUnderlyingType(type) ?? type) is TypeCode.Byte or TypeCode.SByte or TypeCode.Int16
            or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32;

    /// <summary>
    /// Gives 3 for a natural match, 2 for a looser one, 1 for nil or a conversion, and -1 for no
    /// fit. On equal sums the overload listed first wins, since the group replaces its best only on
    /// a higher score.
    /// </summary>
    public static int Score(LuaState state, IntPtr L, int index, LuaParamKind kind, Type type)
    {
        var t = LuaApi.lua_type(L, index);
        switch (kind)
        {
            case LuaParamKind.Boolean:
                return t == LuaApi.TypeBoolean ? 3 : t == LuaApi.TypeNil ? 1 : -1;
            case LuaParamKind.Number:
                if (t == LuaApi.TypeNumber)
                {
                    // A fraction still fits a whole-number parameter, but an overload taking a fraction fits better.
                    return IsWhole(type) && LuaApi.lua_tonumber(L, index) % 1 != 0 ? 2 : 3;
                }
                // A numeric string such as "10" scores 1, so an overload taking a string, which
                // scores 3, wins over one taking a number.
                return t == LuaApi.TypeString && LuaApi.lua_isnumber(L, index) != 0 ? 1
                    : LuaMarshal.TryInt64(L, index, out _) ? 2 : -1;
            case LuaParamKind.Int64:
                return t == LuaApi.TypeNumber || LuaMarshal.TryInt64(L, index, out _) ? 3
                    : t == LuaApi.TypeString && LuaApi.lua_isnumber(L, index) != 0 ? 1 : -1;
            case LuaParamKind.String:
            case LuaParamKind.Bytes:
                return t == LuaApi.TypeString ? 3 : t is LuaApi.TypeNil or LuaApi.TypeNumber ? 1 : -1;
            case LuaParamKind.Function:
                return t == LuaApi.TypeFunction ? 3 : t == LuaApi.TypeNil ? 1 : -1;
            case LuaParamKind.Table:
                return t == LuaApi.TypeTable ? 3 : t == LuaApi.TypeNil ? 1 : -1;
            case LuaParamKind.Pointer:
                return t == LuaApi.TypeLightUserdata ? 3 : t == LuaApi.TypeNil ? 1 : -1;
            case LuaParamKind.Delegate:
                if (t == LuaApi.TypeFunction)
                {
                    return 3;
                }
                return t == LuaApi.TypeNil ? 1 : type.IsInstanceOfType(LuaMarshal.ObjectAt(state, L, index)) ? 3 : -1;
            case LuaParamKind.Object:
                // Anything present fits, but at the lowest score, so a string argument picks a
                // string overload (3) over an object one (1).
                return t == LuaApi.TypeNone ? -1 : 1;
            case LuaParamKind.Reference:
                if (t == LuaApi.TypeNil)
                {
                    return 1;
                }
                var o = LuaMarshal.ObjectAt(state, L, index);
                // An exact type beats a base class or interface: a Derived object scores 3 for a
                // Derived parameter and 2 for a Base one.
                return o == null || !type.IsInstanceOfType(o) ? -1 : o.GetType() == type ? 3 : 2;
            case LuaParamKind.Value:
                // IsInstanceOfType is false for null, so a slot holding no host object does not
                // fit a struct.
                return type.IsInstanceOfType(LuaMarshal.ObjectAt(state, L, index)) ? 3 : -1;
            case LuaParamKind.Nullable:
                if (t == LuaApi.TypeNil)
                {
                    return 1;
                }
                var u = Nullable.GetUnderlyingType(type)!;
                // A present value scores as the underlying type would: 2.5 against int? gives 2,
                // as against int.
                return Score(state, L, index, KindOf(u), u);
            default:
                return -1;
        }
    }
}
