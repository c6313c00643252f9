using System.Globalization;
using Engine;

namespace Shell.Tests.Boot;

/// <summary>A restart starts the game from the start-up values again, whatever the run before it set.</summary>
[Collection(RunContextCollection.Name)]
public sealed class RunDefaultsTests : IDisposable
{
    private readonly ScriptFixture _f = new();
    private readonly HeadlessRunner _runner = new(0.25f);

    public RunDefaultsTests() => _f.WriteEntry("");

    public void Dispose() => _f.Dispose();

    /// <summary>What scripts, the shell or the user set in one run, and what the next run reads: the value a Part gives it at start-up.</summary>
    private static readonly (string What, Action Set, Func<string> Read, string AtStart)[] Values =
    [
        ("division precision", Lua("CS.Sqrt.ComputeStringFloat.DividResaultPrecision = 3"),
            Read("CS.Sqrt.ComputeStringFloat('1') / CS.Sqrt.ComputeStringFloat('3')"), "0." + new string('3', 50)),
        ("identifier counter", Lua("CS.Core.Util.Utils.genID = 5"), Read("CS.Core.Util.Utils.genID"), "1000000"),
        ("time epoch", Lua("CS.Core.Util.Utils.startTime = CS.Core.Util.Utils.GetDateObject(86400 * 365)"),
            Read("CS.Core.Util.Utils.GetDateStringBySecond(0)"), new DateTime(1970, 1, 1).ToString("g", CultureInfo.CurrentCulture)),
        ("minimum version", Lua("CS.AppConst.miniVersion = '9.9.9'"), Read("CS.AppConst.miniVersion"), ""),
        ("effects quality check", Lua("CS.FlyItemInterface.luaGlobalFun = function() return true end"), Read("CS.FlyItemInterface.luaGlobalFun"), "nil"),
        ("parent of new objects", () => Core.ExBehaviour.parentTransform = new SceneObject("parent").Transform,
            () => Core.ExBehaviour.parentTransform?.SceneObject.Name ?? "none", "none"),
        ("held key on an axis", () => InputFeed.PostKey(KeyCode.D, true), Read("CS.Engine.Input.GetAxis('Horizontal')"), "0.0"),
        ("held key on a button", () => InputFeed.PostKey(KeyCode.Space, true), Read("CS.Engine.Input.GetButton('Jump')"), "false"),
    ];

    [Fact]
    public void After_a_restart_every_value_a_run_changed_reads_its_start_up_default()
    {
        Boot();
        foreach (var v in Values) v.Set();
        var changed = Values.Select(v => (v.What, Value: v.Read())).ToArray();

        // restartApp abandons the call that made it: the C# caller gets the error that says so.
        var abandoned = Assert.Throws<Scripting.LuaScriptException>(Lua("CS.UtilsWaper.restartApp('')"));
        Assert.Equal(AppRestart.AbandonedMessage, abandoned.Message);
        _runner.Step();
        Assert.True(AppRestart.Requested);
        Boot();

        var after = Values.Select(v => (v.What, Value: v.Read())).ToArray();
        // Each value was changed in the first run, so a default read after the restart is the restart's doing.
        Assert.All(Values.Zip(changed), p => Assert.NotEqual(p.First.AtStart, p.Second.Value));
        Assert.Equal(Values.Select(v => (v.What, Value: v.AtStart)), after);
    }

    [Fact]
    public void The_real_time_counts_from_the_start_of_the_run_not_from_its_first_read()
    {
        double Realtime() => Convert.ToDouble(LuaEnvSingleton.Instance.DoString("return CS.Engine.Time.RealtimeSinceStartup")[0], CultureInfo.InvariantCulture);
        _f.BeginRun();
        Thread.Sleep(100);
        CsMain.Instance.startGame(null);
        double first = Realtime();
        Assert.True(first >= 0.1, $"{first} s after a run of 100 ms");

        _f.BeginRun();
        CsMain.Instance.startGame(null);
        double next = Realtime();
        Assert.True(next < first, $"a new run reads {next} s, the one before {first} s");
    }

    /// <summary>Boots a run as the player does after a restart: the run dropped whole, a new one on the same data.</summary>
    private void Boot()
    {
        _f.BeginRun();
        CsMain.Instance.startGame(null);
        Assert.Null(CsMain.BootFailure);
        _runner.Step();
    }

    private static Action Lua(string chunk) => () => LuaEnvSingleton.Instance.DoString(chunk);

    private static Func<string> Read(string expression) =>
        () => Convert.ToString(LuaEnvSingleton.Instance.DoString("return tostring(" + expression + ")")[0], CultureInfo.InvariantCulture)!;
}
