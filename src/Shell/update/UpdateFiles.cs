using System.Globalization;

namespace HotUpdate;

/// <summary>Names of the update's records and marker files, and the names files have on the server and on the device.</summary>
public static class UpdateFiles
{
    public const string MinVersionRecord = "v3/m_v_d";
    public const string VersionList = "info/vjbin";
    public const string InstallMarker = "_inst";
    public const string UpdatingMarker = "_updating_tag";
    public const string UpdatingMarkerText = "updating";

    /// <summary>The game identifier a minimum-version record must carry.</summary>
    public const string GameIdentifier = "quorvel";

    /// <summary>Longest raw (still encoded) remote minimum-version record accepted.</summary>
    public const int MaxRecordLength = 500;

    /// <summary>The script root among the directories wiped on install.</summary>
    public const string ScriptRoot = "5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4";

    /// <summary>Directories under the writable root deleted when the application was installed or replaced, in order.</summary>
    public static IReadOnlyList<string> WipedDirectories => [AppConst.getSystemType(), "tarq", "v", "info", "v3", ScriptRoot];

    /// <summary>"?v=" and the local time as yyyymmddhhmmss (mm the minute, hh the 12-hour clock): keeps caches from answering.</summary>
    public static string TimeSuffix(DateTime localTime) => "?v=" + localTime.ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture);

    /// <summary>The server keeps every version of a file under its path followed by its digest.</summary>
    public static string ServerName(VersionItem item) => item.n + item.m;

    /// <summary>The device keeps one version under the plain path: the digest removed wherever it occurs.</summary>
    public static string StoredName(string filePath, string md5) => md5.Length == 0 ? filePath : filePath.Replace(md5, "");

    /// <summary>The update's own records and markers: a list entry may neither be one of them nor stand in the way of one.</summary>
    private static readonly string[] OwnFiles = [MinVersionRecord, VersionList, InstallMarker, UpdatingMarker];

    /// <summary>
    /// True when a list entry's stored name may be written: a path the writable root accepts (<see cref="Core.Resource.WritableRoot.IsSafe"/>)
    /// that is none of the update's records and markers, no directory of one, and not below one.
    /// </summary>
    public static bool IsAllowedStoredName(string path)
    {
        if (!Core.Resource.WritableRoot.IsSafe(path)) return false;
        foreach (var own in OwnFiles)
        {
            if (path.Equals(own, StringComparison.OrdinalIgnoreCase)) return false;
            if (own.StartsWith(path + "/", StringComparison.OrdinalIgnoreCase)) return false;
            if (path.StartsWith(own + "/", StringComparison.OrdinalIgnoreCase)) return false;
        }
        return true;
    }
}
