using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Vorn.Engine;
using Vorn.Lua.Binding;
using Vorn.Lua.Native;
using Vorn.Lua.Runtime;

namespace Vorn.Lua;

/// <summary>
/// One embedded Lua 5.1 runtime, used from the thread that made it. Every call into Lua runs under a protected
/// call with a traceback handler: a script error is logged with its traceback, the caller gets null and
/// <see cref="LastError"/>, and the next call works. Host functions called by Lua never raise: they hand an error
/// marker to a small Lua wrapper that raises, so no Lua error unwinds through managed frames.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    private const string StackTraceback = "\nstack traceback:";

    private readonly IntPtr _L;
    private readonly int _ownerThread;
    private readonly IntPtr _marker;
    private readonly LuaStateOptions _options;
    private readonly int[] _helpers = new int[Enum.GetValues<LuaHelper>().Length];
    private readonly List<GCHandle> _handles = [];
    private readonly Dictionary<Type, LuaTypeBinding> _registered = [];
    private readonly Dictionary<Type, LuaTypeBinding> _resolved = [];
    // Listed types waiting to be bound: by type, by dotted name, nested ones by their outer type's name, and
    // the namespace tables they wait in (a registry reference and the names waiting there).
    private readonly Dictionary<Type, LuaBindingEntry> _lazyTypes = [];
    private readonly Dictionary<string, LuaBindingEntry> _lazyNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LuaBindingEntry>> _lazyNested = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int TableRef, Dictionary<string, LuaBindingEntry> Names)> _lazySpaces = new(StringComparer.Ordinal);
    private readonly Dictionary<(int Arity, int Results), int> _wrapperFactories = [];
    private readonly Dictionary<string, string[]> _nameParts = [];
    private readonly int _cacheRef;
    private readonly int _collectorRef;
    private readonly int _equalsRef;
    private readonly int _pairsRef;
    private readonly int _nextRef;
    private int _depth;
    private Exception? _callbackException;
    private bool _disposed;

    public LuaState(LuaStateOptions? options = null)
    {
        _options = options ?? new LuaStateOptions();
        Log = _options.Log ?? (EngineHost.HasCurrent ? EngineHost.Current.Log : new EngineLog());
        LuaLibrary.EnsureLoaded();
        _L = LuaApi.luaL_newstate();
        if (_L == IntPtr.Zero)
        {
            throw new OutOfMemoryException("the Lua runtime could not be created");
        }
        _ownerThread = Environment.CurrentManagedThreadId;
        _marker = (IntPtr)NativeMemory.Alloc(1);
        Objects = new LuaObjectTable();
        Delegates = new LuaDelegates(this);
        Loader = new LuaScriptLoader();
        Loop = new LuaLoop(this);
        try
        {
            LuaApi.luaL_openlibs(_L);
            LoadHelpers();
            _cacheRef = NewWeakTable();
            _collectorRef = MakeCollectorHook();
            _equalsRef = MakeEqualsHook();
            (_pairsRef, _nextRef) = MakeEnumeratorFunctions();
            OpenInt64();
            OpenCModules();
            OpenScriptSearch();
            OpenPrint();
            LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)LuaHelper.FrameEvents]);
            SetPathFromStack("FrameEvents");
            LuaApi.lua_settop(_L, 0);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Where script errors and misses are written.</summary>
    public EngineLog Log { get; }

    /// <summary>The search paths and loaders that <see cref="DoFile"/> and require read scripts from.</summary>
    public LuaScriptLoader Loader { get; }

    /// <summary>The scripts' per-frame events.</summary>
    public LuaLoop Loop { get; }

    /// <summary>The error of the last call from C#, or null when it succeeded.</summary>
    public LuaScriptException? LastError { get; private set; }

    /// <summary>Kilobytes the runtime has allocated.</summary>
    public double MemoryKilobytes
    {
        get
        {
            CheckThread();
            return LuaApi.lua_gc(_L, LuaApi.GcCount, 0) + LuaApi.lua_gc(_L, LuaApi.GcCountBytes, 0) / 1024.0;
        }
    }

    internal IntPtr MainThread => _L;
    internal LuaObjectTable Objects { get; }
    internal LuaDelegates Delegates { get; }
    internal ConcurrentQueue<int> ReleaseQueue { get; } = new();
    internal int Int64MetatableRef { get; private set; } = LuaApi.NoRef;

    // Registration

    /// <summary>
    /// Exposes the types of one area's list under their global names. A type under a namespace table is bound at
    /// its first use (its name read, or an object of it handed to a script), so a start does not read every
    /// type by reflection up front; its nested types come with it. What the scripts see is the same.
    /// </summary>
    public void Register(LuaBindingList list)
    {
        CheckThread();
        _resolved.Clear();
        foreach (var entry in list.Entries)
        {
            if (_lazyTypes.TryGetValue(entry.Type, out var listed))
            {
                // listed again, under this name or another: bound now, as a first listing would have been
                BindListed(listed);
            }
            if (_registered.TryGetValue(entry.Type, out var known) && known.TypeTableRef > 0)
            {
                BindNow(entry);
                continue;
            }
            var dot = entry.LuaName.LastIndexOf('.');
            var outer = dot < 0 ? "" : entry.LuaName[..dot];
            if (_lazyNames.ContainsKey(outer))
            {
                // a field of a type not bound yet: it comes with that type
                _lazyNames[entry.LuaName] = entry;
                _lazyTypes[entry.Type] = entry;
                if (!_lazyNested.TryGetValue(outer, out var nested))
                {
                    _lazyNested[outer] = nested = [];
                }
                nested.Add(entry);
            }
            else if (!_lazyNames.ContainsKey(entry.LuaName) && LazyNamespace(outer, entry.LuaName[(dot + 1)..]) is { } names)
            {
                names[entry.LuaName[(dot + 1)..]] = entry;
                _lazyNames[entry.LuaName] = entry;
                _lazyTypes[entry.Type] = entry;
            }
            else
            {
                BindNow(entry);
            }
        }
    }

    // Binds a listed type and sets it under its name; then its nested types waiting for it.
    private void BindNow(LuaBindingEntry entry)
    {
        var top = LuaApi.lua_gettop(_L);
        LuaApi.lua_checkstack(_L, 8);
        if (_registered.TryGetValue(entry.Type, out var known) && known.TypeTableRef > 0)
        {
            LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, known.TypeTableRef);
        }
        else
        {
            LuaTypeBinder.Bind(this, entry.Type, entry.LuaName, withTypeTable: true);
        }
        SetPathFromStack(entry.LuaName);
        LuaApi.lua_settop(_L, top);
        if (_lazyNested.Remove(entry.LuaName, out var nested))
        {
            foreach (var n in nested)
            {
                _lazyNames.Remove(n.LuaName);
                _lazyTypes.Remove(n.Type);
                BindNow(n);
            }
        }
    }

    // A listed type not bound yet, bound now: through the outermost waiting type it is a field of.
    private void BindListed(LuaBindingEntry entry)
    {
        var dot = entry.LuaName.LastIndexOf('.');
        var outer = dot < 0 ? "" : entry.LuaName[..dot];
        if (_lazyNames.TryGetValue(outer, out var outerEntry))
        {
            BindListed(outerEntry);
            return;
        }
        _lazyNames.Remove(entry.LuaName);
        _lazyTypes.Remove(entry.Type);
        var space = _lazySpaces[outer];
        var key = entry.LuaName[(dot + 1)..];
        space.Names.Remove(key);
        var top = LuaApi.lua_gettop(_L);
        LuaApi.lua_checkstack(_L, 4);
        LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, space.TableRef);
        LuaMarshal.PushString(_L, key);
        LuaApi.lua_rawget(_L, -2);
        var taken = LuaApi.lua_type(_L, -1) != LuaApi.TypeNil;
        if (space.Names.Count == 0)
        {
            // nothing left to bind there: a plain table again
            LuaApi.lua_pushnil(_L);
            LuaApi.lua_setmetatable(_L, -3);
            LuaApi.luaL_unref(_L, LuaApi.RegistryIndex, space.TableRef);
            _lazySpaces.Remove(outer);
        }
        LuaApi.lua_settop(_L, top);
        if (taken)
        {
            // the name was set to something else meanwhile, which stays, as it would over an earlier binding
            LuaTypeBinder.Bind(this, entry.Type, entry.LuaName, withTypeTable: true);
            LuaApi.lua_settop(_L, top);
            BindNested(entry);
            return;
        }
        BindNow(entry);
    }

    // The nested types of a type bound without setting its name: bound under its table all the same.
    private void BindNested(LuaBindingEntry entry)
    {
        if (_lazyNested.Remove(entry.LuaName, out var nested))
        {
            foreach (var n in nested)
            {
                _lazyNames.Remove(n.LuaName);
                _lazyTypes.Remove(n.Type);
                var top = LuaApi.lua_gettop(_L);
                LuaTypeBinder.Bind(this, n.Type, n.LuaName, withTypeTable: true);
                LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _registered[entry.Type].TypeTableRef);
                LuaMarshal.PushString(_L, n.LuaName[(entry.LuaName.Length + 1)..]);
                LuaApi.lua_pushvalue(_L, top + 1);
                LuaApi.lua_rawset(_L, -3);
                LuaApi.lua_settop(_L, top);
                BindNested(n);
            }
        }
    }

    /// <summary>
    /// The waiting names of the namespace table at <paramref name="path"/> (the globals for ""), made (with the
    /// tables on the way) when missing and given the metatable that binds a waiting name when it is read; null
    /// when that table cannot wait (not a plain table, or the name is already set there), and the type is bound
    /// at once. A script giving the globals a metatable of its own gets every waiting global type bound first.
    /// </summary>
    private Dictionary<string, LuaBindingEntry>? LazyNamespace(string path, string key)
    {
        if (_lazySpaces.TryGetValue(path, out var space))
        {
            return space.Names.ContainsKey(key) ? null : RawMissing(space.TableRef, key) ? space.Names : null;
        }
        var top = LuaApi.lua_gettop(_L);
        try
        {
            LuaApi.lua_checkstack(_L, 8);
            if (path.Length == 0)
            {
                LuaApi.lua_pushvalue(_L, LuaApi.GlobalsIndex);
            }
            else if (!PushPath(path, out _))
            {
                LuaApi.lua_createtable(_L, 0, 8);
                SetPathFromStack(path);
                if (!PushPath(path, out _))
                {
                    return null;
                }
            }
            if (LuaApi.lua_type(_L, -1) != LuaApi.TypeTable || LuaApi.lua_getmetatable(_L, -1) != 0)
            {
                return null;
            }
            LuaMarshal.PushString(_L, key);
            LuaApi.lua_rawget(_L, -2);
            if (LuaApi.lua_type(_L, -1) != LuaApi.TypeNil)
            {
                return null;
            }
            LuaApi.lua_settop(_L, -2);
            var names = new Dictionary<string, LuaBindingEntry>(StringComparer.Ordinal);
            LuaApi.lua_createtable(_L, 0, 1);
            LuaMarshal.PushString(_L, "__index");
            PushWrapped(_L, new LuaNativeFunction(this, path + ".__index", l =>
            {
                if (LuaApi.lua_type(l, 2) == LuaApi.TypeString && names.TryGetValue(LuaMarshal.ReadString(l, 2), out var entry))
                {
                    BindListed(entry);
                }
                LuaApi.lua_pushvalue(l, 2);
                LuaApi.lua_rawget(l, 1);
                return 1;
            }), 2, 1);
            LuaApi.lua_rawset(_L, -3);
            LuaApi.lua_setmetatable(_L, -2);
            _lazySpaces[path] = (RefAt(_L, -1), names);
            if (path.Length == 0)
            {
                GuardGlobalsMetatable();
            }
            return names;
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
        }
    }

    // setmetatable(_G, mt) would take the waiting global types' __index away: they are bound before it runs.
    private void GuardGlobalsMetatable()
    {
        const string guard = """
            local raw, G, before = ...
            return function(t, mt)
              if rawequal(t, G) then before() end
              return raw(t, mt)
            end
            """;
        if (!Load(_L, Encoding.UTF8.GetBytes(guard), "=setmetatable", out var error))
        {
            throw new InvalidOperationException("setmetatable guard does not compile: " + error);
        }
        LuaMarshal.PushString(_L, "setmetatable");
        LuaApi.lua_rawget(_L, LuaApi.GlobalsIndex);
        LuaApi.lua_pushvalue(_L, LuaApi.GlobalsIndex);
        PushWrapped(_L, new LuaNativeFunction(this, "setmetatable", _ =>
        {
            if (_lazySpaces.TryGetValue("", out var globals))
            {
                foreach (var entry in globals.Names.Values.ToList())
                {
                    BindListed(entry);
                }
            }
            return 0;
        }), 0, 0);
        if (LuaApi.lua_pcall(_L, 3, 1, 0) != LuaApi.StatusOk)
        {
            throw new InvalidOperationException("setmetatable guard failed: " + LuaMarshal.ReadString(_L, -1));
        }
        LuaMarshal.PushString(_L, "setmetatable");
        LuaApi.lua_insert(_L, -2);
        LuaApi.lua_rawset(_L, LuaApi.GlobalsIndex);
    }

    private bool RawMissing(int tableRef, string key)
    {
        var top = LuaApi.lua_gettop(_L);
        LuaApi.lua_checkstack(_L, 3);
        LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, tableRef);
        LuaMarshal.PushString(_L, key);
        LuaApi.lua_rawget(_L, -2);
        var missing = LuaApi.lua_type(_L, -1) == LuaApi.TypeNil;
        LuaApi.lua_settop(_L, top);
        return missing;
    }

    // Globals

    /// <summary>Sets a global; "a.b.c" sets field c of table a.b, creating the tables on the way.</summary>
    public void SetGlobal(string name, object? value)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            LuaApi.lua_checkstack(_L, 8);
            LuaMarshal.PushObject(this, _L, value);
            SetPathFromStack(name);
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    /// <summary>The value of a global or dotted name, or null when it or a table on the way is missing.</summary>
    public object? GetGlobal(string name)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            return PushPath(name, out _) ? LuaMarshal.ToObject(this, _L, -1) : null;
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    /// <summary>The function under a global or dotted name; null (and a log line when asked) when there is none.</summary>
    public LuaFunction? GetFunction(string name, bool logMiss = true)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            if (PushPath(name, out var missing) && LuaApi.lua_type(_L, -1) == LuaApi.TypeFunction)
            {
                return new LuaFunction(this, LuaApi.luaL_ref(_L, LuaApi.RegistryIndex));
            }
            if (logMiss)
            {
                LogMiss(name, missing);
            }
            return null;
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    // Calls

    /// <summary>Calls "module.function" (or a global function) with the arguments; its results, or null.</summary>
    public object?[]? CallFunction(string name, params object?[]? args) => CallFunction(name, args, args?.Length ?? 0);

    /// <summary>
    /// As <see cref="CallFunction(string, object[])"/>, passing exactly <paramref name="argCount"/> values: entries
    /// past the end of <paramref name="args"/> go as nil, so trailing nils reach the script.
    /// </summary>
    public object?[]? CallFunction(string name, object?[]? args, int argCount)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            if (!PushPath(name, out var missing) || LuaApi.lua_type(_L, -1) != LuaApi.TypeFunction)
            {
                LastError = null;
                LogMiss(name, missing);
                return null;
            }
            return CallPushed(top, args, argCount, "'" + name + "'");
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    internal object?[]? CallReference(LuaReference function, object?[]? args, int argCount)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            function.Push(_L);
            return CallPushed(top, args, argCount, "a script callback");
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    /// <summary>Runs script text; its results, or null on a syntax or run-time error.</summary>
    public object?[]? DoString(string code, string chunkName = "=script")
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            if (!Load(_L, Encoding.UTF8.GetBytes(code), chunkName, out var error))
            {
                Report(chunkName, error, string.Empty);
                return null;
            }
            return CallPushed(top, null, 0, chunkName);
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    /// <summary>Runs a script found by the loader ("Common/define"); its results, or null.</summary>
    public object?[]? DoFile(string name)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            if (Loader.Find(name) is not { } chunk)
            {
                Report("'" + name + "'", "script '" + name + "' was not found in the script sources", string.Empty);
                return null;
            }
            if (!Load(_L, chunk.Bytes, chunk.ChunkName, out var error))
            {
                Report(chunk.ChunkName, error, string.Empty);
                return null;
            }
            return CallPushed(top, null, 0, chunk.ChunkName);
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    /// <summary>require(name) from C#; the module's value, or null.</summary>
    public object? Require(string name) => CallFunction("require", name) is { Length: > 0 } r ? r[0] : null;

    // Frame and memory

    /// <summary>
    /// One frame of the scripts' per-frame events, timed by the current engine's clock. Dropped references are
    /// released as each hook run enters the runtime.
    /// </summary>
    public void Step()
    {
        CheckThread();
        Loop.Step(EngineHost.Current.Clock);
    }

    /// <summary>A full collection of the runtime (under a protected call, as finalizers may run script code).</summary>
    public void CollectGarbage()
    {
        CallFunction("collectgarbage", "collect");
    }

    /// <summary>Releases the Lua values that finalizers of dropped references queued.</summary>
    public void DrainReleases()
    {
        CheckThread();
        while (ReleaseQueue.TryDequeue(out var reference))
        {
            LuaApi.luaL_unref(_L, LuaApi.RegistryIndex, reference);
        }
    }

    /// <summary>How many C# objects Lua currently holds.</summary>
    internal int LiveObjectCount => Objects.Live;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        CheckThread();
        if (_depth > 0)
        {
            throw new InvalidOperationException("the Lua runtime cannot be disposed from inside a call into it");
        }
        _disposed = true;
        if (_L != IntPtr.Zero)
        {
            LuaApi.lua_close(_L);
        }
        foreach (var handle in _handles)
        {
            handle.Free();
        }
        _handles.Clear();
        if (_marker != IntPtr.Zero)
        {
            NativeMemory.Free((void*)_marker);
        }
    }

    // Internals used by the binding

    internal void Release(int reference)
    {
        if (_disposed)
        {
            return;
        }
        if (Environment.CurrentManagedThreadId == _ownerThread)
        {
            LuaApi.luaL_unref(_L, LuaApi.RegistryIndex, reference);
        }
        else
        {
            ReleaseQueue.Enqueue(reference);
        }
    }

    /// <summary>A registry reference to the value at a slot (of any thread of this runtime).</summary>
    internal int RefAt(IntPtr L, int index)
    {
        LuaApi.lua_pushvalue(L, index);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    internal void AddBinding(LuaTypeBinding binding)
    {
        _registered[binding.Type] = binding;
        _resolved.Remove(binding.Type);
    }

    internal LuaTypeBinding? FindRegistered(Type type) => _registered.GetValueOrDefault(type);

    /// <summary>Pushes a C closure that calls <paramref name="callable"/> raw: errors come back as the marker.</summary>
    internal void PushCallable(IntPtr L, LuaCallable callable)
    {
        var handle = GCHandle.Alloc(callable);
        _handles.Add(handle);
        LuaApi.lua_pushlightuserdata(L, GCHandle.ToIntPtr(handle));
        LuaApi.lua_pushcclosure(L, LuaCallbacks.Dispatch, 1);
    }

    /// <summary>Pushes a Lua function that calls <paramref name="callable"/> and raises the errors it reports.</summary>
    internal void PushWrapped(IntPtr L, LuaCallable callable, int arity, int results)
    {
        LuaApi.lua_checkstack(L, 6);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, WrapperFactory(arity, results));
        PushCallable(L, callable);
        LuaApi.lua_pushlightuserdata(L, _marker);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _helpers[(int)LuaHelper.Error]);
        if (LuaApi.lua_pcall(L, 3, 1, 0) != LuaApi.StatusOk)
        {
            var message = LuaMarshal.ReadString(L, -1);
            LuaApi.lua_settop(L, -2);
            throw new InvalidOperationException("wrapping " + callable.Name + " failed: " + message);
        }
    }

    /// <summary>Sets the shared __gc and __eq of object metatables on the table at <paramref name="metatable"/>.</summary>
    internal void PushCollectorHooks(IntPtr L, int metatable)
    {
        LuaMarshal.PushString(L, "__gc");
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _collectorRef);
        LuaApi.lua_rawset(L, metatable);
        LuaMarshal.PushString(L, "__eq");
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _equalsRef);
        LuaApi.lua_rawset(L, metatable);
    }

    internal void PushEnumeratorFunctions(IntPtr L)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _pairsRef);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _nextRef);
    }

    /// <summary>Calls a set-up helper with the arguments above <paramref name="functionIndex"/>; a failure is a bug.</summary>
    internal void CallHelper(LuaHelper helper, int nargs, int nresults, int functionIndex)
    {
        LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)helper]);
        LuaApi.lua_insert(_L, functionIndex);
        if (LuaApi.lua_pcall(_L, nargs, nresults, 0) != LuaApi.StatusOk)
        {
            var message = LuaMarshal.ReadString(_L, -1);
            LuaApi.lua_settop(_L, -2);
            throw new InvalidOperationException("binding set-up failed: " + message);
        }
    }

    /// <summary>Pushes one of our userdata for a C# object, the same one again for the same live reference object.</summary>
    internal void PushUserdata(IntPtr L, object value)
    {
        var type = value.GetType();
        var binding = BindingFor(type);
        var isValue = type.IsValueType;
        LuaApi.lua_checkstack(L, 4);
        if (!isValue)
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _cacheRef);
            if (Objects.TryGetHandle(value, out var existing))
            {
                LuaApi.lua_rawgeti(L, -1, existing);
                if (LuaApi.lua_type(L, -1) != LuaApi.TypeNil)
                {
                    LuaApi.lua_remove(L, -2);
                    return;
                }
                LuaApi.lua_settop(L, -2);
            }
        }
        var handle = Objects.Add(value);
        var p = (byte*)LuaApi.lua_newuserdata(L, LuaMarshal.UserdataSize);
        *(ulong*)p = LuaMarshal.ObjectMagic;
        *(int*)(p + 8) = handle;
        *(int*)(p + 12) = 0;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, binding.MetatableRef);
        LuaApi.lua_setmetatable(L, -2);
        if (!isValue)
        {
            // After the allocation above: a collection it ran may have finalized this object's previous userdata.
            Objects.SetHandle(value, handle);
            LuaApi.lua_pushvalue(L, -1);
            LuaApi.lua_rawseti(L, -3, handle);
            LuaApi.lua_remove(L, -2);
        }
    }

    internal int PushCallbackError(IntPtr L, LuaCallable callable, Exception e)
    {
        string message;
        switch (e)
        {
            case LuaArgumentException a when callable.HasSelf && a.StackIndex == 1:
                message = $"bad self to '{callable.Name}' ({a.Message})";
                break;
            case LuaArgumentException a:
                message = $"bad argument #{(callable.HasSelf ? a.StackIndex - 1 : a.StackIndex)} to '{callable.Name}' ({a.Message})";
                break;
            case LuaBindingException:
                message = $"{callable.Name}: {e.Message}";
                break;
            default:
                message = $"{callable.Name}: {e.GetType().Name}: {e.Message}";
                _callbackException = e;
                break;
        }
        LuaApi.lua_settop(L, 0);
        LuaApi.lua_pushlightuserdata(L, _marker);
        LuaMarshal.PushString(L, message);
        return 2;
    }

    internal void RunFrameHooks(LuaHelper helper, string what, float? a, float? b)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        Enter();
        try
        {
            LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)helper]);
            var nargs = 0;
            if (a is { } x)
            {
                LuaApi.lua_pushnumber(_L, x);
                nargs++;
            }
            if (b is { } y)
            {
                LuaApi.lua_pushnumber(_L, y);
                nargs++;
            }
            if (!ProtectedCall(nargs, LuaApi.MultipleResults, "the " + what + " hooks"))
            {
                return;
            }
            LuaScriptException? last = null;
            for (var i = top + 1; i <= LuaApi.lua_gettop(_L); i++)
            {
                var (message, traceback) = SplitTraceback(LuaMarshal.ReadString(_L, i));
                last = Report("an " + what + " hook", message, traceback);
            }
            LastError = last;
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
            Leave();
        }
    }

    internal (int, int, int) FrameHookCounts()
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        try
        {
            LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)LuaHelper.HookCount]);
            if (LuaApi.lua_pcall(_L, 0, 3, 0) != LuaApi.StatusOk)
            {
                return (0, 0, 0);
            }
            return ((int)LuaApi.lua_tonumber(_L, -3), (int)LuaApi.lua_tonumber(_L, -2), (int)LuaApi.lua_tonumber(_L, -1));
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
        }
    }

    // Raw table access for LuaTable

    internal object? TableGet(LuaTable table, object key)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        try
        {
            LuaApi.lua_checkstack(_L, 4);
            table.Push(_L);
            LuaMarshal.PushObject(this, _L, key);
            LuaApi.lua_rawget(_L, -2);
            return LuaMarshal.ToObject(this, _L, -1);
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
        }
    }

    internal void TableSet(LuaTable table, object key, object? value)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        try
        {
            LuaApi.lua_checkstack(_L, 4);
            table.Push(_L);
            LuaMarshal.PushObject(this, _L, key);
            if (LuaApi.lua_type(_L, -1) == LuaApi.TypeNil)
            {
                throw new ArgumentException("a table key cannot be nil", nameof(key));
            }
            LuaMarshal.PushObject(this, _L, value);
            LuaApi.lua_rawset(_L, -3);
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
        }
    }

    internal int TableLength(LuaTable table)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        try
        {
            table.Push(_L);
            return (int)LuaApi.lua_objlen(_L, -1);
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
        }
    }

    internal IReadOnlyList<KeyValuePair<object?, object?>> TablePairs(LuaTable table)
    {
        CheckThread();
        var top = LuaApi.lua_gettop(_L);
        var list = new List<KeyValuePair<object?, object?>>();
        try
        {
            LuaApi.lua_checkstack(_L, 4);
            table.Push(_L);
            LuaApi.lua_pushnil(_L);
            while (LuaApi.lua_next(_L, top + 1) != 0)
            {
                list.Add(new KeyValuePair<object?, object?>(LuaMarshal.ToObject(this, _L, -2), LuaMarshal.ToObject(this, _L, -1)));
                LuaApi.lua_settop(_L, -2);
            }
            return list;
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
        }
    }

    // Calls and errors

    private void Enter()
    {
        if (_depth++ == 0)
        {
            _callbackException = null;
            DrainReleases();
        }
    }

    private void Leave() => _depth--;

    /// <summary>Calls the function at <paramref name="top"/> + 1 with the arguments; results or null (logged).</summary>
    private object?[]? CallPushed(int top, object?[]? args, int argCount, string what)
    {
        LuaApi.lua_checkstack(_L, argCount + 8);
        for (var i = 0; i < argCount; i++)
        {
            LuaMarshal.PushObject(this, _L, args != null && i < args.Length ? args[i] : null);
        }
        if (!ProtectedCall(argCount, LuaApi.MultipleResults, what))
        {
            return null;
        }
        var n = LuaApi.lua_gettop(_L) - top;
        var results = n == 0 ? [] : new object?[n];
        for (var i = 0; i < n; i++)
        {
            results[i] = LuaMarshal.ToObject(this, _L, top + 1 + i);
        }
        LastError = null;
        return results;
    }

    /// <summary>lua_pcall with the traceback handler; a failure is reported and leaves nothing on the stack.</summary>
    private bool ProtectedCall(int nargs, int nresults, string what)
    {
        var function = LuaApi.lua_gettop(_L) - nargs;
        LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)LuaHelper.Traceback]);
        LuaApi.lua_insert(_L, function);
        var status = LuaApi.lua_pcall(_L, nargs, nresults, function);
        if (status == LuaApi.StatusOk)
        {
            LuaApi.lua_remove(_L, function);
            return true;
        }
        var text = LuaApi.lua_type(_L, -1) == LuaApi.TypeString ? LuaMarshal.ReadString(_L, -1) : "(error without message)";
        LuaApi.lua_settop(_L, function - 1);
        var (message, traceback) = SplitTraceback(text);
        Report(what, message, traceback);
        return false;
    }

    private static (string Message, string Traceback) SplitTraceback(string text)
    {
        var at = text.IndexOf(StackTraceback, StringComparison.Ordinal);
        return at < 0 ? (text, string.Empty) : (text[..at], text[(at + 1)..]);
    }

    private LuaScriptException Report(string what, string message, string traceback)
    {
        var cause = _callbackException != null && message.Contains(_callbackException.Message, StringComparison.Ordinal)
            ? _callbackException
            : null;
        _callbackException = null;
        var error = new LuaScriptException(message, traceback, cause);
        LastError = error;
        var text = new StringBuilder("Lua error in ").Append(what).Append(": ").Append(message);
        if (traceback.Length > 0)
        {
            text.Append('\n').Append(traceback);
        }
        if (cause != null)
        {
            text.Append("\ncaused by ").Append(cause.GetType().FullName).Append(": ").Append(cause.Message)
                .Append('\n').Append(cause.StackTrace);
        }
        Log.Write(LogType.Error, text.ToString(), cause?.StackTrace ?? traceback);
        return error;
    }

    private void LogMiss(string name, string? missing)
    {
        var text = missing == null || missing == name
            ? $"Lua function '{name}' not found"
            : $"Lua function '{name}' not found: '{missing}' is missing";
        Log.Write(LogType.Warning, text);
    }

    private bool Load(IntPtr L, byte[] bytes, string chunkName, out string error)
    {
        var offset = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        if (bytes.Length > offset && bytes[offset] == 0x1B && !_options.AllowBinaryChunks)
        {
            error = chunkName + ": precompiled chunks are not accepted";
            return false;
        }
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* p = bytes)
        fixed (byte* n = name)
        {
            status = LuaApi.luaL_loadbuffer(L, p + offset, (nuint)(bytes.Length - offset), n);
        }
        if (status == LuaApi.StatusOk)
        {
            error = string.Empty;
            return true;
        }
        error = LuaMarshal.ReadString(L, -1);
        LuaApi.lua_settop(L, -2);
        return false;
    }

    // Dotted names

    private string[] Parts(string name)
    {
        if (!_nameParts.TryGetValue(name, out var parts))
        {
            parts = name.Split('.');
            _nameParts[name] = parts;
        }
        return parts;
    }

    /// <summary>
    /// Pushes the value of a dotted name, or returns false (nothing pushed) naming the first missing part.
    /// Plain tables are read raw; a table or object with a metatable is indexed under a protected call.
    /// </summary>
    private bool PushPath(string name, out string? missing)
    {
        var parts = Parts(name);
        LuaApi.lua_checkstack(_L, 8);
        LuaApi.lua_pushvalue(_L, LuaApi.GlobalsIndex);
        for (var i = 0; i < parts.Length; i++)
        {
            if (!Index(parts[i], name))
            {
                missing = string.Join('.', parts, 0, i + 1);
                return false;
            }
            if (LuaApi.lua_type(_L, -1) == LuaApi.TypeNil)
            {
                LuaApi.lua_settop(_L, -2);
                missing = string.Join('.', parts, 0, i + 1);
                return false;
            }
        }
        missing = null;
        return true;
    }

    /// <summary>Replaces the table on top with its field <paramref name="key"/>; false (and popped) when not indexable.</summary>
    private bool Index(string key, string what)
    {
        var t = LuaApi.lua_type(_L, -1);
        if (t == LuaApi.TypeTable && LuaApi.lua_getmetatable(_L, -1) == 0)
        {
            LuaMarshal.PushString(_L, key);
            LuaApi.lua_rawget(_L, -2);
            LuaApi.lua_remove(_L, -2);
            return true;
        }
        if (t is LuaApi.TypeTable or LuaApi.TypeUserdata)
        {
            if (t == LuaApi.TypeTable)
            {
                LuaApi.lua_settop(_L, -2); // the metatable
            }
            LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)LuaHelper.Index]);
            LuaApi.lua_insert(_L, -2);
            LuaMarshal.PushString(_L, key);
            return ProtectedCall(2, 1, "reading '" + what + "'");
        }
        LuaApi.lua_settop(_L, -2);
        return false;
    }

    /// <summary>Sets a dotted name to the value on top of the stack (popped), creating missing tables.</summary>
    private void SetPathFromStack(string name)
    {
        var parts = Parts(name);
        LuaApi.lua_checkstack(_L, 8);
        var value = LuaApi.lua_gettop(_L);
        LuaApi.lua_pushvalue(_L, LuaApi.GlobalsIndex);
        for (var i = 0; i < parts.Length - 1; i++)
        {
            var parent = LuaApi.lua_gettop(_L);
            LuaApi.lua_pushvalue(_L, parent);
            if (!Index(parts[i], name))
            {
                Log.Write(LogType.Error, $"cannot set Lua global '{name}': '{string.Join('.', parts, 0, i)}' is not a table");
                LuaApi.lua_settop(_L, value - 1);
                return;
            }
            if (LuaApi.lua_type(_L, -1) == LuaApi.TypeNil)
            {
                LuaApi.lua_settop(_L, -2);
                LuaApi.lua_createtable(_L, 0, 4);
                LuaApi.lua_pushvalue(_L, parent);
                LuaApi.lua_pushvalue(_L, -2);
                if (!SetField(parts[i], name))
                {
                    LuaApi.lua_settop(_L, value - 1);
                    return;
                }
            }
            LuaApi.lua_remove(_L, parent);
        }
        // stack: value, parent
        LuaApi.lua_pushvalue(_L, value);
        SetField(parts[^1], name);
        LuaApi.lua_settop(_L, value - 1);
    }

    /// <summary>With table and value on top: table[key] = value; both popped.</summary>
    private bool SetField(string key, string what)
    {
        var t = LuaApi.lua_type(_L, -2);
        if (t == LuaApi.TypeTable && LuaApi.lua_getmetatable(_L, -2) == 0)
        {
            LuaMarshal.PushString(_L, key);
            LuaApi.lua_insert(_L, -2);
            LuaApi.lua_rawset(_L, -3);
            LuaApi.lua_settop(_L, -2);
            return true;
        }
        if (t == LuaApi.TypeTable)
        {
            LuaApi.lua_settop(_L, -2); // the metatable
        }
        if (t is LuaApi.TypeTable or LuaApi.TypeUserdata)
        {
            // setindex(t, k, v)
            LuaMarshal.PushString(_L, key);
            LuaApi.lua_insert(_L, -2);
            LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)LuaHelper.SetIndex]);
            LuaApi.lua_insert(_L, -4);
            return ProtectedCall(3, 0, "setting '" + what + "'");
        }
        LuaApi.lua_settop(_L, -3);
        Log.Write(LogType.Error, $"cannot set Lua global '{what}': its parent is not a table");
        return false;
    }

    // Set-up

    private void LoadHelpers()
    {
        if (!Load(_L, Encoding.UTF8.GetBytes(LuaBootstrap.Source), LuaBootstrap.ChunkName, out var error))
        {
            throw new InvalidOperationException("binding bootstrap does not compile: " + error);
        }
        LuaApi.lua_pushlightuserdata(_L, _marker);
        if (LuaApi.lua_pcall(_L, 1, 1, 0) != LuaApi.StatusOk)
        {
            throw new InvalidOperationException("binding bootstrap failed: " + LuaMarshal.ReadString(_L, -1));
        }
        foreach (var helper in Enum.GetValues<LuaHelper>())
        {
            LuaMarshal.PushString(_L, helper.ToString().ToLowerInvariant());
            LuaApi.lua_rawget(_L, -2);
            if (LuaApi.lua_type(_L, -1) == LuaApi.TypeNil)
            {
                throw new InvalidOperationException("binding bootstrap lacks " + helper);
            }
            _helpers[(int)helper] = LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
        }
        LuaApi.lua_settop(_L, 0);
    }

    private int NewWeakTable()
    {
        LuaApi.lua_rawgeti(_L, LuaApi.RegistryIndex, _helpers[(int)LuaHelper.NewWeak]);
        LuaApi.lua_pcall(_L, 0, 1, 0);
        return LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
    }

    private int MakeCollectorHook()
    {
        PushCallable(_L, new LuaNativeFunction(this, "__gc", L =>
        {
            var p = LuaMarshal.Tagged(L, 1, LuaMarshal.ObjectMagic);
            if (p != null)
            {
                Objects.Free(*(int*)(p + 8));
                *(ulong*)p = 0;
            }
            return 0;
        }));
        return LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
    }

    private int MakeEqualsHook()
    {
        PushWrapped(_L, new LuaNativeFunction(this, "__eq", L =>
        {
            var a = LuaMarshal.ObjectAt(this, L, 1);
            var b = LuaMarshal.ObjectAt(this, L, 2);
            LuaApi.lua_pushboolean(L, a != null && Equals(a, b) ? 1 : 0);
            return 1;
        }), 2, 1);
        return LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
    }

    private (int, int) MakeEnumeratorFunctions()
    {
        LuaTypeBinder.Bind(this, typeof(LuaEnumerator), "enumerator", withTypeTable: true);
        LuaMarshal.PushString(_L, nameof(LuaEnumerator.Create));
        LuaApi.lua_rawget(_L, -2);
        var pairs = LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
        LuaMarshal.PushString(_L, nameof(LuaEnumerator.Next));
        LuaApi.lua_rawget(_L, -2);
        var next = LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
        LuaApi.lua_settop(_L, 0);
        return (pairs, next);
    }

    private void OpenInt64()
    {
        LuaApi.lua_createtable(_L, 0, 12);
        LuaApi.lua_pushvalue(_L, -1);
        Int64MetatableRef = LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
        LuaTypeBinder.Bind(this, typeof(LuaInt64Ops), "int64", withTypeTable: true);
        CallHelper(LuaHelper.Int64, 2, 1, 1);
        SetPathFromStack("int64");
        LuaApi.lua_settop(_L, 0);
    }

    private void OpenCModules()
    {
        LuaApi.lua_pushvalue(_L, LuaApi.GlobalsIndex);
        LuaMarshal.PushString(_L, "package");
        LuaApi.lua_rawget(_L, -2);
        LuaMarshal.PushString(_L, "preload");
        LuaApi.lua_rawget(_L, -2);
        var preload = LuaApi.lua_gettop(_L);
        var folders = _options.CModuleFolders ?? DefaultCModuleFolders();
        var libraries = new Dictionary<string, IntPtr>();
        foreach (var module in LuaCModule.Known)
        {
            var function = FindOpenFunction(module, folders, libraries);
            if (function == IntPtr.Zero)
            {
                Log.Write(LogType.Warning, $"Lua C module '{module.ModuleName}' ({module.LibraryFile}) was not found in {string.Join(", ", folders)}");
                continue;
            }
            LuaMarshal.PushString(_L, module.ModuleName);
            LuaApi.lua_pushcclosure(_L, function, 0);
            LuaApi.lua_rawset(_L, preload);
        }
        foreach (var name in LuaCModule.Unavailable)
        {
            LuaMarshal.PushString(_L, name);
            PushWrapped(_L, new LuaNativeFunction(this, "require", _ =>
                throw new LuaBindingException($"module '{name}' is not available: no library on this platform provides it")), -1, 1);
            LuaApi.lua_rawset(_L, preload);
        }
        LuaApi.lua_settop(_L, 0);
    }

    private static IntPtr FindOpenFunction(LuaCModule module, IReadOnlyList<string> folders, Dictionary<string, IntPtr> libraries)
    {
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, module.LibraryFile);
            if (!libraries.TryGetValue(path, out var library))
            {
                // Never unloaded: Lua keeps pointers into the module for the life of the process.
                library = File.Exists(path) && NativeLibrary.TryLoad(path, out var loaded) ? loaded : IntPtr.Zero;
                libraries[path] = library;
            }
            if (library != IntPtr.Zero && NativeLibrary.TryGetExport(library, module.OpenFunction, out var function))
            {
                return function;
            }
        }
        return IntPtr.Zero;
    }

    private static IReadOnlyList<string> DefaultCModuleFolders()
    {
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.X86 => "i386-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            _ => "",
        };
        return [$"/usr/lib/{triplet}/lua/5.1", "/usr/local/lib/lua/5.1", "/usr/lib/lua/5.1"];
    }

    private void OpenScriptSearch()
    {
        PushWrapped(_L, new LuaNativeFunction(this, "require", L =>
        {
            var name = LuaMarshal.ToStringValue(L, 1) ?? string.Empty;
            if (Loader.Find(name) is not { } chunk)
            {
                LuaMarshal.PushString(L, "\n\tno script '" + name + "' in the script sources");
                return 1;
            }
            if (!Load(L, chunk.Bytes, chunk.ChunkName, out var error))
            {
                throw new LuaBindingException($"error loading module '{name}' from {chunk.ChunkName}:\n\t{error}");
            }
            return 1;
        }), -1, 1);
        CallHelper(LuaHelper.Loaders, 1, 0, 1);
    }

    /// <summary>Script print goes to the engine log, not to the process's standard output.</summary>
    private void OpenPrint()
    {
        PushWrapped(_L, new LuaNativeFunction(this, "print", L =>
        {
            Log.Write(LogType.Log, LuaMarshal.ToStringValue(L, 1) ?? string.Empty);
            return 0;
        }), 1, 0);
        CallHelper(LuaHelper.Print, 1, 0, 1);
    }

    private int WrapperFactory(int arity, int results)
    {
        if (_wrapperFactories.TryGetValue((arity, results), out var reference))
        {
            return reference;
        }
        if (!Load(_L, Encoding.UTF8.GetBytes(LuaBootstrap.WrapperFactory(arity, results)), LuaBootstrap.ChunkName, out var error))
        {
            throw new InvalidOperationException("wrapper does not compile: " + error);
        }
        reference = LuaApi.luaL_ref(_L, LuaApi.RegistryIndex);
        _wrapperFactories[(arity, results)] = reference;
        return reference;
    }

    private LuaTypeBinding BindingFor(Type type)
    {
        if (_resolved.TryGetValue(type, out var binding))
        {
            return binding;
        }
        binding = Resolve(type);
        _resolved[type] = binding;
        return binding;
    }

    private LuaTypeBinding Resolve(Type type)
    {
        BindWaiting(type);
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_registered.TryGetValue(t, out var found) && found.MetatableRef > 0)
            {
                return found;
            }
        }
        var top = LuaApi.lua_gettop(_L);
        try
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition
                && (definition == typeof(List<>) || definition == typeof(Dictionary<,>))
                || typeof(Delegate).IsAssignableFrom(type))
            {
                return LuaTypeBinder.Bind(this, type, LuaTypeNames.Of(type), withTypeTable: false);
            }
            foreach (var i in type.GetInterfaces())
            {
                if (_registered.TryGetValue(i, out var found) && found.MetatableRef > 0)
                {
                    return found;
                }
            }
            return LuaTypeBinder.Bind(this, type, LuaTypeNames.Of(type), withTypeTable: false, opaque: true);
        }
        finally
        {
            LuaApi.lua_settop(_L, top);
        }
    }

    // A listed type, or a listed base class or interface, not bound yet is bound before an object of it is handed over.
    private void BindWaiting(Type type)
    {
        if (_lazyTypes.Count == 0)
        {
            return;
        }
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_lazyTypes.TryGetValue(t, out var entry))
            {
                BindListed(entry);
            }
        }
        foreach (var i in type.GetInterfaces())
        {
            if (_lazyTypes.TryGetValue(i, out var entry))
            {
                BindListed(entry);
            }
        }
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
        {
            throw new InvalidOperationException("the Lua runtime is used only from the thread that created it");
        }
        ObjectDisposedException.ThrowIf(_disposed, this);
    }
}
