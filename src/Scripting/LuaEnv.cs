using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting;

/// <summary>
/// One Lua 5.4 environment: standard libraries, the <c>CS</c> table of exported C# types,
/// built-in modules, module loaders, chunks, globals and per-frame housekeeping.
/// All calls belong on the thread that runs the scripts.
/// </summary>
public sealed unsafe partial class LuaEnv : IDisposable
{
    internal enum Helper { Get, Set, Length, Resolve, AddSearcher, AddPreload }

    private static readonly List<LuaEnv> DisposedWhileRunning = new();

    private readonly KeraLua.Lua _lua;
    private readonly int _msghRef, _tracebackRef, _wrapRawRef;
    private readonly int[] _helperRefs = new int[6];
    private readonly ConcurrentQueue<int> _dropped = new();
    private readonly List<Delegate> _openers = new();
    private readonly List<CustomLoader> _loaders = new();
    private bool _disposed;
    private int _running; // calls from C# into this environment's Lua code that have not returned

    /// <summary>The Lua state; for the binding layer and the built-in modules.</summary>
    public IntPtr State { get; }

    /// <summary>
    /// Names a required module's chunk in error messages and tracebacks, from the module name (such as the
    /// script's source path); null names it by the path its loader read.
    /// </summary>
    public Func<string, string>? ModuleSourceName { get; set; }

    // Lua keeps at most this many bytes of a file chunk's name and cuts a longer one from the left
    // ("...c1b7e4/e1c4.lua"); such a chunk loads under a short alias, which errors turn back into the whole name.
    private const int WholeChunkNameBytes = 59;
    private readonly Dictionary<string, string> _aliasOfSource = new(StringComparer.Ordinal);
    private readonly List<(string Alias, string Source)> _chunkAliases = new();

    /// <summary>The error as a script author reads it: the message and the Lua traceback, without C# frames.</summary>
    public static string Describe(Exception e) => e is LuaScriptException { LuaTraceback: { } traceback } lua
        ? lua.Message + Environment.NewLine + traceback
        : e.Message;

    public LuaEnv()
    {
        CloseDisposedIdle();
        ScriptRegistry.RegisterLoadedAssemblies();
        _lua = new KeraLua.Lua(openLibs: true);
        State = _lua.Handle;
        _key = AddToLookup();

        IntPtr l = State;
        LoadChunk(Encoding.UTF8.GetBytes(EnvScript.Source), "=env");
        Call(LuaNative.lua_gettop(l) - 1, 0, 9, protectedOnly: true);
        // results: msgh, traceback holder, cache, get, set, len, resolve, add searcher, add preload
        for (int i = _helperRefs.Length - 1; i >= 0; i--) _helperRefs[i] = PopRef();
        _cacheRef = PopRef();
        _tracebackRef = PopRef();
        _msghRef = PopRef();

        LoadChunk(Encoding.UTF8.GetBytes(BindingScript.Source), "=binding");
        LuaNative.lua_pushlightuserdata(l, LuaApi.FailureMarker);
        LuaNative.lua_pushlightuserdata(l, LuaApi.RaiseMarker);
        NativeCallbacks.PushBindingFunctions(l);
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
        NativeCallbacks.PushSearcher(l, _loaders.Count - 1);
        Call(top, 1, 1);
        LuaNative.lua_pushinteger(l, 1 + _loaders.Count); // after package.preload's searcher and earlier loaders
        Finish(top, 2);
    }

    /// <summary>
    /// Sets <c>package.path</c>, where <c>require</c> looks for Lua text files after the loaders; empty
    /// until set, so that no file outside the places the host names loads as code.
    /// </summary>
    public void SetPackagePath(string path)
    {
        ThrowIfDisposed();
        _lua.GetGlobal("package");
        _lua.PushString(path);
        _lua.SetField(-2, "path");
        _lua.Pop(1);
    }

    /// <summary>Sends Lua's <c>print</c> to the host's log: one info line of the arguments as <c>tostring</c> gives them, tab-separated.</summary>
    public void PrintToLog()
    {
        ThrowIfDisposed();
        NativeCallbacks.PushLogLine(State);
        _lua.SetGlobal("__shell_log_line");
        DoString("""
            local write, select, tostring, concat = __shell_log_line, select, tostring, table.concat
            __shell_log_line = nil
            print = function(...)
                local parts = {}
                for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
                write(concat(parts, "\t"))
            end
            """, "=print");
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
        RemoveFromLookup();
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

    /// <summary>The loader added as number <paramref name="index"/>; for its searcher.</summary>
    internal CustomLoader Loader(int index) => _loaders[index];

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

    /// <summary>The chunk name of a file chunk from its source path: "@" and the path, or a short alias of it.</summary>
    internal string FileChunkName(string source)
    {
        if (Encoding.UTF8.GetByteCount(source) <= WholeChunkNameBytes) return "@" + source;
        if (!_aliasOfSource.TryGetValue(source, out var alias))
        {
            var file = Path.GetFileName(source);
            alias = $"~{_chunkAliases.Count + 1}/" + (file.Length > 40 ? file[^40..] : file);
            _aliasOfSource[source] = alias;
            _chunkAliases.Add((alias, source));
        }
        return "@" + alias;
    }

    /// <summary>The text with every file chunk alias replaced by its whole source path.</summary>
    private string WithWholeChunkNames(string text)
    {
        foreach (var (alias, source) in _chunkAliases)
            if (text.Contains(alias, StringComparison.Ordinal)) text = text.Replace(alias, source, StringComparison.Ordinal);
        return text;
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
        if (_chunkAliases.Count > 0)
        {
            message = WithWholeChunkNames(message);
            if (traceback is not null) traceback = WithWholeChunkNames(traceback);
            if (value is string) value = message;
        }
        return new LuaScriptException(message, traceback, value);
    }

    private void LoadChunk(byte[] chunk, string chunkName, int restoreTop = -1)
    {
        if (LoadText(State, chunk, chunkName) != 0)
            throw TakeError(restoreTop < 0 ? LuaNative.lua_gettop(State) - 1 : restoreTop, withTraceback: false);
    }

    /// <summary>Loads a chunk of Lua text; a compiled chunk is refused, since nothing verifies bytecode.</summary>
    internal static int LoadText(IntPtr l, byte[] chunk, string chunkName)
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

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
