using Fixtures;

namespace Scripting.Tests;

/// <summary>Script functions handed to C#, and C# delegates handed to scripts.</summary>
public sealed class CallbackTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose()
    {
        Events.Stored = null;
        _env.Dispose();
    }

    [Fact]
    public void Lua_functions_become_typed_delegates()
    {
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
        Assert.Equal(new object?[] { 6L, "x!" }, Assert.IsType<object?[]>(r[0], exactMatch: false));
    }

    [Fact]
    public void A_stored_callback_runs_later_and_its_errors_carry_the_traceback()
    {
        _env.DoString("count = 0 CS.Fixtures.Events.Store(function() count = count + 1 if count > 1 then error('second call') end end)");
        Events.Stored!();
        Assert.Equal(1L, _env.GetGlobal("count"));
        var e = Assert.Throws<LuaScriptException>(() => Events.Stored!());
        Assert.EndsWith("second call", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
    }

    [Fact]
    public void CSharp_delegates_are_callable_from_Lua()
    {
        Func<string, int, string> repeat = (s, n) => string.Concat(Enumerable.Repeat(s, n));
        _env.SetGlobal("rep", repeat);
        var r = _env.DoString("""
            local d = CS.Fixtures.Events.Doubler()
            return d(21), rep('ab', 3), CS.Fixtures.Events.Apply(d, 5)
            """);
        Assert.Equal(new object?[] { 42L, "ababab", 10L }, r);

        Action thrower = () => throw new InvalidOperationException("no ammo");
        _env.SetGlobal("thrower", thrower);
        Assert.Equal(new object?[] { false, true }, _env.DoString("local ok, e = pcall(thrower) return ok, e:find('no ammo') ~= nil"));
    }

    [Fact]
    public void Coroutines_use_the_binding_on_their_own_stack()
    {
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
        var r = _env.DoString("""
            local ok, e = pcall(CS.Fixtures.Events.Apply, function() error('inner trouble') end, 1)
            return ok, e
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("inner trouble", (string)r[1]!);
    }
}
