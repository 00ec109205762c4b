/*
 * Builds an expression tree for a method, constructor, field or property and compiles it to a
 * LuaInvoker. Convert and Push pick the LuaMarshal call from the static type while the tree is
 * built, so no type tests of theirs remain at call time. The trees share the parameter objects
 * State, L and Argc, which Lambda binds. An instance member finds its object in slot 1 and its
 * arguments from slot 2; a static one starts at slot 1. Each tree ends in the number of values it
 * pushed.
 */
using System.Linq.Expressions;
using System.Reflection;
using Vorn.Lua.Native;

namespace Vorn.Lua.Binding;

/// <summary>
/// Compiles member calls into typed delegates: each reads its arguments straight from the stack with the
/// converter of its parameter type and pushes its results with the pusher of the result type.
/// </summary>
internal static class LuaInvokerCompiler
{
    private static readonly ParameterExpression State = Expression.Parameter(typeof(LuaState), "state");
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
    private static readonly ParameterExpression Argc = Expression.Parameter(typeof(int), "argc");

    /// <summary>
    /// Walks the reflected parameters and overload.Params side by side. An out parameter consumes
    /// neither a stack slot nor an entry of Params, so Params must hold one entry, in order, for
    /// each of the others. For an instance method bool TryGet(string key, out int value), key is
    /// read from slot 2, value gets a local, and the call pushes the bool and then the int.
    /// </summary>
    public static LuaInvoker Compile(LuaOverload overload)
    {
        var method = overload.Method;
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        var byRefs = new List<ParameterExpression>();
        var args = new List<Expression>();
        var index = overload.HasSelf ? 2 : 1;
        var luaParams = overload.Params;
        var next = 0;
        foreach (var p in method.GetParameters())
        {
            if (p.ParameterType.IsByRef)
            {
                // A by-reference argument needs storage the call can write to, so it gets a local
                // of the element type, which is read again after the call to push the new value.
                var v = Expression.Variable(p.ParameterType.GetElementType()!, p.Name);
                variables.Add(v);
                byRefs.Add(v);
                args.Add(v);
                if (!p.IsOut)
                {
                    // A ref parameter starts from the caller's argument; an out parameter skips
                    // this and its local starts as the default value.
                    body.Add(Expression.Assign(v, Optional(luaParams[next++], index++)));
                }
                continue;
            }
            var lp = luaParams[next++];
            if (lp.IsParams)
            {
                // The number of elements is known only when the call happens, so the tree passes
                // the first slot and Argc and lets ToParams work out the length.
                args.Add(Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToParams), [lp.ElementType],
                    State, L, Expression.Constant(index), Argc));
                index++;
                continue;
            }
            args.Add(Optional(lp, index++));
        }

        Expression call;
        Type resultType;
        if (method is ConstructorInfo ctor)
        {
            call = Expression.New(ctor, args);
            resultType = ctor.DeclaringType!;
        }
        else
        {
            var mi = (MethodInfo)method;
            call = Expression.Call(mi.IsStatic ? null : Self(mi.DeclaringType!), mi, args);
            resultType = mi.ReturnType;
        }
        // The return value goes first and the by-reference values follow in parameter order, which
        // is the order a script receives them in. A void method pushes nothing here.
        body.Add(resultType == typeof(void) ? call : Push(resultType, call));
        foreach (var v in byRefs)
        {
            body.Add(Push(v.Type, v));
        }
        // Lua takes this many values from the top of the stack, so overload.Results must equal the
        // number of pushes above: one for a non-void result plus one for each by-reference
        // parameter.
        body.Add(Expression.Constant(overload.Results));
        return Lambda(Expression.Block(typeof(int), variables, body));
    }

    /// <summary>The default constructor of a struct that declares none.</summary>
    public static LuaInvoker CompileDefaultValue(Type type) =>
        Lambda(Expression.Block(typeof(int), Push(type, Expression.New(type)), Expression.Constant(1)));

    public static LuaInvoker CompileGetter(MemberInfo member, bool isStatic)
    {
        Expression value;
        var owner = member.DeclaringType!;
        switch (member)
        {
            case FieldInfo { IsLiteral: true } f:
                // A constant has no storage to read at run time, so its value is taken once by
                // reflection and built into the tree.
                value = Expression.Constant(f.GetValue(null), f.FieldType);
                break;
            case FieldInfo f:
                value = Expression.Field(isStatic ? null : Self(owner), f);
                break;
            case PropertyInfo p:
                value = Expression.Property(isStatic ? null : Self(owner), p);
                break;
            default:
                throw new NotSupportedException(member.ToString());
        }
        return Lambda(Expression.Block(typeof(int), Push(MemberType(member), value), Expression.Constant(1)));
    }

    public static LuaInvoker CompileSetter(MemberInfo member, bool isStatic)
    {
        var owner = member.DeclaringType!;
        var type = MemberType(member);
        // The object occupies slot 1 for an instance member, which moves the new value to slot 2.
        var value = Convert(type, isStatic ? 1 : 2);
        if (isStatic)
        {
            return Lambda(Expression.Block(typeof(int), Expression.Assign(Access(null, member), value), Expression.Constant(0)));
        }
        if (!owner.IsValueType)
        {
            // Self returns the reference itself, so the assignment reaches the shared object and
            // nothing has to be stored back.
            return Lambda(Expression.Block(typeof(int), Expression.Assign(Access(Self(owner), member), value), Expression.Constant(0)));
        }
        // A value type in Lua is a copy: change the copy and store it back in its userdata.
        var copy = Expression.Variable(owner, "copy");
        // The store comes last: if converting the new value or the property setter throws,
        // ReplaceSelf is not reached and the userdata keeps its old value. ReplaceSelf takes an
        // object, hence the boxing conversion.
        return Lambda(Expression.Block(typeof(int), [copy],
            Expression.Assign(copy, Self(owner)),
            Expression.Assign(Access(copy, member), value),
            Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ReplaceSelf), null, State, L, Expression.Convert(copy, typeof(object))),
            Expression.Constant(0)));
    }

    private static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new NotSupportedException(member.ToString()),
    };

    private static Expression Access(Expression? target, MemberInfo member) => member switch
    {
        FieldInfo f => Expression.Field(target, f),
        PropertyInfo p => Expression.Property(target, p),
        _ => throw new NotSupportedException(member.ToString()),
    };

    /// <summary>
    /// Expression trees match parameters by object identity, not by name, so the body must use
    /// these same State, L and Argc instances; a new parameter called "L" would be unbound and fail
    /// to compile.
    /// </summary>
    private static LuaInvoker Lambda(Expression body) =>
        Expression.Lambda<LuaInvoker>(body, State, L, Argc).Compile();

    private static Expression Self(Type owner) =>
        Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.Self), [owner], State, L);

    /// <summary>
    /// Wraps the read of one argument in a test of the argument count if the parameter is optional.
    /// A required parameter is read regardless, and its converter decides what an absent slot
    /// means: null for a string, an exception for a number.
    /// </summary>
    private static Expression Optional(LuaParam p, int index)
    {
        var read = Convert(p.Type, index);
        if (!p.Info.IsOptional)
        {
            return read;
        }
        // Reflection can report an enum default as its bare number, so it is turned into the enum
        // type that Expression.Constant demands. A null default covers both reference types and
        // structs declared with "= default", for which Expression.Default is right.
        var fallback = p.Info.HasDefaultValue && p.Info.DefaultValue != null
            ? Expression.Constant(p.Type.IsEnum ? Enum.ToObject(p.Type, p.Info.DefaultValue) : p.Info.DefaultValue, p.Type)
            : (Expression)Expression.Default(p.Type);
        // Only the count decides. For slot 3, two arguments give the default and three give a
        // read, so an explicit nil in slot 3 goes to the converter, which rejects it for an int.
        return Expression.Condition(Expression.GreaterThanOrEqual(Argc, Expression.Constant(index)), read, fallback);
    }

    /// <summary>Reads the slot <paramref name="index"/> as <paramref name="type"/>.</summary>
    public static Expression Convert(Type type, int index)
    {
        var i = Expression.Constant(index);
        if (type == typeof(bool))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToBoolean), null, L, i);
        }
        if (type == typeof(int))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToInt32), null, L, i);
        }
        if (type == typeof(double))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToDouble), null, L, i);
        }
        if (type == typeof(long))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToInt64), null, L, i);
        }
        if (type == typeof(ulong))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToUInt64), null, L, i);
        }
        if (type.IsEnum)
        {
            var raw = Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToInt64), null, L, i);
            // These conversions are unchecked and do not ask whether a member has the value: 257
            // for an enum based on byte becomes 1.
            return Expression.Convert(Expression.Convert(raw, Enum.GetUnderlyingType(type)), type);
        }
        if (type == typeof(float) || type == typeof(decimal))
        {
            return Expression.Convert(Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToDouble), null, L, i), type);
        }
        if (type == typeof(uint) || type == typeof(short) || type == typeof(ushort) || type == typeof(byte)
            || type == typeof(sbyte) || type == typeof(char))
        {
            // Through long so that large unsigned values keep their bits, as a C cast would.
            var whole = Expression.Convert(Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToDouble), null, L, i), typeof(long));
            // Narrowing keeps the low bits without a range check, so for a byte 300 becomes 44 and
            // -1 becomes 255. Elements of a params array take LuaConvert.FromLua instead, which
            // throws for both.
            return Expression.Convert(whole, type);
        }
        if (type == typeof(string))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToStringValue), null, L, i);
        }
        if (type == typeof(byte[]))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToBytes), null, L, i);
        }
        if (type == typeof(IntPtr))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToIntPtr), null, L, i);
        }
        if (type == typeof(object))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToObject), null, State, L, i);
        }
        if (type == typeof(LuaFunction))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToFunction), null, State, L, i);
        }
        if (type == typeof(LuaTable))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToTable), null, State, L, i);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // ToDelegate is not generic: it receives the delegate type as a constant and returns a
            // plain Delegate, so the tree has to cast the result.
            return Expression.Convert(
                Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.ToDelegate), null, State, L, i, Expression.Constant(type)), type);
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // The nil test runs first because the converter of the underlying type may throw on
            // nil. Only the chosen branch of a condition is evaluated.
            return Expression.Condition(
                Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.IsNil), null, L, i),
                Expression.Default(type),
                Expression.Convert(Convert(underlying, index), type));
        }
        // The two readers carry opposite generic constraints, struct and class, so choosing the
        // wrong one would fail while the tree is being built.
        return Expression.Call(typeof(LuaMarshal), type.IsValueType ? nameof(LuaMarshal.ToValue) : nameof(LuaMarshal.ToReference),
            [type], State, L, i);
    }

    /// <summary>Pushes <paramref name="value"/> of static type <paramref name="type"/>.</summary>
    public static Expression Push(Type type, Expression value)
    {
        if (type == typeof(bool))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushBoolean), null, L, value);
        }
        if (type == typeof(long))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushInt64), null, State, L, value);
        }
        if (type == typeof(ulong))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushUInt64), null, State, L, value);
        }
        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            // Casting a ulong above long.MaxValue to long would turn it negative, so these enums
            // go through PushUInt64, which throws for such values.
            return underlying == typeof(ulong)
                ? Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushUInt64), null, State, L, Expression.Convert(value, typeof(ulong)))
                : Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushInt64), null, State, L,
                    Expression.Convert(Expression.Convert(value, underlying), typeof(long)));
        }
        if (type == typeof(int) || type == typeof(double) || type == typeof(float) || type == typeof(uint)
            || type == typeof(short) || type == typeof(ushort) || type == typeof(byte) || type == typeof(sbyte)
            || type == typeof(char) || type == typeof(decimal))
        {
            // Integers of up to 32 bits and floats fit a double exactly; a decimal may lose
            // digits.
            return Expression.Call(typeof(LuaApi), nameof(LuaApi.lua_pushnumber), null, L, Expression.Convert(value, typeof(double)));
        }
        if (type == typeof(string))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushString), null, L, value);
        }
        if (type == typeof(byte[]))
        {
            return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushBytes), null, L, value);
        }
        // PushObject decides by the runtime type, so a property declared as object that holds an
        // int still reaches Lua as a number. Boxing a nullable gives null or the bare value, so
        // nullables need no case of their own.
        return Expression.Call(typeof(LuaMarshal), nameof(LuaMarshal.PushObject), null, State, L, Expression.Convert(value, typeof(object)));
    }
}
