/*
 * Exercises a script environment from C#: running chunks, reaching globals, and holding Lua tables
 * and functions. xUnit creates the class anew for each test, so globals do not carry over, and
 * several tests end by checking that the Lua stack is back to zero. The lifetime tests push or
 * drop objects inside non-inlined helpers, so that no local keeps them alive, and then drive both
 * collectors, Lua's through FullGc and .NET's through GC.Collect. The remaining tests cover chunk
 * loading, which accepts only text, and disposal requested by a running script.
 */
using System.Runtime.CompilerServices;
using Engine;
using Fixtures;

namespace Scripting.Tests;

/// <summary>Chunks, globals, held tables and functions, housekeeping.</summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class LuaEnvTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void DoString_returns_results_and_raises_errors_with_traceback()
    {
        // Lua integers arrive as long and floats as double, and a trailing nil keeps its place in
        // the array.
        Assert.Equal(new object?[] { 1L, 2.5, "x", true, null }, _env.DoString("return 1, 2.5, 'x', true, nil"));
        // A chunk that returns nothing gives an empty array, not null.
        Assert.Empty(_env.DoString(System.Text.Encoding.UTF8.GetBytes("local a = 1")));

        var syntax = Assert.Throws<LuaScriptException>(() => _env.DoString("return +", "broken"));
        Assert.StartsWith("[string \"broken\"]:1:", syntax.Message);

        // With a leading "=", Lua shows the rest of the chunk name as it stands. Without it, as in
        // "broken" above, the name is wrapped in [string "..."].
        var runtime = Assert.Throws<LuaScriptException>(() => _env.DoString("local t = nil\nreturn t.x", "=boot"));
        Assert.Equal("boot:2: attempt to index a nil value (local 't')", runtime.Message);
        Assert.Contains("boot:2: in main chunk", runtime.LuaTraceback);

        // A table without __tostring has no text to use as the message, so a placeholder naming
        // its type takes its place.
        var table = Assert.Throws<LuaScriptException>(() => _env.DoString("error({})"));
        Assert.Equal("(error object is a table value)", table.Message);
        Assert.Equal(0, LuaTop());
    }

    [Fact]
    public void Globals_read_as_none_when_absent_or_of_another_type()
    {
        _env.DoString("s = 'text' n = 12 b = true f = function() end t = { k = 'v' }");
        Assert.Equal("text", _env.GetGlobalString("s"));
        // Numbers convert to text as Lua itself does it, whereas a table or a missing global reads
        // as null.
        Assert.Equal("12", _env.GetGlobalString("n"));
        Assert.Null(_env.GetGlobalString("missing"));
        Assert.Null(_env.GetGlobalString("t"));
        Assert.True(_env.GetGlobalBool("b"));
        Assert.False(_env.GetGlobalBool("missing"));
        Assert.NotNull(_env.GetGlobalFunction("f"));
        Assert.Null(_env.GetGlobalFunction("s"));
        Assert.Null(_env.GetGlobalTable("f"));
        Assert.Equal("v", _env.GetGlobalTable("t")!.GetString("k"));

        _env.SetGlobal("fromCs", 3.5);
        Assert.Equal(3.5, _env.GetGlobal("fromCs"));
        // Storing null assigns nil, which removes the global.
        _env.SetGlobal("fromCs", null);
        Assert.Null(_env.GetGlobal("fromCs"));
        Assert.Equal(0, LuaTop());
    }

    [Fact]
    public void CallGlobal_resolves_the_dotted_path_when_called()
    {
        // A missing step anywhere on the path gives false instead of an error: here ui itself is
        // absent, and in the next call only the function is.
        Assert.False(_env.CallGlobal("ui.panel.onOpen", 1));
        _env.DoString("ui = { panel = {} } calls = {}");
        Assert.False(_env.CallGlobal("ui.panel.onOpen", 1));
        _env.DoString("function ui.panel.onOpen(a, b) calls[#calls + 1] = tostring(a) .. tostring(b) end");
        Assert.True(_env.CallGlobal("ui.panel.onOpen", 1, "z"));
        _env.DoString("function top(x) calls[#calls + 1] = x end");
        Assert.True(_env.CallGlobal("top", "y"));
        // calls exists but calls.x is nil, so the walk has to stop there without trying to index
        // it.
        Assert.False(_env.CallGlobal("calls.x.y"));
        Assert.Equal("1z,y", _env.DoString("return table.concat(calls, ',')")[0]);

        // False means only that there was nothing to call; an error raised inside the function
        // still reaches C# as an exception.
        _env.DoString("function bad() error('boom') end");
        Assert.EndsWith("boom", Assert.Throws<LuaScriptException>(() => _env.CallGlobal("bad")).Message);
        Assert.Equal(0, LuaTop());
    }

    [Fact]
    public void ScriptFunction_typed_calls_pass_their_argument()
    {
        _env.DoString("got = {} function record(x) got[#got + 1] = type(x) .. ':' .. tostring(x) end");
        using var f = _env.GetGlobalFunction("record")!;
        f.Call(0.5f);
        f.Call(7);
        f.Call(true);
        f.Call();
        // An unrelated chunk run between the calls and their check must return just its own value,
        // with nothing left over from the calls.
        Assert.Equal(new object?[] { 9L }, _env.DoString("return 9"));
        Assert.Equal("number:0.5,number:7,boolean:true,nil:nil", _env.DoString("return table.concat(got, ',')")[0]);
        using var g = (ScriptFunction)_env.DoString("return function(x) return x + 1, 'a' end")[0]!;
        // The first argument gives 4 + 1 = 5, still an integer; the null goes in as a second
        // argument that the function ignores.
        Assert.Equal(new object?[] { 5L, "a" }, g.Call(4L, null));
        // The using declaration disposes f again at the end of the test, so Dispose has to
        // tolerate a second call.
        f.Dispose();
        Assert.Throws<ObjectDisposedException>(() => f.Call());
    }

    [Fact]
    public void LuaTable_reads_writes_and_enumerates()
    {
        using var t = (LuaTable)_env.DoString("return setmetatable({ 10, 20, 30, name = 'n', on = false }, { __index = { inherited = 'i' } })")[0]!;
        // Counts the sequence 1 to 3; the named keys do not add to it.
        Assert.Equal(3, t.Length);
        Assert.Equal("n", t.GetString("name"));
        Assert.False(t.GetBool("on"));
        // Get follows the __index metamethod, and a key found nowhere gives the type's default, 0
        // for int.
        Assert.Equal("i", t.Get<string>("inherited"));
        Assert.Equal(0, t.Get<int>("missing"));
        t.Set("added", 5);
        t.Set("dog", new Dog("d"));
        Assert.Equal(5L, t.Get("added"));
        Assert.Equal("d", t.Get<Dog>("dog")!.Name);
        // Enumeration yields the table's own entries, so "inherited" is absent. The keys are
        // sorted because Lua does not define the order of traversal.
        var keys = t.Select(kv => kv.Key.ToString()).OrderBy(k => k).ToArray();
        Assert.Equal(new[] { "1", "2", "3", "added", "dog", "name", "on" }, keys);
        Assert.Equal(0, LuaTop());
    }

    [Fact]
    public void Tick_releases_handles_that_were_dropped_without_Dispose()
    {
        // The weak-valued table does not keep the function alive, so probe[1] shows whether the C#
        // handle still holds a Lua reference to it.
        _env.DoString("probe = setmetatable({}, { __mode = 'v' }) probe[1] = function() end");
        DropHandle();
        // Finalizing the dropped handle is not enough to free the function. The Lua reference goes
        // only with Tick, and the next full collection then clears the weak entry.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _env.FullGc();
        Assert.Equal(true, _env.DoString("return probe[1] ~= nil")[0]); // still referenced until housekeeping
        _env.Tick();
        _env.FullGc();
        Assert.Equal(true, _env.DoString("return probe[1] == nil")[0]);
    }

    /// <summary>
    /// Inlining could leave the handle in the caller's frame, where it would survive GC.Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DropHandle() => Assert.NotNull(_env.DoString("return probe[1]")[0] as ScriptFunction);

    [Fact]
    public void Userdata_that_Lua_collects_lets_go_of_the_CSharp_object()
    {
        var weak = PushAndForget();
        // Lua must collect first: until the userdata is gone, the environment still holds the Dog
        // and the .NET collection could not free it.
        _env.FullGc();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<Dog> PushAndForget()
    {
        var dog = new Dog("gone");
        _env.SetGlobal("d", dog);
        _env.SetGlobal("d", null);
        return new WeakReference<Dog>(dog);
    }

    [Fact]
    public void Destroyed_engine_objects_read_as_destroyed()
    {
        var weak = PushAndDestroyProp();
        AssertReadsDestroyed();
        _env.Tick(); // the script keeps its userdata; the environment lets go of the object
        AssertReadsDestroyed();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<Prop> PushAndDestroyProp()
    {
        var prop = new SceneObject("owner").AddComponent<Prop>();
        _env.SetGlobal("prop", prop);
        // The first three results concern a live component. The last shows that a plain C# object,
        // which cannot be destroyed, does not count as null.
        Assert.Equal(new object?[] { "prop 3", false, false, false },
            _env.DoString("return prop:Describe(), prop.IsDestroyed, CS.IsNull(prop), CS.IsNull(CS.Fixtures.Dog())"));
        // A nil argument and no argument at all both count as null.
        Assert.Equal(new object?[] { true, true }, _env.DoString("return CS.IsNull(nil), CS.IsNull()"));
        // Destroying the owning scene object destroys the component with it, while the Lua global
        // prop keeps its userdata.
        EngineObject.DestroyImmediate(prop.SceneObject);
        return new WeakReference<Prop>(prop);
    }

    private void AssertReadsDestroyed()
    {
        // IsDestroyed and CS.IsNull still answer for a destroyed object; method calls, property
        // reads and property writes raise an error that names the type.
        Assert.Equal(new object?[] { true, true }, _env.DoString("return prop.IsDestroyed, CS.IsNull(prop)"));
        Assert.EndsWith("Prop was destroyed", Assert.Throws<LuaScriptException>(() => _env.DoString("return prop:Describe()")).Message);
        Assert.EndsWith("Prop was destroyed", Assert.Throws<LuaScriptException>(() => _env.DoString("return prop.Weight")).Message);
        Assert.EndsWith("Prop was destroyed", Assert.Throws<LuaScriptException>(() => _env.DoString("prop.Weight = 1")).Message);
    }

    [Fact]
    public void Values_cannot_cross_to_another_environment_nor_outlive_theirs()
    {
        using var other = new LuaEnv();
        using var t = (LuaTable)_env.DoString("return {}")[0]!;
        // A table handle refers to a value inside one Lua state, so it means nothing in another
        // and is refused.
        Assert.Throws<InvalidOperationException>(() => other.SetGlobal("t", t));
        using var heldByOther = (LuaTable)other.DoString("return { 1 }")[0]!;
        // Disposed early on purpose. The using declarations later dispose heldByOther and then
        // other again, so both must accept that.
        other.Dispose();
        Assert.Throws<ObjectDisposedException>(() => other.DoString("return 1"));
        Assert.Throws<ObjectDisposedException>(() => heldByOther.Length);
        Assert.Throws<ObjectDisposedException>(() => heldByOther.ToList());
    }

    /// <summary>
    /// Reads the stack height straight from the raw state; outside a running call it should be 0.
    /// </summary>
    private int LuaTop() => KeraLua.Lua.FromIntPtr(_env.State).GetTop();

    [Fact]
    public void A_changed_compiled_chunk_is_refused_instead_of_run()
    {
        // The chunk asks for mode "b", yet load still applies text mode and returns nil with a
        // message. f is therefore nil, and pcall(f, 1, 2) reports false instead of running the
        // altered bytes.
        var r = _env.DoString("""
            local s = string.dump(function(a,b) local t={a,b,"k"} return t[1]+#t,("x"):rep(3) end, true)
            local b = { s:byte(1,-1) }
            b[94], b[59] = 245, 253
            local f, e = load(string.char(table.unpack(b)), "x", "b")
            return f, e, pcall(f, 1, 2)
            """);
        // The range drops the fourth value, pcall's own error text.
        Assert.Equal(new object?[] { null, "attempt to load a binary chunk (mode is 't')", false }, r[..3]);
    }

    [Fact]
    public void Only_text_chunks_load_through_any_door_and_native_libraries_do_not_load_at_all()
    {
        var dir = Directory.CreateTempSubdirectory("lua-chunks").FullName;
        try
        {
            // Forward slashes make the path match the text that the checks below expect in Lua's
            // messages.
            _env.SetGlobal("dir", dir.Replace('\\', '/'));
            // Each refused attempt becomes one labelled entry, joined with "|" so that a single
            // string returns them all. The text chunks at the end show that ordinary loading still
            // works, including load's environment argument.
            var r = _env.DoString("""
                local dumped = string.dump(function() return "ran" end)
                local function write(name, bytes) local f = assert(io.open(dir .. "/" .. name, "wb")) f:write(bytes) f:close() return dir .. "/" .. name end
                local bin, text = write("bin.lua", dumped), write("text.lua", "return 'text ran', ...")
                write("native.so", "\127ELF not really")
                package.path, package.cpath = dir .. "/?.lua", dir .. "/?.so"
                local results = {}
                local function try(label, ok, e) results[#results + 1] = label .. ": " .. tostring(ok) .. " " .. tostring(e) end
                try("load", load(dumped))
                try("loadfile", loadfile(bin))
                try("dofile", pcall(dofile, bin))
                try("require", pcall(require, "bin"))
                try("native", pcall(require, "native"))
                return table.concat(results, "|"), package.loadlib,
                  load("return x", "=env", "bt", { x = "env kept" })(), loadfile(text)("arg"), dofile(text), require("text")
                """);
            var lines = ((string)r[0]!).Split('|');
            Assert.Equal("load: nil attempt to load a binary chunk (mode is 't')", lines[0]);
            Assert.Equal("loadfile: nil attempt to load a binary chunk (mode is 't')", lines[1]);
            Assert.Equal("dofile: false attempt to load a binary chunk (mode is 't')", lines[2]);
            Assert.StartsWith("require: false error loading module 'bin' from file '" + dir.Replace('\\', '/') + "/bin.lua':", lines[3]);
            Assert.EndsWith("attempt to load a binary chunk (mode is 't')", lines[3]);
            Assert.StartsWith("native: false module 'native' not found:", lines[4]);
            // Although package.cpath points at the folder, the message does not list native.so
            // among the places tried, so no search for native libraries took place.
            Assert.DoesNotContain("native.so", lines[4]);
            // The leading null is package.loadlib, which is absent. In a Lua return list only the
            // last call can give more than one value, so the range ends at the first result of
            // require("text").
            Assert.Equal(new object?[] { null, "env kept", "text ran", "text ran", "text ran" }, r[1..6]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_environment_disposed_from_its_own_script_closes_once_the_call_has_returned()
    {
        int finalized = 0;
        _env.SetGlobal("dispose", (Action)_env.Dispose);
        _env.SetGlobal("finalized", (Action)(() => finalized++));
        // dispose() runs while the chunk is still executing, so the state has to stay open until
        // the chunk returns. The __gc function reports when the state is really closed.
        var r = _env.DoString("setmetatable({}, { __gc = function() finalized() end }) held = {} dispose() return 'went on'");
        Assert.Equal("went on", r[0]);
        Assert.Throws<ObjectDisposedException>(() => _env.DoString("return 1"));
        // The environment already refuses new calls, but its Lua state is still open, so the
        // finalizer has not run.
        Assert.Equal(0, finalized);
        // Creating another environment closes the state that was waiting, which raises the count
        // from 0 to 1.
        using var next = new LuaEnv();
        Assert.Equal(1, finalized);
    }
}
