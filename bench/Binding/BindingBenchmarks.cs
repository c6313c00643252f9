/*
 * Times calls between Lua and C# in both directions. Setup compiles the scripts and keeps a handle
 * to each function, either a wrapper object or an integer key in the Lua registry, so that the
 * benchmark methods do little beyond calling it. In the first class the loop of 1,000 calls runs
 * inside Lua; in the second it runs in C#. The raw variants share one Lua state, while the binding
 * and NLua have their own, and LuaStateOf maps a benchmark's name to its state.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using KeraLua;
using Scripting;

namespace Bench.Binding;

/// <summary>The C# side of the call benchmarks.</summary>
[ScriptExport]
public static class BenchMath
{
    public static double Add(double a, double b) => a + b;
}

/// <summary>
/// Lua calling a static C# method with two numbers and a number result, 1,000 calls per invocation from a
/// Lua loop: the generated binding against the floor (a hand-written KeraLua C function doing the same work),
/// a bare function-pointer C function with no error path, NLua, and a Lua-to-Lua call for scale.
/// </summary>
[MemoryDiagnoser, LuaHeapColumn]
public unsafe class LuaToCSharpBindingBenchmarks : Bench.ILuaHeapSource
{
    private const int Calls = 1000;
    /// <summary>
    /// The 1000 in the text must equal Calls, by which BenchmarkDotNet divides the measured time.
    /// The raw variants pass add in through the chunk's "..."; the other two replace those dots
    /// with an expression naming the function.
    /// </summary>
    private const string Loop = "local add = ... return function() local s = 0 for i = 1, 1000 do s = add(s, 1.5) end return s end";

    /// <summary>The same Lua closure the binding puts around each two-argument, one-result glue function.</summary>
    private const string ErrorWrapper =
        "local f, M, error = ..., {}, error return function(a1, a2) local r1, r2 = f(a1, a2) if r1 == M then error(r2, 2) end return r1 end";

    /// <summary>
    /// Lua holds just a native pointer, which does not keep the delegate alive; this field does, so
    /// the collector cannot free it while the loop still calls it.
    /// </summary>
    private static readonly LuaFunction RawAddDelegate = RawAdd;

    private LuaEnv _env = null!;
    private ScriptFunction _generated = null!;
    private KeraLua.Lua _raw = null!;
    private int _rawLoop, _pointerLoop, _wrappedPointerLoop, _luaLoop;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _generated = (ScriptFunction)_env.DoString(Loop.Replace("...", "CS.Bench.Binding.BenchMath.Add"))[0]!;

        _raw = new KeraLua.Lua();
        _rawLoop = MakeLoop(() => _raw.PushCFunction(RawAddDelegate));
        _pointerLoop = MakeLoop(() => PushCClosure(_raw.Handle, (IntPtr)(delegate* unmanaged<IntPtr, int>)&PointerAdd, 0));
        _luaLoop = MakeLoop(() => _raw.DoString("return function(a, b) return a + b end"));
        // Runs the wrapper chunk with the C closure as its argument, which leaves one wrapped
        // function on the stack, as MakeLoop expects.
        _wrappedPointerLoop = MakeLoop(() =>
        {
            _raw.LoadString(ErrorWrapper);
            PushCClosure(_raw.Handle, (IntPtr)(delegate* unmanaged<IntPtr, int>)&PointerAdd, 0);
            _raw.Call(1, 1);
        });

        _nlua = new NLua.Lua();
        _nlua.RegisterFunction("add", typeof(BenchMath).GetMethod(nameof(BenchMath.Add)));
        _nluaLoop = (NLua.LuaFunction)_nlua.DoString(Loop.Replace("...", "add"))[0];
    }

    /// <summary>
    /// pushAdd must leave exactly one value on the stack: Call(1, 1) takes it together with the
    /// loaded chunk and leaves the loop closure, which Ref pops and stores under the returned key.
    /// </summary>
    private int MakeLoop(Action pushAdd)
    {
        _raw.LoadString(Loop);
        pushAdd();
        _raw.Call(1, 1);
        return _raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The function handle belongs to _env, so it is released while that state is still open.
        _generated.Dispose();
        _env.Dispose();
        _raw.Dispose();
        _nlua.Dispose();
    }

    /// <summary>The floor: KeraLua's own way of writing a C function.</summary>
    private static int RawAdd(IntPtr state)
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        lua.PushNumber(BenchMath.Add(lua.ToNumber(1), lua.ToNumber(2)));
        return 1;
    }

    /// <summary>
    /// Native code reaches this through its address, so no delegate has to be kept. An exception
    /// must not leave it, as nothing here turns one into a Lua error.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int PointerAdd(IntPtr state)
    {
        PushNumber(state, BenchMath.Add(ToNumber(state, 1), ToNumber(state, 2)));
        return 1;
    }

    [DllImport("lua54", EntryPoint = "lua_tonumberx"), SuppressGCTransition]
    private static extern double ToNumberX(IntPtr l, int index, int* isNum);

    /// <summary>
    /// With isNum null, a value that is not a number reads as 0 with no sign of it.
    /// </summary>
    private static double ToNumber(IntPtr l, int index) => ToNumberX(l, index, null);

    [DllImport("lua54", EntryPoint = "lua_pushcclosure")]
    private static extern void PushCClosure(IntPtr l, IntPtr fn, int n);

    [DllImport("lua54", EntryPoint = "lua_pushnumber"), SuppressGCTransition]
    private static extern void PushNumber(IntPtr l, double n);

    /// <summary>
    /// A benchmark that runs on another state needs its own arm here, or _raw is reported for it.
    /// </summary>
    public KeraLua.Lua LuaStateOf(string benchmark) => benchmark switch
    {
        nameof(GeneratedBinding) => KeraLua.Lua.FromIntPtr(_env.State),
        nameof(NLuaRegisteredMethod) => _nlua.State,
        _ => _raw,
    };

    private void RunRaw(int loop)
    {
        // PCall pops the function, so it is fetched again for each run. Asking for 0 results drops
        // the loop's sum and keeps the stack level between runs; on failure the message is on top
        // of the stack.
        _raw.RawGetInteger(LuaRegistry.Index, loop);
        if (_raw.PCall(0, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(_raw.ToString(-1));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLuaFunction() => RunRaw(_rawLoop);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GeneratedBinding() => _generated.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BarePointerNoErrorPath() => RunRaw(_pointerLoop);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BarePointerInErrorWrapper() => RunRaw(_wrappedPointerLoop);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaRegisteredMethod() => _nluaLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LuaToLuaForScale() => RunRaw(_luaLoop);
}

/// <summary>
/// C# calling a global Lua function with one number argument, 1,000 calls per invocation:
/// <see cref="ScriptFunction.Call(float)"/> against the floor (a raw KeraLua registry reference,
/// push and pcall) and NLua's <c>LuaFunction.Call</c>.
/// </summary>
[MemoryDiagnoser, LuaHeapColumn]
public class CSharpToLuaBindingBenchmarks : Bench.ILuaHeapSource
{
    private const int Calls = 1000;
    /// <summary>
    /// The function returns nothing and adds to the global t, whose value therefore carries over
    /// from call to call.
    /// </summary>
    private const string Script = "t = 0 function update_lua(dt) t = t + dt end";

    private LuaEnv _env = null!;
    private ScriptFunction _update = null!;
    private KeraLua.Lua _raw = null!;
    private int _rawRef;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaUpdate = null!;

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.DoString(Script);
        _update = _env.GetGlobalFunction("update_lua")!;

        _raw = new KeraLua.Lua();
        _raw.DoString(Script);
        _raw.GetGlobal("update_lua");
        // Ref pops the function, leaving the stack empty for the timed loop.
        _rawRef = _raw.Ref(LuaRegistry.Index);

        _nlua = new NLua.Lua();
        _nlua.DoString(Script);
        _nluaUpdate = _nlua.GetFunction("update_lua");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _update.Dispose();
        _env.Dispose();
        _raw.Dispose();
        _nlua.Dispose();
    }

    public KeraLua.Lua LuaStateOf(string benchmark) => benchmark switch
    {
        nameof(ScriptFunctionCallFloat) => KeraLua.Lua.FromIntPtr(_env.State),
        nameof(NLuaFunctionCall) => _nlua.State,
        _ => _raw,
    };

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLuaRegistryRef()
    {
        for (int i = 0; i < Calls; i++)
        {
            // Function and argument are pushed for each call, since PCall consumes both.
            _raw.RawGetInteger(LuaRegistry.Index, _rawRef);
            _raw.PushNumber(0.016f);
            if (_raw.PCall(1, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(_raw.ToString(-1));
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ScriptFunctionCallFloat()
    {
        for (int i = 0; i < Calls; i++) _update.Call(0.016f);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaFunctionCall()
    {
        for (int i = 0; i < Calls; i++) _nluaUpdate.Call(0.016f);
    }
}
