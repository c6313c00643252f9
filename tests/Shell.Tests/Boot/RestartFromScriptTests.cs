/*
 * Runs one boot per kind of script call that reaches restartApp and checks that the call ends the
 * run quietly. Each case writes its script as the entry file, boots it through a CsStart
 * component, and steps frames until the restart is requested. A few more frames follow, then the
 * checks look at the restart state and at the log the fixture collected. The loopback listener
 * exists for the socket case and must be started before its port can be read.
 */
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Shell.Tests.Boot;

/// <summary>
/// restartApp from every kind of script call: once it returns nothing of the old run's scripts executes (not even under
/// pcall), the shell's callers let go of the dropped environment, and nothing is logged for it.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class RestartFromScriptTests : IDisposable
{
    private readonly ScriptFixture _f = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, known only once the listener has started.
    /// </summary>
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);

    public RestartFromScriptTests() => _server.Start();

    public void Dispose()
    {
        _server.Stop();
        _f.Dispose();
    }

    /// <summary>
    /// Pairs a label for the failure message with an entry script. Code placed after restartApp
    /// prints "went on", so that text in the log betrays a call that continued; pcall is there
    /// because it would swallow an ordinary error and let the print run. The wrapped coroutine
    /// yields once first, so its restart comes on a resume from update_lua rather than during the
    /// entry script.
    /// </summary>
    public static TheoryData<string, string> Callers() => new()
    {
        { "the entry script", "pcall(CS.UtilsWaper.restartApp, '') print('went on')" },
        { "update_lua", "function update_lua() pcall(CS.UtilsWaper.restartApp, '') print('went on') end" },
        { "lateupdate_lua", "function lateupdate_lua() CS.UtilsWaper.restartApp('') print('went on') end" },
        {
            "a socket listener", """
            sock = CS.XSocketWaper.createXSocket()
            sock:set_listener(function() pcall(CS.UtilsWaper.restartApp, '') print('went on') end, function() print('went on to close') end, function() end)
            sock:asyc_connection('127.0.0.1', PORT)
            function update_lua() end
            """
        },
        {
            "a tween callback", """
            CS.Engine.Tweens.Float(0, 1, 0.05, function() end):OnComplete(function() pcall(CS.UtilsWaper.restartApp, '') print('went on') end)
            """
        },
        {
            "a behaviour-tree action", """
            local BT = CS.Engine.BehaviourTrees
            function AI_CommonAction_CsharpCall(name)
              if name == 'Restart' then pcall(CS.UtilsWaper.restartApp, '') end
              print('went on in ' .. name)
              return 2
            end
            local go = CS.Engine.SceneObject('Agent')
            go:AddComponent(CS.AI.AIInterface)
            go:AddComponent(BT.BehaviourTree).Root = BT.Selector():Add(CS.AI.CommonAction('Restart')):Add(CS.AI.CommonAction('Next'))
            """
        },
        {
            "a coroutine", """
            function update_lua()
              local co = coroutine.create(function() pcall(CS.UtilsWaper.restartApp, '') print('went on in the coroutine') end)
              print(coroutine.resume(co))
              print('went on')
            end
            """
        },
        {
            "a wrapped coroutine", """
            step = coroutine.wrap(function()
              coroutine.yield()
              pcall(CS.UtilsWaper.restartApp, '')
              print('went on in the coroutine')
            end)
            step()
            function update_lua() pcall(step) print('went on') end
            """
        },
        {
            "a finaliser", """
            function update_lua()
              setmetatable({}, { __gc = function() CS.UtilsWaper.restartApp('') end })
              collectgarbage()
              print('went on')
            end
            """
        },
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public void After_restartApp_nothing_of_the_old_run_executes_and_nothing_is_logged(string caller, string entry)
    {
        // Only the socket script contains PORT; the others pass through unchanged.
        _f.WriteEntry(entry.Replace("PORT", ((IPEndPoint)_server.LocalEndpoint).Port.ToString()));
        new SceneObject("Start").AddComponent<CsStart>();
        var runner = new HeadlessRunner();
        // Stops at the first frame that sees the request; the limit of 300 keeps a script that
        // never restarts from hanging the test.
        for (int frame = 0; frame < 300 && !AppRestart.Requested; frame++)
        {
            runner.Step();
            Thread.Sleep(1); // the socket connects on a worker thread
        }
        // Keeps running past the request so that a leftover callback would have the chance to
        // print.
        runner.Run(3);

        // Checked first because a script that never reached restartApp would also leave the log
        // without "went on".
        Assert.True(AppRestart.Requested, caller + " did not restart");
        Assert.Null(CsMain.BootFailure);
        Assert.False(LuaEnvSingleton.HasInstance);
        Assert.DoesNotContain(_f.Log.Lines, l => l.Message.Contains("went on", StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }
}
