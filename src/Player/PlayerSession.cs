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
    }

    public ErrorReport Errors { get; } = new();

    /// <summary>The error screen and notices of a development run in a window; null otherwise.</summary>
    public ErrorScreen? Screen { get; }

    /// <summary>
    /// Drops the current run whole, begins a fresh one with the host's settings and loads the first scene:
    /// all that a start, a restart or a reload needs. False when the first scene cannot load.
    /// </summary>
    public bool Boot()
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
        try
        {
            SceneManager.LoadScene(0);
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

        var what = changed is null ? "reloaded" : "reloaded " + string.Join(", ", changed.Take(3)) + (changed.Count > 3 ? $" and {changed.Count - 3} more" : "");
        Errors.Flush();
        Screen?.Hide();
        HostLog.Info(what);
        Screen?.Notice(what);
        Boot();
        return true;
    }

    public void Dispose() => _reload?.Dispose();
}
