using System.Reflection;

/// <summary>
/// Settings fixed when the player is built: the script-verifying public key, the analytics key,
/// the logging device list and the build number. The player's project file writes them as
/// assembly metadata of the entry assembly; tests set them directly.
/// </summary>
public static class BuildSettings
{
    /// <summary>Platform name of the desktop build: one update-server folder serves every desktop system.</summary>
    public const string SystemType = "desktop";

    /// <summary>Base64 public-key blob that verifies script files.</summary>
    public static string ScriptPublicKey { get; set; } = Read("ScriptPublicKey");

    /// <summary>32-character hexadecimal analytics application key.</summary>
    public static string AnalyticsKey { get; set; } = Read("AnalyticsKey", "00000000000000000000000000000000");

    /// <summary>Device identifiers for which informational logging is always on.</summary>
    public static IReadOnlyList<string> LoggingDevices { get; set; } =
        Read("LoggingDevices").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The build number the native bridge reports.</summary>
    public static int BuildNumber { get; set; } = int.TryParse(Read("BuildNumber", "1"), out var n) ? n : 1;

    private static string Read(string key, string fallback = "")
    {
        var asm = Assembly.GetEntryAssembly();
        if (asm is null) return fallback;
        foreach (var a in asm.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrEmpty(a.Value)) return a.Value;
        return fallback;
    }
}
