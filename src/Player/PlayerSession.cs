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
        ApplicationSettings.StreamingAssetsPath = _content;
        ApplicationSettings.PersistentDataPath = _data;
        ApplicationSettings.DeviceUniqueIdentifier = _options.DeviceId ?? DeviceIdentity.Read(_data);
        ApplicationSettings.SystemLanguage = _options.Language ?? SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);
        ApplicationSettings.Version = typeof(PlayerSession).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        SceneManager.BuildList.AddRange(GameFolder.StartScenes);
        CsStart.SkipUpdateCheck = _options.GameDir is not null;
        if (Notices is not null) RunContext.Current.Set(new NotificationFallback(Notices.Show));
        if (Advert is not null) IRewardVideoSdk.Current = new DesktopRewardVideoSdk(new OverlayScreen(Advert), _options.AdFault, _options.AdPlacements);
        try
        {
            SceneManager.LoadScene(firstScene);
            return true;
        }
        catch (Exception e)
        {
            Errors.Report("Boot failed", "cannot load the first scene: " + e.Message);
            return false;
        }
    }

    /// <summary>Between frames: boots the game again when its folder changed and built, or on the error screen's key. True when it did.</summary>
    public bool ReloadIfChanged()
    {
        IReadOnlyList<string>? changed;
        try
        {
            changed = _reload?.TakeBuilt();
        }
        catch (GameFolderException e)
        {
            Errors.Report("The game did not reload", e.Message + Environment.NewLine + "The last good game goes on; save a fix to reload.");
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

    /// <summary>Boots the built game again, saying what changed.</summary>
    internal void Reload(IReadOnlyList<string>? changed)
    {
        var what = changed is null ? "reloaded" : "reloaded " + string.Join(", ", changed.Take(3)) + (changed.Count > 3 ? $" and {changed.Count - 3} more" : "");
        Errors.Flush();
        Screen?.Hide();
        HostLog.Info(what);
        Screen?.Notice(what);
        Boot();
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
                """, "=console prompt");
            if (r is [string text, long count] && count > 0) HostLog.Info("= " + text);
        }
        catch (Scripting.LuaScriptException e)
        {
            HostLog.Error(Scripting.LuaEnv.Describe(e));
        }
    }

    private sealed class OverlayScreen(AdvertOverlay overlay) : IAdvertScreen
    {
        public void Show(string placementId, TimeSpan countdown, Action rewarded, Action closed) => overlay.Show(placementId, countdown, rewarded, closed);
    }

    public void Dispose()
    {
        _reload?.Dispose();
        if (Console is not null) HostLog.RemoveSink(Console);
    }
}
