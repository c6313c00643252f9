using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Player;

/// <summary>
/// What the player keeps across the runs it boots: the host's settings, the error report and, in a development
/// run of a game folder, the error screen and the reload.
/// </summary>
internal sealed class PlayerSession : IDisposable
{
    private readonly PlayerOptions _options;
    private readonly string _content, _data;
    private readonly LiveReload? _reload;
    private bool _reloadRequested;

    public PlayerSession(PlayerOptions options, GameFolder? game, string content, string data)
    {
        _options = options;
        _content = content;
        _data = data;
        if (options.Dev && !options.Headless)
        {
            Screen = new ErrorScreen { ReloadRequested = () => _reloadRequested = true };
            Errors.Shown = Screen.Show;
        }
        if (options.Dev && game is not null) _reload = new LiveReload(game);
        if (!options.Headless)
        {
            Advert = new AdvertOverlay();
            Notices = new NoticeOverlay();
            Console = new ConsoleOverlay { Evaluate = options.Dev ? Evaluate : null };
            HostLog.AddSink(Console);
        }
    }

    /// <summary>The window's overlays: the advert, notices, the error screen above them, the console on top.</summary>
    public IReadOnlyList<IWindowOverlay> Overlays => new IWindowOverlay?[] { Advert, Notices, Screen, Console }.OfType<IWindowOverlay>().ToArray();

    /// <summary>Where a window run plays rewarded adverts; null headless, where the null advert service answers.</summary>
    public AdvertOverlay? Advert { get; }

    /// <summary>Where notifications show in a window run when the desktop has no notification service; null headless (the log).</summary>
    public NoticeOverlay? Notices { get; }

    /// <summary>The console of a window run; null headless.</summary>
    public ConsoleOverlay? Console { get; }

    public ErrorReport Errors { get; } = new();

    /// <summary>The error screen and notices of a development run in a window; null otherwise.</summary>
    public ErrorScreen? Screen { get; }

    /// <summary>
    /// Drops the current run whole, begins a fresh one with the host's settings and loads the first scene (or,
    /// for the scripts' restart, the update scene): all that a start, a restart or a reload needs. False when
    /// the scene cannot load.
    /// </summary>
    public bool Boot(int firstScene = 0)
    {
        RunContext.Begin();
        World.ErrorReporter = Errors.Report;
        if (StartRun(firstScene) is not { } failure) return true;
        Errors.Report("Boot failed", failure);
        return false;
    }

    /// <summary>Sets the current run up with the host's settings and loads its first scene; why it cannot load, or null.</summary>
    private string? StartRun(int firstScene)
    {
        ApplicationSettings.StreamingAssetsPath = _content;
        ApplicationSettings.PersistentDataPath = _data;
        ApplicationSettings.DeviceUniqueIdentifier = _options.DeviceId ?? DeviceIdentity.Read(_data);
        ApplicationSettings.SystemLanguage = _options.Language ?? SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);
        ApplicationSettings.Version = typeof(PlayerSession).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        SceneManager.BuildList.AddRange(GameFolder.StartScenes);
        CsStart.SkipUpdateCheck = _options.GameDir is not null;
        if (_options.Headless) Graphics.Headless.Recording = false;
        if (Notices is not null) RunContext.Current.Set(new NotificationFallback(Notices.Show));
        if (Advert is not null) IRewardVideoSdk.Current = new DesktopRewardVideoSdk(new OverlayScreen(Advert), _options.AdFault, _options.AdPlacements);
        try
        {
            SceneManager.LoadScene(firstScene);
            return null;
        }
        catch (Exception e)
        {
            return "cannot load the first scene: " + e.Message;
        }
    }

    /// <summary>
    /// Between frames: settles a reload under way, or boots the game again when its folder changed and built, or on
    /// the error screen's key. True when a boot began.
    /// </summary>
    public bool ReloadIfChanged()
    {
        if (_reloading is not null)
        {
            SettleReload();
            return false;
        }
        IReadOnlyList<string>? changed;
        try
        {
            changed = _reload?.TakeBuilt();
        }
        catch (GameFolderException e)
        {
            Errors.Report(DidNotReload, e.Message + Environment.NewLine + LastGoodGoesOn);
            return false;
        }
        if (changed is null && !_reloadRequested) return false;
        _reloadRequested = false;
        Reload(changed);
        return true;
    }

    /// <summary>Between frames: boots a new run from the update scene when the scripts asked for a restart. True when it did.</summary>
    public bool RestartIfRequested()
    {
        if (!AppRestart.Requested) return false;
        HostLog.Info("restarting the game");
        Boot(LoadUpdateScene.UpdateSceneIndex);
        return true;
    }


    private const string DidNotReload = "The game did not reload";
    private const string LastGoodGoesOn = "The last good game goes on; save a fix to reload.";

    /// <summary>A reload begun beside the running game: that game, kept until the new run enters or fails.</summary>
    private sealed record ReloadUnderWay(RunContext LastGood, string What)
    {
        public string? Error;
        public int Frames;
    }

    private ReloadUnderWay? _reloading;

    /// <summary>True while a reload runs beside the last good game.</summary>
    internal bool Reloading => _reloading is not null;

    /// <summary>
    /// Boots the built game again, saying what changed. A game that entered is kept running beside the new run
    /// until that run enters too; a run that fails to start gives way to it again.
    /// </summary>
    internal void Reload(IReadOnlyList<string>? changed)
    {
        var what = changed is null ? "reloaded" : "reloaded " + string.Join(", ", changed.Take(3)) + (changed.Count > 3 ? $" and {changed.Count - 3} more" : "");
        Errors.Flush();
        Screen?.Hide();
        if (!GameEntered)
        {
            Reloaded(what);
            Boot();
            return;
        }
        var reloading = new ReloadUnderWay(RunContext.BeginBeside(), what);
        _reloading = reloading;
        World.ErrorReporter = e => reloading.Error ??= ErrorReport.Text(e);
        reloading.Error = StartRun(0);
    }

    /// <summary>How many frames a reload may take to enter the game before it counts as failed.</summary>
    private const int ReloadFrames = 30;

    private void SettleReload()
    {
        var reloading = _reloading!;
        reloading.Frames++;
        var failure = reloading.Error ?? (CsMain.BootFailure is { } e ? ErrorReport.Text(e) : null);
        if (failure is null && GameEntered)
        {
            _reloading = null;
            World.ErrorReporter = Errors.Report;
            RunContext.Drop(reloading.LastGood);
            Reloaded(reloading.What);
            return;
        }
        if (failure is null && reloading.Frames < ReloadFrames) return;
        _reloading = null;
        RunContext.Resume(reloading.LastGood);
        failure ??= "the game did not enter within " + ReloadFrames + " frames.";
        Errors.Report(DidNotReload, failure + Environment.NewLine + LastGoodGoesOn);
    }

    private static bool GameEntered => CsMain.HasInstance && CsMain.Instance.isStart && CsMain.BootFailure is null;

    private void Reloaded(string what)
    {
        HostLog.Info(what);
        Screen?.Notice(what);
    }

    /// <summary>The console's prompt: an expression's values, or a statement, run in the running game's Lua environment.</summary>
    private static void Evaluate(string line)
    {
        HostLog.Info("> " + line);
        var env = CsMain.HasInstance ? CsMain.Instance.luaEnv : null;
        if (env is null)
        {
            HostLog.Warning("No game is running to evaluate in.");
            return;
        }
        try
        {
            env.SetGlobal("__shell_prompt", line);
            var r = env.DoString("""
                local line = __shell_prompt
                __shell_prompt = nil
                local f, err = load("return " .. line, "=console")
                if not f then f, err = load(line, "=console") end
                if not f then error(err, 0) end
                local function show(...)
                    local parts = {}
                    for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
                    return table.concat(parts, "\t"), select("#", ...)
                end
                return show(f())
                """, "=" + PromptChunk);
            if (r is [string text, long count] && count > 0) HostLog.Info("= " + text);
        }
        catch (Scripting.LuaScriptException e)
        {
            // The prompt's own wrapper is not the game maker's code: its frames leave the traceback.
            var lines = Scripting.LuaEnv.Describe(e).Split('\n').Where(l => !l.TrimStart().StartsWith(PromptChunk + ":", StringComparison.Ordinal));
            HostLog.Error(string.Join('\n', lines));
        }
    }

    private const string PromptChunk = "console prompt";

    private sealed class OverlayScreen(AdvertOverlay overlay) : IAdvertScreen
    {
        public void Show(string placementId, TimeSpan countdown, Action rewarded, Action closed) => overlay.Show(placementId, countdown, rewarded, closed);
    }

    public void Dispose()
    {
        if (_reloading is { } reloading) RunContext.Drop(reloading.LastGood);
        _reload?.Dispose();
        if (Console is not null) HostLog.RemoveSink(Console);
    }
}
