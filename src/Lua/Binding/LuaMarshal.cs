/*
 * Moves single values between Lua stack slots and C#. The readers look at a slot's Lua type and
 * convert or throw, while the pushers leave one value on top of the stack. Exposed objects and
 * large integers travel as 16-byte userdata, a tag followed by a payload, and Tagged is the gate
 * that tells them from other userdata. The typed methods serve compiled invokers; ToObject and
 * PushObject handle values whose type shows only at run time. Tables and functions become wrappers
 * around a reference from state.RefAt, so they outlast the stack slot.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Vorn.Lua.Native;

namespace Vorn.Lua.Binding;

/// <summary>
/// Conversions between Lua stack slots and C# values. The compiled member invokers call these directly, so each
/// is typed and does no reflection. Readers throw <see cref="LuaArgumentException"/> for values that do not fit.
/// </summary>
/// <remarks>
/// 64-bit integers: a long whose magnitude is at most 2^53 crosses as a plain Lua number, which holds it exactly;
/// a larger one crosses as an "int64" userdata holding the 64 bits, with arithmetic, comparison, concatenation and
/// tostring. Arithmetic on such values gives a plain number again once the result is back within 2^53. Readers
/// of long parameters take numbers, int64 values and decimal strings.
/// </remarks>
internal static unsafe class LuaMarshal
{
    /// <summary>
    /// Eight bytes of tag, then eight of payload: a 32-bit handle into state.Objects or the 64-bit
    /// integer itself. Tagged compares the exact size, so code that allocates such blocks must use
    /// this same size.
    /// </summary>
    public const int UserdataSize = 16;
    public const ulong ObjectMagic = 0x314A424F4E524F56; // "VORNOBJ1"
    public const ulong Int64Magic = 0x3436544E4E524F56; // "VORNNT64"
    /// <summary>
    /// 2^53 is 9007199254740992. The next integer, 9007199254740993, has no double of its own and
    /// would reach Lua as its neighbour.
    /// </summary>
    public const long ExactLimit = 1L << 53;

    // Reading

    public static bool ToBoolean(IntPtr L, int index) => LuaApi.lua_toboolean(L, index) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(IntPtr L, int index)
    {
        // lua_tonumber answers 0 both for a real zero and for a value that is not a number, so the
        // second call is needed only for 0. Numeric strings such as "12" are accepted here too.
        var d = LuaApi.lua_tonumber(L, index);
        if (d != 0 || LuaApi.lua_isnumber(L, index) != 0)
        {
            return d;
        }
        if (TryInt64(L, index, out var big))
        {
            // The nearest double is returned, so the low digits of an integer beyond 2^53 may be
            // lost.
            return big;
        }
        throw new LuaArgumentException(index, "number", TypeName(L, index));
    }

    /// <summary>
    /// The cast drops the fraction toward zero: 3.9 gives 3 and -3.9 gives -3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt32(IntPtr L, int index) => (int)ToDouble(L, index);

    /// <summary>
    /// Branches on the actual type of the slot, because going through lua_tonumber would round
    /// large integers to a double. Nil, booleans and userdata without the int64 tag drop out of the
    /// switch to the exception.
    /// </summary>
    public static long ToInt64(IntPtr L, int index)
    {
        switch (LuaApi.lua_type(L, index))
        {
            case LuaApi.TypeNumber:
                return NumberToInt64(LuaApi.lua_tonumber(L, index), index);
            case LuaApi.TypeUserdata when TryInt64(L, index, out var v):
                return v;
            case LuaApi.TypeString:
                var s = ReadString(L, index);
                // Integer parsing comes first so that "9007199254740993" keeps its last digit;
                // parsed as a double it would end in 2.
                if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
                {
                    return parsed;
                }
                // Takes the remaining numeric forms: "1e3" gives 1000, and "1.5" gives 1 once
                // NumberToInt64 drops the fraction.
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                {
                    return NumberToInt64(d, index);
                }
                break;
        }
        throw new LuaArgumentException(index, "64-bit integer", TypeName(L, index));
    }

    public static ulong ToUInt64(IntPtr L, int index)
    {
        // Strings are tried here first because ToInt64 ends at long.MaxValue. The text
        // "18446744073709551615" is therefore readable, while signed or fractional text falls
        // through to ToInt64.
        if (LuaApi.lua_type(L, index) == LuaApi.TypeString
            && ulong.TryParse(ReadString(L, index), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed))
        {
            return parsed;
        }
        var v = ToInt64(L, index);
        if (v < 0)
        {
            throw new LuaArgumentException(index, "unsigned 64-bit integer", "negative number");
        }
        return (ulong)v;
    }

    /// <summary>
    /// The range test is written as a negation so that NaN, which fails both comparisons, is
    /// rejected as well. The lower bound is included because -2^63 is long.MinValue.
    /// </summary>
    private static long NumberToInt64(double d, int index)
    {
        // 2^63 is exact as a double; anything at or beyond it has no long.
        if (!(d >= -9.2233720368547758E18 && d < 9.2233720368547758E18))
        {
            throw new LuaArgumentException(index, "64-bit integer", "number out of range");
        }
        return (long)d;
    }

    public static bool TryInt64(IntPtr L, int index, out long value)
    {
        var p = Tagged(L, index, Int64Magic);
        // The payload follows the 8-byte tag. On failure value is 0, so callers must look at the
        // returned bool to tell that from a stored number.
        value = p != null ? *(long*)(p + 8) : 0;
        return p != null;
    }

    /// <summary>The block of one of our userdata carrying <paramref name="magic"/>, or null for any other value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte* Tagged(IntPtr L, int index, ulong magic)
    {
        // The order of the tests matters. The pointer is null for values that are not userdata,
        // and the size is checked before the tag is read, so a shorter block is not read past its
        // end. Light userdata has length 0 and stops there, without its pointer being followed.
        var p = (byte*)LuaApi.lua_touserdata(L, index);
        return p != null && LuaApi.lua_objlen(L, index) == UserdataSize && *(ulong*)p == magic ? p : null;
    }

    public static string? ToStringValue(IntPtr L, int index)
    {
        var t = LuaApi.lua_type(L, index);
        if (t is LuaApi.TypeString or LuaApi.TypeNumber)
        {
            return ReadString(L, index);
        }
        // Lua numbers "no value" as -1 and nil as 0, so this comparison covers an absent argument
        // as well as an explicit nil. The other readers here use the same test.
        if (t <= LuaApi.TypeNil)
        {
            return null;
        }
        if (TryInt64(L, index, out var big))
        {
            return big.ToString(CultureInfo.InvariantCulture);
        }
        throw new LuaArgumentException(index, "string", TypeName(L, index));
    }

    /// <summary>
    /// Copies the bytes as they are, with no text decoding, because the buffer belongs to Lua and
    /// may be freed once the string is collected. Numbers are refused, unlike in ToStringValue.
    /// </summary>
    public static byte[]? ToBytes(IntPtr L, int index)
    {
        var t = LuaApi.lua_type(L, index);
        if (t == LuaApi.TypeString)
        {
            var p = LuaApi.lua_tolstring(L, index, out var length);
            return new ReadOnlySpan<byte>(p, checked((int)length)).ToArray();
        }
        if (t <= LuaApi.TypeNil)
        {
            return null;
        }
        throw new LuaArgumentException(index, "string", TypeName(L, index));
    }

    public static IntPtr ToIntPtr(IntPtr L, int index)
    {
        var t = LuaApi.lua_type(L, index);
        if (t == LuaApi.TypeLightUserdata)
        {
            return LuaApi.lua_touserdata(L, index);
        }
        if (t <= LuaApi.TypeNil)
        {
            return IntPtr.Zero;
        }
        throw new LuaArgumentException(index, "light userdata", TypeName(L, index));
    }

    /// <summary>The UTF-8 text of a string or number slot (a number slot becomes a string, as in Lua).</summary>
    public static string ReadString(IntPtr L, int index)
    {
        var p = LuaApi.lua_tolstring(L, index, out var length);
        // The explicit length keeps zero bytes inside the string. Bytes that are not valid UTF-8
        // decode to replacement characters, so binary data should be read with ToBytes.
        return p == null ? string.Empty : Encoding.UTF8.GetString(p, checked((int)length));
    }

    /// <summary>The managed object of one of our userdata, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ObjectAt(LuaState state, IntPtr L, int index)
    {
        var p = Tagged(L, index, ObjectMagic);
        // The payload is only a handle; the object itself is kept in state.Objects.
        return p != null ? state.Objects.Get(*(int*)(p + 8)) : null;
    }

    /// <summary>
    /// Reads the receiver from slot 1. Calling obj.Method(x) instead of obj:Method(x) puts x in
    /// that slot, which is why the message mentions the colon. For a struct the result is an
    /// unboxed copy, so changes to it are kept only through ReplaceSelf.
    /// </summary>
    public static T Self<T>(LuaState state, IntPtr L)
    {
        if (ObjectAt(state, L, 1) is T self)
        {
            return self;
        }
        throw new LuaArgumentException(1, LuaTypeNames.Of(typeof(T)) + " (use ':' to call methods)", TypeName(L, 1));
    }

    /// <summary>Stores the changed copy of a value-type object back into the userdata it came from.</summary>
    public static void ReplaceSelf(LuaState state, IntPtr L, object value)
    {
        var p = Tagged(L, 1, ObjectMagic);
        if (p != null)
        {
            // The handle in the userdata stays the same and the object behind it is exchanged, so
            // other Lua variables holding this userdata see the new value.
            state.Objects.Replace(*(int*)(p + 8), value);
        }
    }

    /// <summary>
    /// An exposed object of the right type is the quick path. Nil gives null, and an exposed object
    /// of another type goes straight to the exception.
    /// </summary>
    public static T? ToReference<T>(LuaState state, IntPtr L, int index) where T : class
    {
        var o = ObjectAt(state, L, index);
        if (o is T t)
        {
            return t;
        }
        if (o == null && LuaApi.lua_type(L, index) <= LuaApi.TypeNil)
        {
            return null;
        }
        if (o == null)
        {
            // The slot holds no exposed object here, so the general conversion is tried; a string
            // can fit an interface such as IComparable this way. It may create a wrapper holding a
            // Lua reference, which is disposed if it does not fit.
            var other = ToObject(state, L, index);
            if (other is T fits)
            {
                return fits; // a table or function given where its reference type is asked for
            }
            (other as IDisposable)?.Dispose();
        }
        throw new LuaArgumentException(index, LuaTypeNames.Of(typeof(T)), TypeName(L, index));
    }

    /// <summary>
    /// Nil is an error here, since a struct cannot be null; nullable parameters test for nil before
    /// they call this.
    /// </summary>
    public static T ToValue<T>(LuaState state, IntPtr L, int index) where T : struct
    {
        if (ObjectAt(state, L, index) is T t)
        {
            return t;
        }
        throw new LuaArgumentException(index, LuaTypeNames.Of(typeof(T)), TypeName(L, index));
    }

    public static LuaFunction? ToFunction(LuaState state, IntPtr L, int index)
    {
        var t = LuaApi.lua_type(L, index);
        if (t == LuaApi.TypeFunction)
        {
            // Each read makes a new wrapper with a reference of its own, so reading one function
            // twice gives two LuaFunction objects.
            return new LuaFunction(state, state.RefAt(L, index));
        }
        if (t <= LuaApi.TypeNil)
        {
            return null;
        }
        throw new LuaArgumentException(index, "function", TypeName(L, index));
    }

    public static LuaTable? ToTable(LuaState state, IntPtr L, int index)
    {
        var t = LuaApi.lua_type(L, index);
        if (t == LuaApi.TypeTable)
        {
            return new LuaTable(state, state.RefAt(L, index));
        }
        if (t <= LuaApi.TypeNil)
        {
            return null;
        }
        throw new LuaArgumentException(index, "table", TypeName(L, index));
    }

    public static Delegate? ToDelegate(LuaState state, IntPtr L, int index, Type delegateType)
    {
        var t = LuaApi.lua_type(L, index);
        if (t == LuaApi.TypeFunction)
        {
            // The cache in LuaDelegates returns the same delegate for the same function and type
            // while that delegate lives, which unsubscribing an event handler depends on.
            return state.Delegates.FromFunction(L, index, delegateType);
        }
        if (t <= LuaApi.TypeNil)
        {
            return null;
        }
        // A C# delegate that was handed to Lua earlier comes back as itself, provided that its
        // type fits.
        if (ObjectAt(state, L, index) is Delegate d && delegateType.IsInstanceOfType(d))
        {
            return d;
        }
        throw new LuaArgumentException(index, LuaTypeNames.Of(delegateType) + " or function", TypeName(L, index));
    }

    /// <summary>
    /// Collects the slots from first to argc, both included. With first 3 and argc 5 the array has
    /// three items, from slots 3, 4 and 5; with argc 2 it is empty rather than null.
    /// </summary>
    public static T[] ToParams<T>(LuaState state, IntPtr L, int first, int argc)
    {
        if (argc < first)
        {
            return [];
        }
        var items = new T[argc - first + 1];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = (T)LuaConvert.FromLua(state, L, first + i, typeof(T))!;
        }
        return items;
    }

    public static bool IsNil(IntPtr L, int index) => LuaApi.lua_type(L, index) <= LuaApi.TypeNil;

    /// <summary>Any Lua value as the C# value it stands for: numbers as double, big integers as long.</summary>
    public static object? ToObject(LuaState state, IntPtr L, int index)
    {
        switch (LuaApi.lua_type(L, index))
        {
            case LuaApi.TypeBoolean:
                return LuaApi.lua_toboolean(L, index) != 0;
            case LuaApi.TypeNumber:
                return LuaApi.lua_tonumber(L, index);
            case LuaApi.TypeString:
                return ReadString(L, index);
            case LuaApi.TypeTable:
                return new LuaTable(state, state.RefAt(L, index));
            case LuaApi.TypeFunction:
                return new LuaFunction(state, state.RefAt(L, index));
            case LuaApi.TypeUserdata:
                if (ObjectAt(state, L, index) is { } o)
                {
                    return o;
                }
                if (TryInt64(L, index, out var big))
                {
                    return big;
                }
                // Userdata with neither tag comes from elsewhere. It is kept as an opaque
                // reference that can be pushed back to Lua unchanged.
                return new LuaReference(state, state.RefAt(L, index));
            case LuaApi.TypeLightUserdata:
                return LuaApi.lua_touserdata(L, index);
            case LuaApi.TypeThread:
                return new LuaReference(state, state.RefAt(L, index));
            default:
                return null;
        }
    }

    // Pushing

    public static void PushBoolean(IntPtr L, bool value) => LuaApi.lua_pushboolean(L, value ? 1 : 0);

    public static void PushString(IntPtr L, string? value)
    {
        if (value == null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        // This is the worst case, three bytes for each char and one char to spare, so strings of
        // up to 169 chars (510 bytes) use the stack and longer ones a pooled array. The bound is
        // never zero, so even an empty string has a real buffer.
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            Span<byte> buffer = stackalloc byte[max];
            var n = Encoding.UTF8.GetBytes(value, buffer);
            fixed (byte* p = buffer)
            {
                LuaApi.lua_pushlstring(L, p, (nuint)n);
            }
            return;
        }
        // Rent may return a longer array than asked for, so the push uses n, the number of bytes
        // written, and not the array's length.
        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var n = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
            {
                LuaApi.lua_pushlstring(L, p, (nuint)n);
            }
        }
        finally
        {
            // Lua has copied the bytes by now, so the array can go back to the pool; the finally
            // block returns it even if encoding throws.
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(IntPtr L, byte[]? value)
    {
        if (value == null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        fixed (byte* p = value)
        {
            LuaApi.lua_pushlstring(L, p, (nuint)value.Length);
        }
    }

    public static void PushInt64(LuaState state, IntPtr L, long value)
    {
        // Two comparisons handle long.MinValue as well, which Math.Abs would throw on.
        if (value >= -ExactLimit && value <= ExactLimit)
        {
            LuaApi.lua_pushnumber(L, value);
            return;
        }
        var p = (byte*)LuaApi.lua_newuserdata(L, UserdataSize);
        *(ulong*)p = Int64Magic;
        *(long*)(p + 8) = value;
        // Pushes the shared metatable above the new userdata; lua_setmetatable then pops it,
        // leaving the userdata alone on top. Without the metatable the value would have no
        // arithmetic or tostring in scripts.
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, state.Int64MetatableRef);
        LuaApi.lua_setmetatable(L, -2);
    }

    public static void PushUInt64(LuaState state, IntPtr L, ulong value)
    {
        // The userdata holds a signed long, so a larger value would turn negative in Lua. It is
        // refused instead.
        if (value > long.MaxValue)
        {
            throw new OverflowException($"{value} is beyond the 64-bit integers scripts can hold");
        }
        PushInt64(state, L, (long)value);
    }

    /// <summary>Any C# value by its runtime type; objects of exposed types become userdata.</summary>
    public static void PushObject(LuaState state, IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                LuaApi.lua_pushnil(L);
                return;
            case string s:
                PushString(L, s);
                return;
            case bool b:
                PushBoolean(L, b);
                return;
            case int i:
                LuaApi.lua_pushnumber(L, i);
                return;
            case double d:
                LuaApi.lua_pushnumber(L, d);
                return;
            case float f:
                LuaApi.lua_pushnumber(L, f);
                return;
            case long l:
                PushInt64(state, L, l);
                return;
            case Enum e:
                PushEnum(state, L, e);
                return;
            case byte u8:
                LuaApi.lua_pushnumber(L, u8);
                return;
            case sbyte s8:
                LuaApi.lua_pushnumber(L, s8);
                return;
            case short s16:
                LuaApi.lua_pushnumber(L, s16);
                return;
            case ushort u16:
                LuaApi.lua_pushnumber(L, u16);
                return;
            case uint u32:
                LuaApi.lua_pushnumber(L, u32);
                return;
            case ulong u64:
                PushUInt64(state, L, u64);
                return;
            case char c:
                LuaApi.lua_pushnumber(L, c);
                return;
            case decimal m:
                LuaApi.lua_pushnumber(L, (double)m);
                return;
            case byte[] bytes:
                PushBytes(L, bytes);
                return;
            case LuaReference r:
                // Puts the original Lua value back on the stack instead of exposing the wrapper as
                // an object.
                r.Push(L);
                return;
            case IntPtr p:
                LuaApi.lua_pushlightuserdata(L, p);
                return;
            // The guard does the work: when it returns true the function is already on the stack,
            // so the body must not push again. A delegate that did not come from Lua, or whose
            // function is disposed, goes on to the default case.
            case Delegate del when state.Delegates.TryPushFunction(L, del):
                return;
            default:
                state.PushUserdata(L, value);
                return;
        }
    }

    /// <summary>
    /// An enum crosses as its number, without its name. The ulong case is separate because
    /// Convert.ToInt64 would fail on large values before PushUInt64 could report them in its own
    /// words.
    /// </summary>
    private static void PushEnum(LuaState state, IntPtr L, Enum e)
    {
        if (Enum.GetUnderlyingType(e.GetType()) == typeof(ulong))
        {
            PushUInt64(state, L, Convert.ToUInt64(e, CultureInfo.InvariantCulture));
        }
        else
        {
            PushInt64(state, L, Convert.ToInt64(e, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The Lua type name of a slot, or the exposed type name of one of our objects.</summary>
    public static string TypeName(IntPtr L, int index)
    {
        var t = LuaApi.lua_type(L, index);
        switch (t)
        {
            case LuaApi.TypeNone:
                return "no value";
            case LuaApi.TypeUserdata:
                // These names go into error messages. An exposed object is called just "object",
                // since finding its type would need the LuaState that owns the handle.
                return Tagged(L, index, Int64Magic) != null ? "int64"
                    : Tagged(L, index, ObjectMagic) != null ? "object"
                    : "userdata";
            default:
                return LuaTypeNames.OfLuaType(t);
        }
    }
}
