/*
 * Two routes from a Type object to a value of that type. FromLua tests the type case by case and
 * hands the stack slot to the matching LuaMarshal reader; LuaMarshal.ToParams calls it for each
 * element of its array. Coerce never touches the Lua stack: LuaDelegateTarget.Result gives it the
 * first result of a call when that is not yet of the delegate's return type. Neither keeps state,
 * and value types come back boxed for the caller to cast.
 */
using System.Globalization;

namespace Vorn.Lua.Binding;

/// <summary>
/// Conversion to a type known only at run time: a Lua slot for the elements of params arrays, an already
/// converted value for the results of Lua functions behind delegates. The compiled invokers use <see cref="LuaMarshal"/>.
/// </summary>
internal static class LuaConvert
{
    public static object? FromLua(LuaState state, IntPtr L, int index, Type type)
    {
        if (type == typeof(object))
        {
            return LuaMarshal.ToObject(state, L, index);
        }
        if (type == typeof(string))
        {
            return LuaMarshal.ToStringValue(L, index);
        }
        if (type == typeof(bool))
        {
            return LuaMarshal.ToBoolean(L, index);
        }
        if (type == typeof(long))
        {
            return LuaMarshal.ToInt64(L, index);
        }
        if (type == typeof(ulong))
        {
            return LuaMarshal.ToUInt64(L, index);
        }
        if (type.IsEnum)
        {
            // Enum.ToObject accepts numbers that no member names, so the result may be an
            // undefined enum value.
            return Enum.ToObject(type, LuaMarshal.ToInt64(L, index));
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            var d = LuaMarshal.ToDouble(L, index);
            // Convert.ChangeType rounds a double to the nearest integer, so the fraction is cut
            // first: 3.9 becomes 3 for an int, not 4. A value outside the range of the target type
            // raises OverflowException.
            return type == typeof(double) ? d : Convert.ChangeType(type == typeof(float) ? d : Math.Truncate(d), type, CultureInfo.InvariantCulture);
        }
        if (type == typeof(byte[]))
        {
            return LuaMarshal.ToBytes(L, index);
        }
        if (type == typeof(LuaFunction))
        {
            return LuaMarshal.ToFunction(state, L, index);
        }
        if (type == typeof(LuaTable))
        {
            return LuaMarshal.ToTable(state, L, index);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return LuaMarshal.ToDelegate(state, L, index, type);
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // Nil has to be tested before the recursion, because the readers for numbers reject
            // it.
            return LuaMarshal.IsNil(L, index) ? null : FromLua(state, L, index, underlying);
        }
        var value = LuaMarshal.ToObject(state, L, index);
        if (value == null)
        {
            if (type.IsValueType)
            {
                // Nullable types have returned above, so a value type reaching this point has no
                // way to represent nil.
                throw new LuaArgumentException(index, LuaTypeNames.Of(type), "nil");
            }
            return null;
        }
        if (type.IsInstanceOfType(value))
        {
            return value;
        }
        (value as IDisposable)?.Dispose();
        throw new LuaArgumentException(index, LuaTypeNames.Of(type), LuaMarshal.TypeName(L, index));
    }

    /// <summary>A value already converted to C# (a call's result) made to fit a delegate's return type.</summary>
    public static object? Coerce(object? value, Type type)
    {
        if (value == null)
        {
            // Nil or a missing result gives the default value, so a delegate returning int yields
            // 0 and one returning int? yields null.
            return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
        }
        if (type.IsInstanceOfType(value))
        {
            return value;
        }
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
        {
            return Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        if (value is IConvertible && (target.IsPrimitive || target == typeof(decimal) || target == typeof(string)))
        {
            if (value is double d && target != typeof(double) && target != typeof(float) && target != typeof(decimal) && target != typeof(string))
            {
                // Cuts the fraction as FromLua does: 2.7 becomes 2 for an int, where ChangeType
                // alone would round to 3.
                value = Math.Truncate(d);
            }
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        throw new InvalidCastException($"a script returned {value.GetType().Name} where {LuaTypeNames.Of(type)} is expected");
    }
}
