/*
 * Calls the analytics functions from Lua, as game scripts do, and checks what is reported. Each
 * test starts with a booted shell whose entry script is empty, so the events seen come from the
 * chunk the test runs. Reports show up as text in Analytics.Events and, once the worker has
 * written them, in the queue's file.
 */
using Shell.Tests.Boot;

namespace Shell.Tests.Platform;

/// <summary>The scripts' analytics: account-bound reports need an account of the current environment.</summary>
[Collection(RunContextCollection.Name)]
public sealed class XTDWaperTests : IDisposable
{
    private readonly ScriptFixture _f = new();

    public XTDWaperTests() => Boot();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Shared by the constructor and the restart test, which needs a second start in a new run.
    /// </summary>
    private void Boot()
    {
        _f.WriteEntry("");
        CsMain.Instance.startGame(null);
    }

    private static void Run(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    [Fact]
    public void Level_and_server_reports_need_an_account_set_again_after_a_restart()
    {
        Run("CS.XTDWaper.tdGASetLevel(3) CS.XTDWaper.tdGASetServer('s1')");
        Assert.Empty(Analytics.Events);

        Run("CS.XTDWaper.tdGAAccount('p7') CS.XTDWaper.tdGASetLevel(4) CS.XTDWaper.tdGASetServer('s2')");
        Assert.Equal(["account p7", "account_level p7 4", "account_server p7 s2"], Analytics.Events);

        // restartApp leaves the running chunk by throwing, and Abandons tells that exception from
        // an ordinary script error.
        Assert.True(AppRestart.Abandons(Assert.Throws<Scripting.LuaScriptException>(() => Run("CS.UtilsWaper.restartApp('')"))));
        _f.BeginRun();
        Boot();
        Run("CS.XTDWaper.tdGASetLevel(5)");
        // The account p7 belonged to the run before, so the level has nobody to be reported for.
        Assert.Empty(Analytics.Events);
        Assert.Null(CsMain.Instance.tdAccount);
    }

    [Fact]
    public void A_custom_event_carries_the_tables_fields_as_text_and_logTD_reports_nothing()
    {
        Run("CS.XTDWaper.logTD('x', 'y') CS.XTDWaper.tdGAEvent('level_end', { level = 2, won = true, name = 'cave', nested = {} })");
        // Values come in the order level, name, nested, won. The nested table becomes empty text,
        // hence the two spaces.
        Assert.Equal(["level_end 2 cave  true"], Analytics.Events);
    }

    [Fact]
    public void Events_are_kept_in_the_data_folder_until_a_collector_takes_them()
    {
        Run("CS.XTDWaper.tdGASetMissionBegin('m1')");
        Assert.True(SpinWait.SpinUntil(() => AnalyticsQueue.Pending(_f.Writable).Count > 0, TimeSpan.FromSeconds(10)), "the event did not reach the file");
        var line = Assert.Single(AnalyticsQueue.Pending(_f.Writable));
        Assert.Contains("\"event\":\"mission_begin\"", line);
        Assert.Contains("\"channel\":\"c1\"", line);
    }
}
