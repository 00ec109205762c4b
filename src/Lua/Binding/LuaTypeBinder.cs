/*
 * Turns a .NET type into Lua tables that scripts can index and call. Bind registers a
 * LuaTypeBinding, then fills an enum table directly, or builds the instance metatable first and
 * the type table second, because the metatable is then linked to the type table. Reflection
 * helpers select the members, and each chosen method, accessor or constructor becomes a
 * LuaCallable pushed through the state. The work runs on the state's main thread stack, where
 * absolute slots taken from the starting top address the tables, so each step must leave the stack
 * at the height the next one expects.
 */
using System.Collections;
using System.Reflection;
using Vorn.Lua.Native;
using Vorn.Lua.Runtime;

namespace Vorn.Lua.Binding;

/// <summary>
/// Reads an exposed type by reflection, once, and builds its Lua side: the instance metatable with its method,
/// getter and setter tables, and the type table with constructors ("New") and statics. Nested types are bound
/// only where a list names them.
/// Member calls are compiled on first use; nothing reflects per call.
/// </summary>
internal static class LuaTypeBinder
{
    private const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// FlattenHierarchy brings in public statics of base classes, which reflection otherwise leaves
    /// out.
    /// </summary>
    private const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// Builds the binding and leaves its type table on the stack when <paramref name="withTypeTable"/> is set.
    /// </summary>
    public static LuaTypeBinding Bind(LuaState state, Type type, string name, bool withTypeTable, bool opaque = false)
    {
        var L = state.MainThread;
        var binding = new LuaTypeBinding(type, name);
        // The binding is handed to the state before its registry references are filled in below.
        state.AddBinding(binding);
        // Room for the whole build; the InstanceMeta helper alone needs nine arguments on the
        // stack at once.
        LuaApi.lua_checkstack(L, 16);

        if (type.IsEnum)
        {
            LuaApi.lua_createtable(L, 0, 8);
            var names = Enum.GetNames(type);
            // GetNames and GetValuesAsUnderlyingType use the same order, so index i pairs a name
            // with its value, also where two names share one value. The values are boxed integers,
            // not enum objects.
            var values = Enum.GetValuesAsUnderlyingType(type);
            for (var i = 0; i < names.Length; i++)
            {
                LuaMarshal.PushString(L, names[i]);
                LuaMarshal.PushObject(state, L, values.GetValue(i));
                LuaApi.lua_rawset(L, -3);
            }
            // luaL_ref pops what it stores, so a copy is referenced and the table itself stays for
            // the caller.
            LuaApi.lua_pushvalue(L, -1);
            binding.TypeTableRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
            if (!withTypeTable)
            {
                // Pops the table when the caller did not ask for it; the registry reference keeps
                // it alive.
                LuaApi.lua_settop(L, -2);
            }
            return binding;
        }

        // Reflection shows a C# static class as both abstract and sealed. It has no instances, so
        // it gets no instance metatable.
        var isStaticClass = type.IsAbstract && type.IsSealed;
        if (!isStaticClass)
        {
            BuildInstanceMetatable(state, binding, opaque);
        }
        if (withTypeTable)
        {
            BuildTypeTable(state, binding);
            if (binding.MetatableRef > 0)
            {
                // mt.__statics = type table: the instance's __index falls back to it.
                LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, binding.MetatableRef);
                LuaMarshal.PushString(L, "__statics");
                // With the metatable and the key above it, the type table is at -3. Once its copy
                // is pushed, -3 is the metatable, which is what rawset writes to.
                LuaApi.lua_pushvalue(L, -3);
                LuaApi.lua_rawset(L, -3);
                // Pops only the metatable, so the type table is back on top for the caller.
                LuaApi.lua_settop(L, -2);
            }
        }
        return binding;
    }

    /// <summary>
    /// Lays out the nine arguments of the InstanceMeta helper in slots top + 1 to top + 9, stores
    /// the finished metatable in the registry and restores the stack. Each step between must push
    /// exactly its own arguments, since the helper reads them by position.
    /// </summary>
    private static void BuildInstanceMetatable(LuaState state, LuaTypeBinding binding, bool opaque)
    {
        var L = state.MainThread;
        var type = binding.Type;
        var isDelegate = typeof(Delegate).IsAssignableFrom(type);
        var top = LuaApi.lua_gettop(L);

        LuaApi.lua_createtable(L, 0, 0); // mt
        // The next table must land in slot top + 2, so this call has to leave the stack height as
        // it found it.
        state.PushCollectorHooks(L, top + 1);
        LuaApi.lua_createtable(L, 0, 16); // methods
        LuaApi.lua_createtable(L, 0, 16); // getters
        LuaApi.lua_createtable(L, 0, 8); // setters
        var methods = top + 2;
        var getters = top + 3;
        var setters = top + 4;

        // An opaque type exposes only its parameterless ToString: no properties, fields, indexers
        // or enumeration.
        var members = opaque ? [] : InstanceMembers(type).ToList();
        var methodList = opaque
            ? type.GetMethods(InstanceFlags).Where(m => m.Name == nameof(ToString) && m.GetParameters().Length == 0)
            : Methods(members);
        if (isDelegate)
        {
            // Delegates keep only these two, so the other public methods inherited from Delegate
            // and Object stay out of the method table.
            methodList = methodList.Where(m => m.Name is "Invoke" or nameof(ToString));
        }
        AddMethods(state, binding, methodList, hasSelf: true, methods);

        if (!opaque && !isDelegate)
        {
            foreach (var member in Accessible(members))
            {
                AddAccessors(state, binding, member, isStatic: false, getters, setters);
            }
        }

        // Indexer: iget and iset, or nil.
        var indexers = opaque || isDelegate
            ? []
            : members.OfType<PropertyInfo>().Where(p => p.GetIndexParameters().Length == 1).ToList();
        // Indexers with different key types, such as this[int] and this[string], become overloads
        // of one callable, and the key passed by the script selects between them.
        PushIndexer(state, binding, indexers.Select(p => p.GetMethod).OfType<MethodInfo>().Where(m => m.IsPublic), "get_Item");
        PushIndexer(state, binding, indexers.Select(p => p.SetMethod).OfType<MethodInfo>().Where(m => m.IsPublic), "set_Item");

        LuaMarshal.PushString(L, binding.Name);
        // A string is a sequence of chars to .NET, but is not given enumerator functions here.
        var enumerable = !opaque && typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string);
        if (enumerable)
        {
            state.PushEnumeratorFunctions(L);
        }
        else
        {
            // Two nils stand in for pairsfn and nextfn, keeping the argument count at nine.
            LuaApi.lua_pushnil(L);
            LuaApi.lua_pushnil(L);
        }
        // instancemeta(mt, methods, getters, setters, iget, iset, name, pairsfn, nextfn) -> mt
        state.CallHelper(LuaHelper.InstanceMeta, 9, 1, top + 1);
        binding.MetatableRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        // luaL_ref has already popped the metatable; this sets the height back to where the method
        // started.
        LuaApi.lua_settop(L, top);
    }

    /// <summary>
    /// Pushes exactly one value, a callable or nil, so the helper's later arguments keep their
    /// positions. Nil also covers indexers whose signature is not supported.
    /// </summary>
    private static void PushIndexer(LuaState state, LuaTypeBinding binding, IEnumerable<MethodInfo> accessors, string name)
    {
        var L = state.MainThread;
        var list = accessors.Where(Supported).ToList();
        if (list.Count == 0)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        var group = new LuaMethodGroup(state, binding.Name + "." + name, hasSelf: true,
            list.Select(m => new LuaOverload(m, hasSelf: true)).ToList());
        state.PushCallable(L, group);
    }

    /// <summary>
    /// Leaves the finished type table on top of the stack, with a registry reference to it in the
    /// binding.
    /// </summary>
    private static void BuildTypeTable(LuaState state, LuaTypeBinding binding)
    {
        var L = state.MainThread;
        var type = binding.Type;
        var top = LuaApi.lua_gettop(L);
        LuaApi.lua_createtable(L, 0, 16); // t
        LuaApi.lua_createtable(L, 0, 8); // getters
        LuaApi.lua_createtable(L, 0, 8); // setters
        var t = top + 1;
        var getters = top + 2;
        var setters = top + 3;

        var isDelegate = typeof(Delegate).IsAssignableFrom(type);
        // Delegate and MulticastDelegate are abstract bases with no signature of their own, so a
        // script function cannot be turned into one.
        if (isDelegate && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            // New(f): the callback of this type over a script function. Handed back to a script it is the
            // function itself; handed to native code it is the delegate.
            var newCallable = new LuaNativeFunction(state, binding.Name + ".New", l =>
            {
                if (LuaApi.lua_type(l, 1) != LuaApi.TypeFunction)
                {
                    throw new LuaArgumentException(1, "function", LuaMarshal.TypeName(l, 1));
                }
                LuaMarshal.PushObject(state, l, LuaMarshal.ToDelegate(state, l, 1, type));
                return 1;
            });
            LuaMarshal.PushString(L, "New");
            state.PushWrapped(L, newCallable, -1, 1);
            LuaApi.lua_rawset(L, t);
        }
        // Interfaces are abstract to reflection too, so neither they nor abstract or static
        // classes get a New.
        if (!isDelegate && !type.IsAbstract)
        {
            var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(Supported)
                .Select(c => new LuaOverload(c, hasSelf: false)).ToList();
            // Reflection lists no constructor for a struct that declares none, so value types are
            // let in here with an empty list. A class without a usable public constructor gets no
            // New.
            if (ctors.Count > 0 || type.IsValueType)
            {
                LuaCallable newCallable;
                int arity;
                // Taken when no declared constructor accepts an empty argument list as its whole
                // signature. For a struct with only a (float, float) constructor, New() gives the
                // zero value and New(1, 2) goes to the group.
                if (ctors.Count == 0 || type.IsValueType && ctors.All(c => c.Params.Length > 0))
                {
                    // A struct always has its zero value; offer it beside the declared constructors.
                    var zero = LuaInvokerCompiler.CompileDefaultValue(type);
                    var group = ctors.Count == 0 ? null : new LuaMethodGroup(state, binding.Name + ".New", false, ctors);
                    newCallable = new LuaNativeFunction(state, binding.Name + ".New",
                        l => LuaApi.lua_gettop(l) == 0 || group == null ? zero(state, l, 0) : group.Invoke(l));
                    // The wrapper must accept no arguments as well as the constructors' own
                    // counts, so its arity cannot be fixed.
                    arity = -1;
                }
                else
                {
                    var group = new LuaMethodGroup(state, binding.Name + ".New", hasSelf: false, ctors);
                    newCallable = group;
                    // If every constructor takes exactly two arguments this is 2; with counts of
                    // one and two it is -1, for varargs.
                    arity = group.WrapperArity;
                }
                LuaMarshal.PushString(L, "New");
                state.PushWrapped(L, newCallable, arity, 1);
                LuaApi.lua_rawset(L, t);
            }
        }

        if (!isDelegate)
        {
            var statics = StaticMembers(type).ToList();
            // Statics take no self, so their first Lua argument is the first parameter.
            AddMethods(state, binding, Methods(statics), hasSelf: false, t);
            foreach (var member in Accessible(statics))
            {
                AddAccessors(state, binding, member, isStatic: true, getters, setters);
            }
        }

        LuaMarshal.PushString(L, binding.Name);
        // typemeta(t, getters, setters, name) -> t
        state.CallHelper(LuaHelper.TypeMeta, 4, 1, top + 1);
        // The copy is consumed by luaL_ref; the table below it is what Bind returns on the stack
        // or links to the metatable.
        LuaApi.lua_pushvalue(L, -1);
        binding.TypeTableRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>Sets one wrapped function per method name, over its overloads, on the table at <paramref name="table"/>.</summary>
    private static void AddMethods(LuaState state, LuaTypeBinding binding, IEnumerable<MethodInfo> methods, bool hasSelf, int table)
    {
        var L = state.MainThread;
        foreach (var group in Groups(methods))
        {
            // Groups yields no empty group, which the arity and results getters rely on when they
            // read the first overload.
            var callable = new LuaMethodGroup(state, binding.Name + "." + group.Key, hasSelf,
                group.Select(m => new LuaOverload(m, hasSelf)).ToList());
            LuaMarshal.PushString(L, group.Key);
            state.PushWrapped(L, callable, callable.WrapperArity, callable.WrapperResults);
            LuaApi.lua_rawset(L, table);
        }
    }

    /// <summary>Plain methods and event accessors (add_/remove_); other special-name methods are left out.</summary>
    private static IEnumerable<MethodInfo> Methods(List<MemberInfo> members)
    {
        // Compilers mark event accessors as special names, like property accessors. Collecting
        // them here lets the filter below keep add_ and remove_ while dropping get_ and set_.
        var eventAccessors = new HashSet<MethodInfo>(members.OfType<EventInfo>()
            .SelectMany(e => new[] { e.AddMethod, e.RemoveMethod }).OfType<MethodInfo>());
        return members.OfType<MethodInfo>().Where(m => !m.IsSpecialName || eventAccessors.Contains(m));
    }

    private static void AddAccessors(LuaState state, LuaTypeBinding binding, MemberInfo member, bool isStatic, int getters, int setters)
    {
        var L = state.MainThread;
        // A property needs a public accessor for each direction, so one with a private setter is
        // read-only to scripts. Constants and readonly fields get a getter but no setter.
        var (canRead, canWrite) = member switch
        {
            PropertyInfo p => (p.GetMethod is { IsPublic: true }, p.SetMethod is { IsPublic: true }),
            FieldInfo f => (true, !f.IsInitOnly && !f.IsLiteral),
            _ => (false, false),
        };
        var fullName = binding.Name + "." + member.Name;
        if (canRead)
        {
            LuaMarshal.PushString(L, member.Name);
            // The getter is passed as a lambda that compiles it, so the accessor can put off that
            // cost until it is needed.
            state.PushCallable(L, new LuaAccessor(state, fullName, !isStatic, () => LuaInvokerCompiler.CompileGetter(member, isStatic)));
            LuaApi.lua_rawset(L, getters);
        }
        if (canWrite)
        {
            LuaMarshal.PushString(L, member.Name);
            state.PushCallable(L, new LuaAccessor(state, fullName, !isStatic, () => LuaInvokerCompiler.CompileSetter(member, isStatic)));
            LuaApi.lua_rawset(L, setters);
        }
    }

    private static IEnumerable<MemberInfo> InstanceMembers(Type type)
    {
        IEnumerable<MemberInfo> members = type.GetMembers(InstanceFlags);
        if (type.IsInterface)
        {
            // Reflection on an interface omits members of the interfaces it extends; IList<T>, for
            // instance, would lack Count from ICollection<T>. The type's own members come first,
            // and MoreDerived keeps the earlier of two equal interface signatures.
            members = members.Concat(type.GetInterfaces().SelectMany(i => i.GetMembers(InstanceFlags)));
        }
        return members;
    }

    /// <summary>
    /// Operator methods, such as op_Addition, are dropped by name.
    /// </summary>
    private static IEnumerable<MemberInfo> StaticMembers(Type type) =>
        type.GetMembers(StaticFlags).Where(m => m is not MethodInfo { Name: var n } || !n.StartsWith("op_", StringComparison.Ordinal));

    /// <summary>Properties (not indexers) and fields, the most derived one where a name is hidden.</summary>
    private static IEnumerable<MemberInfo> Accessible(IEnumerable<MemberInfo> members) =>
        members.Where(m => m is PropertyInfo p && p.GetIndexParameters().Length == 0 && Supported(p.PropertyType)
                           || m is FieldInfo f && Supported(f.FieldType))
            .GroupBy(m => m.Name)
            .Select(g => g.Aggregate(MoreDerived));

    /// <summary>Methods by name; a signature hidden by a derived class keeps only the derived method.</summary>
    private static IEnumerable<IGrouping<string, MethodInfo>> Groups(IEnumerable<MethodInfo> methods) =>
        methods.Where(Supported)
            .GroupBy(m => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) + ")")
            .Select(g => g.Aggregate(MoreDerived))
            .GroupBy(m => m.Name);

    /// <summary>
    /// Returns b only when its declaring class derives from that of a; otherwise a stays. If
    /// Derived hides Base.Name, the Derived member wins in either order.
    /// </summary>
    private static T MoreDerived<T>(T a, T b) where T : MemberInfo =>
        b.DeclaringType != null && a.DeclaringType != null && b.DeclaringType.IsSubclassOf(a.DeclaringType) ? b : a;

    /// <summary>
    /// A script has no way to supply type arguments, so open generic methods are out, as are
    /// methods returning by reference. Ref and out parameters are allowed and judged by the type
    /// they refer to.
    /// </summary>
    private static bool Supported(MethodBase m)
    {
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters)
        {
            return false;
        }
        if (m is MethodInfo mi && mi.ReturnType != typeof(void) && (mi.ReturnType.IsByRef || !Supported(mi.ReturnType)))
        {
            return false;
        }
        return m.GetParameters().All(p => Supported(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType));
    }

    /// <summary>
    /// Pointers and by-ref-like types such as Span&lt;T&gt; cannot be boxed, so a member that uses
    /// one in its signature is left out of the binding.
    /// </summary>
    private static bool Supported(Type t) =>
        !t.IsPointer && !t.IsByRefLike && !t.IsByRef && !t.ContainsGenericParameters && t != typeof(TypedReference);
}
