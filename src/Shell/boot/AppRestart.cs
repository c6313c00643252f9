using Core.Net;
using Engine;
using HotUpdate;
using Scripting;

/// <summary>
/// The scripts' quit and restart. Both stop the game, clear the advert, update, ping and socket managers (in
/// that order) and drop the Lua environment. A restart then asks the host to drop the run and boot it again
/// from the update scene once the current frame has ended, so the whole boot, update check included, runs again.
/// Nothing of the old run's scripts runs after either: every Lua thread of the environment is made to raise
/// <see cref="AbandonedMessage"/> at its next instruction, so the calling script cannot go on, not even under pcall,
/// and the error, like a call into the dropped environment, is recognised (<see cref="Abandons"/>) and never reported.
/// </summary>
public static class AppRestart
{
    public const string AbandonedMessage = "The game restarted or quit; the rest of this call is abandoned.";

    /// <summary>
    /// Run at each environment's creation: records the environment's coroutines, and yields the function that makes
    /// the main thread and every live coroutine raise the given error at their next instruction (outside the shell's
    /// own chunks, so the error handler of a call from C# still runs).
    /// </summary>
    private const string StopperSource = """
        local create, resume, status, close = coroutine.create, coroutine.resume, coroutine.status, coroutine.close
        local sethook, getinfo, main = debug.sethook, debug.getinfo, debug.getregistry()[1]
        local error, pairs, setmetatable = error, pairs, setmetatable
        local threads = setmetatable({}, { __mode = "k" })
        local function created(f)
          local co = create(f)
          threads[co] = true
          return co
        end
        local function pass(co, ok, ...)
          if ok then return ... end
          local e = ...
          if status(co) == "dead" then close(co) end
          error(e, 2)
        end
        coroutine.create = created
        coroutine.wrap = function(f)
          local co = created(f)
          return function(...) return pass(co, resume(co, ...)) end
        end
        return function(mark)
          local function stop()
            local source = getinfo(2, "S").source
            if source ~= "=env" and source ~= "=restart" then error(mark, 0) end
          end
          sethook(main, stop, "", 1)
          for co in pairs(threads) do
            if status(co) ~= "dead" then sethook(co, stop, "", 1) end
          end
        end
        """;

    /// <summary>True once the scripts asked for a restart in this run; the host boots a new run after the frame.</summary>
    public static bool Requested => RunContext.Current.Get<Request>() is not null;

    /// <summary>True once the scripts restarted or quit this run: its scripts run no more.</summary>
    public static bool IsAbandoned => RunContext.Current.Get<Abandonment>() is not null;

    /// <summary>True when <paramref name="e"/> is how a call into the scripts of an abandoned run ends: nothing to report.</summary>
    public static bool Abandons(Exception e) => IsAbandoned && e is LuaScriptException { Message: AbandonedMessage }
        or ObjectDisposedException { ObjectName: "Scripting.LuaEnv" or nameof(ScriptFunction) };

    /// <summary>The error that ends the scripts' call of quit or restart.</summary>
    public static LuaScriptException Abandoned() => new(AbandonedMessage, null, AbandonedMessage);

    /// <summary>Makes a new environment ready to be abandoned: called once, when it is created.</summary>
    internal static void Prepare(LuaEnv env)
    {
        if (env.DoString(StopperSource, "=restart") is [ScriptFunction stopper]) RunContext.Current.Set(new Stopper(stopper));
    }

    public static void Quit()
    {
        if (IsAbandoned) return;
        StopAndClear();
        Abandon();
        Application.Quit();
    }

    public static void Restart(string? destroyGOStr)
    {
        if (IsAbandoned) return;
        StopAndClear();
        Tweens.KillAll(complete: true);
        foreach (var name in (destroyGOStr ?? "").Split('|'))
        {
            if (name.Length == 0 || SceneObject.Find(name) is not { } go) continue;
            XDebug.Log("���ٶ���" + name);
            EngineObject.Destroy(go);
        }
        RunContext.Current.Set(new Request());
        Abandon();
    }

    private static void StopAndClear()
    {
        CsMain.Instance.stopGame();
        XUnionManager.Instance.clearInfo();
        UpdateMgr.Instance.clearInfo();
        PingServerManager.Instance.clearInfo();
        var sockets = XSocketManager.Instance;
        var open = sockets.c_map.Values.Concat(sockets.tmp_add_map.Values).Distinct().ToList();
        sockets.clearInfo();
        // The clients' owners are script objects of the environment about to go: nothing would ever close them.
        foreach (var c in open) c.Close();
    }

    /// <summary>Stops every Lua thread, silences what the run's remains report of it, and drops the environment.</summary>
    private static void Abandon()
    {
        var run = RunContext.Current;
        if (run.Get<Stopper>() is { } stopper && run.Get<LuaEnv>() is not null) stopper.Function.Call(AbandonedMessage);
        run.Set(new Abandonment());
        var report = World.ErrorReporter;
        World.ErrorReporter = e =>
        {
            if (!Abandons(e)) report(e);
        };
        LuaEnvSingleton.destroyEnv();
    }

    private sealed class Request;

    private sealed class Abandonment;

    private sealed record Stopper(ScriptFunction Function);
}
