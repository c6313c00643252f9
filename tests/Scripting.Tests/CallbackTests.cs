/*
 * Runs functions across the border between Lua and C# in both directions: script functions taken
 * as delegates, as ScriptFunction arguments or as event listeners, and C# delegates called from
 * scripts. Each test runs a chunk with DoString and compares the returned array, in which Lua
 * integers arrive as long. xUnit makes a new instance for each test, so globals do not leak
 * between tests, but the static Events.Stored and Events.Reset do outlive an environment and have
 * to be emptied by the test that filled them.
 */
using System.Runtime.CompilerServices;
using Fixtures;

namespace Scripting.Tests;

/// <summary>Script functions handed to C#, and C# delegates handed to scripts.</summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class CallbackTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose()
    {
        // Stored is static, so a delegate over a function of this environment would stay reachable
        // after the environment is gone. It is dropped first, while the environment is still
        // alive.
        Events.Stored = null;
        _env.Dispose();
    }

    [Fact]
    public void Lua_functions_become_typed_delegates()
    {
        // Four delegate types are covered: Action<int>, Func<int, int>, Func<string, string,
        // string> and the custom Combine. The results are 4 * 10 = 40, "a+b", 9 - 2 = 7, and the
        // indices 0 to 2 gathered in seen.
        var r = _env.DoString("""
            local E = CS.Fixtures.Events
            local seen = {}
            E.Each(function(i) seen[#seen + 1] = i end, 3)
            return E.Apply(function(x) return x * 10 end, 4),
                   E.Join(function(a, b) return a .. '+' .. b end),
                   E.Fold(function(a, b) return a - b end, 9, 2),
                   table.concat(seen, ',')
            """);
        Assert.Equal(new object?[] { 40L, "a+b", 7L, "0,1,2" }, r);
    }

    [Fact]
    public void A_ScriptFunction_parameter_is_called_with_natural_values()
    {
        var r = _env.DoString("return CS.Fixtures.Events.CallWith(function(a, s) return a + 1, s .. '!' end, 5)");
        // The array from CallWith comes back as one value, so it sits inside r[0]. With exactMatch
        // false the check accepts a type that is merely assignable to object?[].
        Assert.Equal(new object?[] { 6L, "x!" }, Assert.IsType<object?[]>(r[0], exactMatch: false));
    }

    [Fact]
    public void A_stored_callback_runs_later_and_its_errors_carry_the_traceback()
    {
        // The counter makes one stored delegate succeed first and fail second: count becomes 1 and
        // returns, then becomes 2 and raises.
        _env.DoString("count = 0 CS.Fixtures.Events.Store(function() count = count + 1 if count > 1 then error('second call') end end)");
        Events.Stored!();
        Assert.Equal(1L, _env.GetGlobal("count"));
        var e = Assert.Throws<LuaScriptException>(() => Events.Stored!());
        // Lua's error puts the chunk position before the text, so only the end of the message is
        // compared.
        Assert.EndsWith("second call", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
    }

    [Fact]
    public void CSharp_delegates_are_callable_from_Lua()
    {
        Func<string, int, string> repeat = (s, n) => string.Concat(Enumerable.Repeat(s, n));
        _env.SetGlobal("rep", repeat);
        // Apply(d, 5) sends a C# delegate out to Lua and back in as a Func<int, int> argument,
        // giving 5 * 2 = 10.
        var r = _env.DoString("""
            local d = CS.Fixtures.Events.Doubler()
            return d(21), rep('ab', 3), CS.Fixtures.Events.Apply(d, 5)
            """);
        Assert.Equal(new object?[] { 42L, "ababab", 10L }, r);

        Action thrower = () => throw new InvalidOperationException("no ammo");
        _env.SetGlobal("thrower", thrower);
        // The C# exception has to arrive as a Lua error that pcall can catch. The text is searched
        // in Lua, so whatever surrounds it does not matter.
        Assert.Equal(new object?[] { false, true }, _env.DoString("local ok, e = pcall(thrower) return ok, e:find('no ammo') ~= nil"));
    }

    [Fact]
    public void Coroutines_use_the_binding_on_their_own_stack()
    {
        // A coroutine has its own Lua stack, so arguments and results must be read from the
        // running coroutine and not from the main state. The first co() stops at the yield; the
        // second finishes and adds 1 + 1 = 2, the table field, and true for an object that is
        // still equal after another round trip.
        var r = _env.DoString("""
            local co = coroutine.wrap(function()
              local d = CS.Fixtures.Math.Calc.Identity(CS.Fixtures.Puppy())
              coroutine.yield(d:Whine())
              local n = CS.Fixtures.Events.Apply(function(x) return x + 1 end, 1)
              local t = CS.Fixtures.Math.Calc.Identity({ k = 'v' })
              return n, t.k, d == CS.Fixtures.Math.Calc.Identity(d)
            end)
            local first = co()
            return first, co()
            """);
        Assert.Equal(new object?[] { "pup whines", 2L, "v", true }, r);
    }

    [Fact]
    public void A_Lua_error_inside_a_callback_reaches_the_script_that_called_CSharp()
    {
        // The error crosses two borders: from the Lua callback into Apply, then from Apply back to
        // the pcall that called it.
        var r = _env.DoString("""
            local ok, e = pcall(CS.Fixtures.Events.Apply, function() error('inner trouble') end, 1)
            return ok, e
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("inner trouble", (string)r[1]!);
    }

    [Fact]
    public void The_same_function_gives_the_same_delegate_so_a_listener_can_be_removed()
    {
        // Removal can only work if f converts to an equal delegate each time. f is added twice, so
        // one removal takes the count from 3 to 2 and f has to be removed again to reach 0.
        var r = _env.DoString("""
            local ev = CS.Engine.UI.UIEvent()
            local f, g = function() end, function() end
            ev:AddListener(f) ev:AddListener(g) ev:AddListener(f)
            local three = ev.ListenerCount
            ev:RemoveListener(f)
            local two = ev.ListenerCount
            ev:RemoveListener(f) ev:RemoveListener(g)
            return three, two, ev.ListenerCount
            """);
        Assert.Equal(new object?[] { 3L, 2L, 0L }, r);
    }

    [Fact]
    public void A_function_given_as_a_delegate_is_not_kept_once_the_delegate_is_gone()
    {
        // A table with weak values does not keep f alive, so probe[1] turns nil once nothing else
        // refers to the function.
        _env.DoString("probe = setmetatable({}, { __mode = 'v' })");
        AddAndRemoveListener();
        // The order matters: the C# delegate has to be collected and finalized before Lua can let
        // go of the function, and only then can a Lua collection clear the probe. The second round
        // collects what the first only made collectable.
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            _env.Tick();
            _env.FullGc();
        }
        Assert.Equal(true, _env.DoString("return probe[1] == nil")[0]);
    }

    /// <summary>
    /// Kept out of line so that temporaries of this call live in a frame that is gone before the
    /// collection starts; inlined, a leftover reference could keep the delegate alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AddAndRemoveListener() => _env.DoString("""
        local f = function() end
        probe[1] = f
        local ev = CS.Engine.UI.UIEvent()
        ev:AddListener(f)
        ev:RemoveListener(f)
        """);

    [Fact]
    public void Callable_tables_serve_as_functions_and_listeners()
    {
        // A table counts as a function only through __call: triple gives 4 * 3 = 12 and 5 * 3 =
        // 15, while the plain {} is refused. The count stays at 1 because the second Invoke comes
        // after the removal, which shows that a table, too, maps to the same delegate each time.
        var r = _env.DoString("""
            local triple = setmetatable({ k = 3 }, { __call = function(self, x) return x * self.k end })
            local ev = CS.Engine.UI.UIEvent()
            local count = 0
            local listener = setmetatable({}, { __call = function() count = count + 1 end })
            ev:AddListener(listener)
            ev:Invoke()
            ev:RemoveListener(listener)
            ev:Invoke()
            local ok, e = pcall(CS.Fixtures.Events.Apply, {}, 1)
            return CS.Fixtures.Events.Apply(triple, 4), count, e, CS.Fixtures.Events.CallWith(triple, 5)
            """);
        Assert.Equal(new object?[] { 12L, 1L, "bad argument #1 to 'Fixtures.Events.Apply' (function expected, got table)" }, r[..3]);
        Assert.Equal(new object?[] { 15L }, Assert.IsType<object?[]>(r[3], exactMatch: false));
    }

    [Fact]
    public void Events_take_listeners_through_their_add_and_remove_accessors()
    {
        // The second Tick and ResetAll follow the removals, so they add nothing. Reset is static,
        // so leaving onReset on it would reach into later tests. In the failing call ev is
        // argument 1, which makes the nil argument 2.
        var r = _env.DoString("""
            local ev, seen, resets = CS.Fixtures.Events(), {}, 0
            local function onTick(n) seen[#seen + 1] = n end
            local function onReset() resets = resets + 1 end
            ev:add_Ticked(onTick)
            CS.Fixtures.Events.add_Reset(onReset)
            ev:Tick(1)
            CS.Fixtures.Events.ResetAll()
            ev:remove_Ticked(onTick)
            CS.Fixtures.Events.remove_Reset(onReset)
            ev:Tick(2)
            CS.Fixtures.Events.ResetAll()
            local ok, e = pcall(ev.add_Ticked, ev, nil)
            return table.concat(seen, ","), resets, e
            """);
        Assert.Equal(new object?[] { "1", 1L, "bad argument #2 to 'Fixtures.Events.add_Ticked' (function expected, got nil)" }, r);
    }

    [Fact]
    public void A_Lua_error_crossing_CSharp_keeps_its_one_position_and_its_value()
    {
        // The chunk is named "E" and error("boom") stands on its second line, hence the single
        // prefix [string "E"]:2. For a table error, rawequal demands the very same table and not a
        // copy.
        var r = _env.DoString("""
            local ev = CS.Engine.UI.UIEvent()
            ev:AddListener(function() error("boom") end)
            local ok, e = pcall(function() ev:Invoke() end)
            local t = { code = 1 }
            ev:RemoveAllListeners()
            ev:AddListener(function() error(t) end)
            local ok2, e2 = pcall(function() ev:Invoke() end)
            return e, rawequal(e2, t)
            """, "E");
        Assert.Equal(new object?[] { "[string \"E\"]:2: boom", true }, r);

        _env.DoString("CS.Fixtures.Events.Store(function() error({ code = 7 }) end)");
        // Without a pcall the error reaches C#: a table has no text of its own, so Message is a
        // fixed phrase and the table itself travels in Value.
        var e = Assert.Throws<LuaScriptException>(() => Events.Stored!());
        Assert.Equal("(error object is a table value)", e.Message);
        Assert.Equal(7, Assert.IsType<LuaTable>(e.Value).Get<int>("code"));
    }

    [Fact]
    public void An_error_at_the_recursion_limit_is_not_repeated_at_every_level()
    {
        // Each level goes from Lua through Apply into Lua again, and the "+ 1" prevents a tail
        // call, so the stack really grows until it overflows. If each level added its own prefix
        // or traceback, the message would grow with the depth; the length limit catches that.
        var r = _env.DoString("""
            local function deeper(n) return CS.Fixtures.Events.Apply(deeper, n + 1) + 1 end
            return pcall(deeper, 0)
            """, "=deep");
        Assert.Equal(false, r[0]);
        var message = (string)r[1]!;
        Assert.True(message.Length < 200, message.Length + " characters: " + message[..Math.Min(message.Length, 300)]);
        Assert.Contains("stack overflow", message);
    }
}
