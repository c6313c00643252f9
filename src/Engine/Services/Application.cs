namespace Engine;

/// <summary>Languages the system can report.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
    Russian,
    Italian,
    Arabic,
    Thai,
    Vietnamese,
    Indonesian,
    Turkish,
    Polish,
    Dutch,
    Malay,
    Hindi,
}

/// <summary>Application services: data paths, version, frame rate, sleep, device, language, URLs, quitting.</summary>
public static class Application
{
    /// <summary>Read-only data shipped with the application (the player's data folder).</summary>
    public static string StreamingAssetsPath { get; set; } = "";

    /// <summary>Writable per-user data directory.</summary>
    public static string PersistentDataPath { get; set; } = "";

    /// <summary>Folder of the application itself.</summary>
    public static string DataPath { get; set; } = AppContext.BaseDirectory;

    public static string Version { get; set; } = "1.0.0";

    /// <summary>Frames per second the runner paces to; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>True asks the system not to blank the screen while the game runs.</summary>
    public static bool ScreenNeverSleep { get; set; }

    public static string DeviceUniqueIdentifier { get; set; } = "";

    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public static bool IsFocused { get; internal set; } = true;

    public static bool QuitRequested { get; private set; }

    public static IPlatformServices? Platform { get; set; }

    public static bool OpenURL(string url)
    {
        if (Platform is null)
        {
            HostLog.Warning($"Opening URLs is not available here: {url}");
            return false;
        }
        return Platform.OpenUrl(url);
    }

    /// <summary>Asks the runner to end after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        QuitRequested = false;
        IsFocused = true;
        TargetFrameRate = 60;
        ScreenNeverSleep = false;
    }
}
