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

/// <summary>
/// Application services: data paths, version, frame rate, sleep, device, language, URLs, quitting.
/// Scripts read the paths and settings; the host sets them through <see cref="ApplicationSettings"/>.
/// </summary>
public static class Application
{
    private static ApplicationState S => RunContext.Current.Application;

    /// <summary>Read-only data shipped with the application (the player's data folder).</summary>
    public static string StreamingAssetsPath { get => S.StreamingAssetsPath; internal set => S.StreamingAssetsPath = value; }

    /// <summary>Writable per-user data directory.</summary>
    public static string PersistentDataPath { get => S.PersistentDataPath; internal set => S.PersistentDataPath = value; }

    /// <summary>Folder of the application itself.</summary>
    public static string DataPath { get => S.DataPath; internal set => S.DataPath = value; }

    public static string Version { get => S.Version; internal set => S.Version = value; }

    /// <summary>Frames per second the runner paces to; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; internal set => S.TargetFrameRate = value; }

    /// <summary>True asks the system not to blank the screen while the game runs.</summary>
    public static bool ScreenNeverSleep { get => S.ScreenNeverSleep; internal set => S.ScreenNeverSleep = value; }

    public static string DeviceUniqueIdentifier { get => S.DeviceUniqueIdentifier; internal set => S.DeviceUniqueIdentifier = value; }

    public static SystemLanguage SystemLanguage { get => S.SystemLanguage; internal set => S.SystemLanguage = value; }

    public static bool IsFocused { get => S.IsFocused; internal set => S.IsFocused = value; }

    public static bool QuitRequested => S.QuitRequested;

    public static IPlatformServices? Platform { get => S.Platform; internal set => S.Platform = value; }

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
    public static void Quit() => S.QuitRequested = true;
}

/// <summary>The application settings of a run: what the host gave it and what the game asked for.</summary>
internal sealed class ApplicationState
{
    public string StreamingAssetsPath = "";
    public string PersistentDataPath = "";
    public string DataPath = AppContext.BaseDirectory;
    public string Version = "1.0.0";
    public int TargetFrameRate = 60;
    public bool ScreenNeverSleep;
    public string DeviceUniqueIdentifier = "";
    public SystemLanguage SystemLanguage = SystemLanguage.English;
    public bool IsFocused = true;
    public bool QuitRequested;
    public IPlatformServices? Platform;
}

/// <summary>
/// The host's side of <see cref="Application"/>: the player, the boot and tests set the paths and settings here.
/// This class is not exported to scripts, which read the values through <see cref="Application"/> and cannot change them.
/// </summary>
public static class ApplicationSettings
{
    public static string StreamingAssetsPath { get => Application.StreamingAssetsPath; set => Application.StreamingAssetsPath = value; }

    public static string PersistentDataPath { get => Application.PersistentDataPath; set => Application.PersistentDataPath = value; }

    public static string DataPath { get => Application.DataPath; set => Application.DataPath = value; }

    public static string Version { get => Application.Version; set => Application.Version = value; }

    public static int TargetFrameRate { get => Application.TargetFrameRate; set => Application.TargetFrameRate = value; }

    public static bool ScreenNeverSleep { get => Application.ScreenNeverSleep; set => Application.ScreenNeverSleep = value; }

    public static string DeviceUniqueIdentifier { get => Application.DeviceUniqueIdentifier; set => Application.DeviceUniqueIdentifier = value; }

    public static SystemLanguage SystemLanguage { get => Application.SystemLanguage; set => Application.SystemLanguage = value; }

    public static IPlatformServices? Platform { get => Application.Platform; set => Application.Platform = value; }
}
