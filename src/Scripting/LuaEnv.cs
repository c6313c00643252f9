using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting;

/// <summary>
/// One Lua 5.4 environment: standard libraries, the <c>CS</c> table of exported C# types,
/// built-in modules, module loaders, chunks, globals and per-frame housekeeping.
/// All calls belong on the thread that runs the scripts.
/// </summary>
public sealed unsafe class LuaEnv : IDisposable
{
    internal enum Helper { Get, Set, Length, Resolve, AddSearcher, AddPreload }

    private const string HelperSource = """
local traceback, insert, searchers, preload, type = debug.traceback, table.insert, package.searchers, package.preload, type

-- Lua has no bytecode verifier, so only text chunks load; native libraries would bypass the
-- scripts' signature, so there is no native loading.
local load, loadfile, error, searchpath, package, format = load, loadfile, error, package.searchpath, package, string.format
_G.load = function(chunk, name, mode, ...) return load(chunk, name, "t", ...) end
_G.loadfile = function(name, mode, ...) return loadfile(name, "t", ...) end
_G.dofile = function(name)
  local f, e = loadfile(name, "t")
  if f == nil then error(e, 0) end
  return f()
end
searchers[2] = function(name)
  local path, e = searchpath(name, package.path)
  if path == nil then return e end
  local f, e = loadfile(path, "t")
  if f == nil then error(format("error loading module '%s' from file '%s':\n\t%s", name, path, e), 0) end
  return f, path
end
searchers[3], searchers[4], package.loadlib, package.cpath = nil, nil, nil, ""

local holder = {}
return function(e) holder[1] = traceback(nil, 2) return e end, holder,
  setmetatable({}, { __mode = "v" }),
  function(t, k) return t[k] end,
  function(t, k, v) t[k] = v end,
  function(t) return #t end,
  function(path)
    local v = _G
    for part in path:gmatch("[^.]+") do
      if type(v) ~= "table" then return nil end
      v = v[part]
    end
    return v
  end,
  function(s, pos) insert(searchers, pos, s) end,
  function(name, f) preload[name] = f end
""";

    private static readonly ConcurrentDictionary<IntPtr, LuaEnv> Envs = new();
    private static readonly List<LuaEnv> DisposedWhileRunning = new();
    private static EnvEntry? _last;
    private static readonly HashSet<Assembly> InitialisedAssemblies = new();
    private static bool _assembliesLoaded = WatchAssemblyLoads();

    /// <summary>Assemblies loaded after an environment was made may bring more bindings.</summary>
    private static bool WatchAssemblyLoads()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _assembliesLoaded = true;
        return true;
    }

    private readonly KeraLua.Lua _lua;
    private readonly int _msghRef, _tracebackRef, _cacheRef, _metasRef, _metaOfRef, _classIdsRef, _wrapRawRef;
    private readonly int[] _helperRefs = new int[6];
    private readonly IntPtr _key;
    private readonly ConcurrentQueue<int> _dropped = new();
    private readonly Dictionary<Type, int> _bindingIds = new();
    private readonly List<Delegate> _openers = new();
    private readonly List<CustomLoader> _loaders = new();
    private bool _disposed;
    private int _running; // calls from C# into this environment's Lua code that have not returned

    internal readonly ObjectTable Objects = new();
    internal readonly DelegateCache Delegates = new();

    /// <summary>The Lua state; for the binding layer and the built-in modules.</summary>
    public IntPtr State { get; }

    public LuaEnv()
    {
        CloseDisposedIdle();
        EnsureBindingsRegistered();
        _lua = new KeraLua.Lua(openLibs: true);
        State = _lua.Handle;
        // KeraLua keeps its own handle in the state's extra space; every thread of the state shares it.
        _key = *(IntPtr*)(State - IntPtr.Size);
        if (_key == IntPtr.Zero) throw new InvalidOperationException("The Lua state has no extra space value.");
        Envs[_key] = this;

        IntPtr l = State;
        LoadChunk(Encoding.UTF8.GetBytes(HelperSource), "=env");
        Call(LuaNative.lua_gettop(l) - 1, 0, 9, protectedOnly: true);
        // results: msgh, traceback holder, cache, get, set, len, resolve, add searcher, add preload
        for (int i = _helperRefs.Length - 1; i >= 0; i--) _helperRefs[i] = PopRef();
        _cacheRef = PopRef();
        _tracebackRef = PopRef();
        _msghRef = PopRef();

        LoadChunk(Encoding.UTF8.GetBytes(BindingScript.Source), "=binding");
        LuaNative.lua_pushlightuserdata(l, LuaApi.FailureMarker);
        LuaNative.lua_pushlightuserdata(l, LuaApi.RaiseMarker);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Describe, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Resolve, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Collect, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&ObjectToString, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&IsNull, 0);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&CallDelegate, 0);
        Call(LuaNative.lua_gettop(l) - 9, 8, 5, protectedOnly: true);
        _wrapRawRef = PopRef();
        _classIdsRef = PopRef();
        _metaOfRef = PopRef();
        _metasRef = PopRef();
        _lua.SetGlobal("CS");
    }

    /// <summary>Makes <c>require(name)</c> run <paramref name="opener"/> without looking for a file.</summary>
    public void AddBuiltinModule(string name, KeraLua.LuaFunction opener)
    {
        ThrowIfDisposed();
        _openers.Add(opener);
        int top = BeginCall(Helper.AddPreload);
        LuaValues.PushString(State, name);
        LuaNative.lua_pushcclosure(State, Marshal.GetFunctionPointerForDelegate(opener), 0);
        Finish(top, 2);
    }

    /// <summary>
    /// Adds a module loader, asked after the built-in modules and before the file searchers.
    /// An exception it throws fails the <c>require</c> with the exception's message.
    /// </summary>
    public void AddLoader(CustomLoader loader)
    {
        ThrowIfDisposed();
        _loaders.Add(loader);
        IntPtr l = State;
        int top = BeginCall(Helper.AddSearcher);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _wrapRawRef);
        LuaNative.lua_pushinteger(l, _loaders.Count - 1);
        LuaNative.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&SearchLoader, 1);
        Call(top, 1, 1);
        LuaNative.lua_pushinteger(l, 1 + _loaders.Count); // after package.preload's searcher and earlier loaders
        Finish(top, 2);
    }

    public object?[] DoString(string chunk, string chunkName = "chunk") => DoString(Encoding.UTF8.GetBytes(chunk), chunkName);

    public object?[] DoString(byte[] chunk, string chunkName = "chunk")
    {
        int top = BeginCall();
        LoadChunk(chunk, chunkName, top);
        return FinishWithResults(top, 0);
    }

    public LuaTable? GetGlobalTable(string name) => GetGlobalOfType(name, LuaNative.TTable) as LuaTable;

    /// <summary>The global as text; none unless it is a string or a number.</summary>
    public string? GetGlobalString(string name)
    {
        int top = PushGlobal(name);
        try { return LuaValues.ToText(State, -1); }
        finally { LuaNative.lua_settop(State, top); }
    }

    /// <summary>The global's truth in Lua; an absent global is false.</summary>
    public bool GetGlobalBool(string name)
    {
        int top = PushGlobal(name);
        bool b = LuaNative.lua_toboolean(State, -1) != 0;
        LuaNative.lua_settop(State, top);
        return b;
    }

    public ScriptFunction? GetGlobalFunction(string name) => GetGlobalOfType(name, LuaNative.TFunction) as ScriptFunction;

    public object? GetGlobal(string name) => GetGlobalOfType(name, null);

    private object? GetGlobalOfType(string name, int? luaType)
    {
        int top = PushGlobal(name);
        try { return luaType is null || LuaNative.lua_type(State, -1) == luaType ? LuaValues.ToAny(this, State, -1) : null; }
        finally { LuaNative.lua_settop(State, top); }
    }

    public void SetGlobal(string name, object? value)
    {
        IntPtr l = State;
        int top = BeginCall(Helper.Set);
        try
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, 2); // LUA_RIDX_GLOBALS
            LuaValues.PushString(l, name);
            LuaValues.Push(this, l, value);
        }
        catch
        {
            LuaNative.lua_settop(l, top);
            throw;
        }
        Finish(top, 3);
    }

    /// <summary>
    /// Calls the global function named by <paramref name="dottedPath"/> ("f" or "a.b.f"), looked up now.
    /// Returns false, calling nothing, when there is no function at that path.
    /// </summary>
    public bool CallGlobal(string dottedPath, params object?[] args)
    {
        IntPtr l = State;
        int top = BeginCall(Helper.Resolve);
        LuaValues.PushString(l, dottedPath);
        Call(top, 1, 1);
        if (LuaNative.lua_type(l, -1) != LuaNative.TFunction)
        {
            LuaNative.lua_settop(l, top);
            return false;
        }
        try
        {
            foreach (var a in args) LuaValues.Push(this, l, a);
        }
        catch
        {
            LuaNative.lua_settop(l, top);
            throw;
        }
        Finish(top, args.Length);
        return true;
    }

    /// <summary>
    /// Per-frame housekeeping: releases the Lua values of dropped handles and lets go of
    /// engine objects that have been destroyed.
    /// </summary>
    public void Tick()
    {
        ThrowIfDisposed();
        while (_dropped.TryDequeue(out int r)) LuaNative.luaL_unref(State, LuaNative.RegistryIndex, r);
        Objects.DropDestroyed();
    }

    /// <summary>Runs a complete Lua collection cycle.</summary>
    public void FullGc()
    {
        ThrowIfDisposed();
        _lua.GarbageCollector(KeraLua.LuaGC.Collect, 0);
    }

    /// <summary>
    /// Closes the Lua state. From inside one of its own calls (a script asking for a restart) it
    /// refuses further calls at once, and the state closes when a later environment is made or disposed
    /// after that call has returned.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_running > 0)
        {
            lock (DisposedWhileRunning) DisposedWhileRunning.Add(this);
            return;
        }
        Close();
        CloseDisposedIdle();
    }

    private void Close()
    {
        _lua.Dispose(); // runs the finalizers of every userdata, which still need this environment
        Envs.TryRemove(new KeyValuePair<IntPtr, LuaEnv>(_key, this)); // the key may already serve a newer state
        _last = null;
        GC.KeepAlive(_openers);
    }

    private static void CloseDisposedIdle()
    {
        lock (DisposedWhileRunning)
        {
            foreach (var env in DisposedWhileRunning.Where(e => e._running == 0).ToList())
            {
                DisposedWhileRunning.Remove(env);
                env.Close();
            }
        }
    }

    // ---------- for the binding layer ----------

    /// <summary>The environment owning a Lua state or any of its threads.</summary>
    internal static LuaEnv From(IntPtr l)
    {
        IntPtr key = *(IntPtr*)(l - IntPtr.Size);
        var last = _last;
        if (last is not null && last.Key == key) return last.Env;
        if (!Envs.TryGetValue(key, out var env)) throw new InvalidOperationException("The Lua state has no environment.");
        _last = new EnvEntry(key, env);
        return env;
    }

    internal void ReleaseReference(int reference)
    {
        if (!_disposed) LuaNative.luaL_unref(State, LuaNative.RegistryIndex, reference);
    }

    internal void QueueRelease(int reference)
    {
        if (!_disposed) _dropped.Enqueue(reference);
    }

    /// <summary>Pops the stack top of <paramref name="l"/> (the state or one of its threads) into a registry reference.</summary>
    internal static int PopRef(IntPtr l) => LuaNative.luaL_ref(l, LuaNative.RegistryIndex);

    private int PopRef() => PopRef(State);

    /// <summary>Pushes the message handler; returns the stack height to restore after the call.</summary>
    internal int BeginCall()
    {
        ThrowIfDisposed();
        int top = LuaNative.lua_gettop(State);
        LuaNative.lua_rawgeti(State, LuaNative.RegistryIndex, _msghRef);
        return top;
    }

    internal int BeginCall(Helper helper)
    {
        int top = BeginCall();
        LuaNative.lua_rawgeti(State, LuaNative.RegistryIndex, _helperRefs[(int)helper]);
        return top;
    }

    /// <summary>Calls the function above the message handler; results stay on the stack.</summary>
    internal void Call(int top, int nargs, int nresults, bool protectedOnly = false)
    {
        _running++;
        int status = LuaNative.PCall(State, nargs, nresults, protectedOnly ? 0 : top + 1);
        _running--;
        if (status != 0) throw TakeError(top, withTraceback: !protectedOnly);
    }

    internal void Finish(int top, int nargs)
    {
        Call(top, nargs, 0);
        LuaNative.lua_settop(State, top);
    }

    internal object?[] FinishWithResults(int top, int nargs)
    {
        Call(top, nargs, LuaNative.MultipleResults);
        int n = LuaNative.lua_gettop(State) - top - 1;
        var results = n == 0 ? Array.Empty<object?>() : new object?[n];
        try
        {
            for (int i = 0; i < n; i++) results[i] = LuaValues.ToAny(this, State, top + 2 + i);
        }
        finally { LuaNative.lua_settop(State, top); }
        return results;
    }

    internal T? FinishWithResult<T>(int top, int nargs)
    {
        Call(top, nargs, 1);
        try { return LuaValues.To<T>(this, State, -1); }
        finally { LuaNative.lua_settop(State, top); }
    }

    /// <summary>Pushes the metatable of userdata for objects of binding <paramref name="bindingId"/>.</summary>
    private void PushMetatable(IntPtr l, int bindingId)
    {
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _metasRef);
        if (LuaNative.lua_rawgeti(l, -1, bindingId) == LuaNative.TTable)
        {
            LuaNative.Remove(l, -2);
            return;
        }
        LuaNative.Pop(l, 2);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _metaOfRef);
        LuaNative.lua_pushinteger(l, bindingId);
        if (LuaNative.PCall(l, 1, 1, 0) == 0) return;
        string message = LuaValues.ToText(l, -1) ?? "could not build the binding";
        LuaNative.Pop(l, 1);
        throw new InvalidOperationException(message);
    }

    /// <summary>Pushes an object as its userdata: the same userdata for as long as Lua holds it.</summary>
    internal void PushObject(IntPtr l, object obj)
    {
        if (Objects.TryGetId(obj, out int cached))
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _cacheRef);
            if (LuaNative.lua_rawgeti(l, -1, cached) == LuaNative.TUserdata)
            {
                LuaNative.Remove(l, -2);
                return;
            }
            LuaNative.Pop(l, 2);
        }
        PushMetatable(l, BindingIdFor(obj.GetType()));
        var handle = (ObjectHandle*)LuaNative.lua_newuserdatauv(l, (nuint)sizeof(ObjectHandle), 0);
        int id = Objects.Add(obj);
        *handle = new ObjectHandle(id);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_setmetatable(l, -2);
        if (obj.GetType().IsValueType) return;
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _cacheRef);
        LuaNative.lua_pushvalue(l, -2);
        LuaNative.lua_rawseti(l, -2, id);
        LuaNative.Pop(l, 1);
    }

    /// <summary>The exported type whose class table is at <paramref name="index"/>, or null.</summary>
    internal Type? ClassTableType(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TTable) return null;
        index = LuaNative.lua_absindex(l, index);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _classIdsRef);
        LuaNative.lua_pushvalue(l, index);
        LuaNative.lua_rawget(l, -2);
        int isNum;
        long id = LuaNative.lua_tointegerx(l, -1, &isNum);
        LuaNative.Pop(l, 2);
        return isNum != 0 ? ScriptRegistry.Get((int)id).Type : null;
    }

    /// <summary>Builds a LuaScriptException from the error on the stack top and restores the stack.</summary>
    private LuaScriptException TakeError(int top, bool withTraceback)
    {
        IntPtr l = State;
        string? text = LuaValues.ToText(l, -1);
        string message = text ?? $"(error object is a {LuaValues.TypeName(l, -1)} value)";
        object? value = LuaNative.lua_type(l, -1) == LuaNative.TString ? text
            : LuaApi.IsCollected(l, -1) ? null : LuaValues.ToAny(this, l, -1);
        string? traceback = null;
        if (withTraceback)
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _tracebackRef);
            LuaNative.lua_rawgeti(l, -1, 1);
            traceback = LuaValues.ToText(l, -1);
        }
        LuaNative.lua_settop(l, top);
        return new LuaScriptException(message, traceback, value);
    }

    private void LoadChunk(byte[] chunk, string chunkName, int restoreTop = -1)
    {
        if (LoadText(State, chunk, chunkName) != 0)
            throw TakeError(restoreTop < 0 ? LuaNative.lua_gettop(State) - 1 : restoreTop, withTraceback: false);
    }

    /// <summary>Loads a chunk of Lua text; a compiled chunk is refused, since nothing verifies bytecode.</summary>
    private static int LoadText(IntPtr l, byte[] chunk, string chunkName)
    {
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* p = chunk)
        fixed (byte* n = name)
        fixed (byte* mode = "t\0"u8)
            return LuaNative.luaL_loadbufferx(l, p, (nuint)chunk.Length, n, mode);
    }

    private int PushGlobal(string name)
    {
        IntPtr l = State;
        int top = BeginCall(Helper.Get);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, 2); // LUA_RIDX_GLOBALS
        LuaValues.PushString(l, name);
        Call(top, 2, 1);
        return top;
    }

    private int BindingIdFor(Type type)
    {
        if (_bindingIds.TryGetValue(type, out int id)) return id;
        id = ScriptRegistry.FindForType(type);
        if (id < 0 && typeof(Delegate).IsAssignableFrom(type)) id = -2; // a delegate type no binding has seen
        _bindingIds[type] = id;
        return id;
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Runs the generated registration of every loaded assembly that uses the binding layer.</summary>
    private static void EnsureBindingsRegistered()
    {
        string self = typeof(LuaEnv).Assembly.GetName().Name!;
        lock (InitialisedAssemblies)
        {
            if (!_assembliesLoaded) return;
            _assembliesLoaded = false;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !InitialisedAssemblies.Add(asm)) continue;
                if (asm.GetReferencedAssemblies().Any(a => a.Name == self))
                    RuntimeHelpers.RunModuleConstructor(asm.ManifestModule.ModuleHandle);
            }
        }
    }

    private sealed record EnvEntry(IntPtr Key, LuaEnv Env);

    // ---------- C functions of the binding script ----------

    [UnmanagedCallersOnly]
    private static int Describe(IntPtr l)
    {
        try
        {
            var b = ScriptRegistry.Get((int)LuaNative.lua_tointegerx(l, 1, null));
            LuaNative.lua_createtable(l, b.Members.Count, 3);
            LuaValues.PushString(l, b.Path);
            SetField(l, "path");
            if (b.EnumValues is { } values)
            {
                LuaNative.lua_createtable(l, 0, values.Count);
                foreach (var (name, value) in values)
                {
                    LuaNative.lua_pushinteger(l, value);
                    SetField(l, name);
                }
                SetField(l, "enum");
            }
            else if (b.Type.BaseType is { } baseType && ScriptRegistry.FindForType(baseType) is >= 0 and var baseId)
            {
                LuaNative.lua_pushinteger(l, baseId);
                SetField(l, "base");
            }
            if (HasStringIndexer(b.Type))
            {
                LuaNative.lua_pushboolean(l, 1);
                SetField(l, "stringkeys");
            }
            for (int i = 0; i < b.Members.Count; i++)
            {
                var m = b.Members[i];
                LuaNative.lua_createtable(l, 5, 0);
                LuaValues.PushString(l, m.Name);
                LuaNative.lua_rawseti(l, -2, 1);
                LuaNative.lua_pushinteger(l, (int)m.Kind);
                LuaNative.lua_rawseti(l, -2, 2);
                LuaNative.lua_pushcclosure(l, m.Function, 0);
                LuaNative.lua_rawseti(l, -2, 3);
                LuaNative.lua_pushinteger(l, m.Arity);
                LuaNative.lua_rawseti(l, -2, 4);
                LuaNative.lua_pushinteger(l, m.Results);
                LuaNative.lua_rawseti(l, -2, 5);
                LuaNative.lua_rawseti(l, -2, i + 1);
            }
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    /// <summary>Whether a name that is not a member can be an indexer's key (read once per type).</summary>
    private static bool HasStringIndexer(Type type) =>
        type.GetProperties().Any(p => p.GetIndexParameters() is [var key] && (key.ParameterType == typeof(string) || key.ParameterType == typeof(object)));

    private static void SetField(IntPtr l, string key)
    {
        LuaValues.PushString(l, key);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_rawset(l, -3);
    }

    [UnmanagedCallersOnly]
    private static int Resolve(IntPtr l)
    {
        try
        {
            string path = LuaValues.ToText(l, 1) ?? "";
            int id = ScriptRegistry.Resolve(path);
            if (id == -1 && _assembliesLoaded)
            {
                EnsureBindingsRegistered();
                id = ScriptRegistry.Resolve(path);
            }
            if (id >= 0) LuaNative.lua_pushinteger(l, id);
            else if (id == -2) LuaNative.lua_pushboolean(l, 1);
            else LuaNative.lua_pushnil(l);
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    [UnmanagedCallersOnly]
    private static int Collect(IntPtr l)
    {
        try
        {
            // The handle forgets its slot, so a userdata a finalizer brought back (or one whose __gc a
            // script called itself) can never reach the object that reuses the slot.
            var handle = ObjectHandle.At(l, 1);
            if (handle == null || handle->Id == ObjectHandle.Collected) return 0;
            From(l).Objects.Release(handle->Id);
            handle->Id = ObjectHandle.Collected;
        }
        catch
        {
            // a finalizer has nowhere to report to; the slot simply stays taken
        }
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int ObjectToString(IntPtr l)
    {
        try
        {
            object? obj = LuaApi.ObjectAt(l, 1);
            LuaValues.PushString(l, obj?.ToString() ?? "null");
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    [UnmanagedCallersOnly]
    private static int IsNull(IntPtr l)
    {
        try
        {
            bool isNull = LuaNative.lua_type(l, 1) <= LuaNative.TNil || LuaApi.IsCollected(l, 1) || LuaApi.IsDestroyed(LuaApi.ObjectAt(l, 1));
            LuaNative.lua_pushboolean(l, isNull ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    /// <summary>Calls a C# delegate from Lua; arguments are converted to its parameter types.</summary>
    [UnmanagedCallersOnly]
    private static int CallDelegate(IntPtr l)
    {
        try
        {
            var env = From(l);
            var d = (Delegate)LuaApi.ObjectAt(l, 1)!;
            var parameters = d.Method.GetParameters();
            var args = new object?[parameters.Length];
            for (int i = 0; i < args.Length; i++) args[i] = LuaValues.To(env, l, i + 2, parameters[i].ParameterType);
            object? result;
            try { result = d.DynamicInvoke(args); }
            catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
            if (d.Method.ReturnType == typeof(void)) return 0;
            LuaValues.Push(env, l, result);
            return 1;
        }
        catch (Exception e) { return LuaApi.Fail(l, e); }
    }

    /// <summary>The searcher of one added loader (upvalue 1: its index).</summary>
    [UnmanagedCallersOnly]
    private static int SearchLoader(IntPtr l)
    {
        try
        {
            var env = From(l);
            var loader = env._loaders[(int)LuaNative.lua_tointegerx(l, LuaNative.RegistryIndex - 1, null)];
            string name = LuaValues.ToText(l, 1) ?? "";
            string path = name;
            byte[]? chunk;
            try { chunk = loader(ref path); }
            catch (Exception e) { return Rejected(l, e.Message); }
            if (chunk is null)
            {
                LuaValues.PushString(l, $"\n\tno module '{name}' in the script loader (tried '{path}')");
                return 1;
            }
            if (chunk.AsSpan().StartsWith("\x1bLua"u8)) return Rejected(l, path + " is compiled Lua; only Lua text loads");
            if (LoadText(l, chunk, "@" + path) != 0) return Rejected(l, LuaValues.ToText(l, -1) ?? "could not load " + path);
            LuaValues.PushString(l, path);
            return 2;
        }
        catch (Exception e) { return LuaApi.Fail(l, e.Message); }
    }

    /// <summary>A script the loader found but refused is logged whether or not the script that required it catches the error.</summary>
    private static int Rejected(IntPtr l, string message)
    {
        HostLog.Error(message);
        return LuaApi.Fail(l, message);
    }
}
