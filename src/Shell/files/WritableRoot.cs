using Engine;

namespace Core.Resource;

/// <summary>
/// The one check that a relative path from a script, the update server or a bundle name passes before a file
/// under the writable root is written, deleted or loaded: the path must name a place inside the root.
/// </summary>
public static class WritableRoot
{
    /// <summary>
    /// Why <paramref name="path"/> cannot name a place inside the writable root, or null when it can: it must be
    /// relative and "/"-separated, without empty segments, segments of dots only ("." or ".."), backslashes,
    /// drive letters or other ':', control characters, or a symbolic link below the root.
    /// </summary>
    public static string? Refusal(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "it is empty";
        if (path[0] == '/') return "it starts with '/'";
        foreach (var c in path)
        {
            if (c == '\\') return "it contains a backslash";
            if (c == ':') return "it contains ':'";
            if (char.IsControl(c)) return "it contains a control character";
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "it has an empty name between '/'";
            if (segment.Trim('.', ' ').Length == 0) return $"it has the name '{segment}'";
        }
        return LinkOnTheWay(path);
    }

    /// <summary>True when <paramref name="path"/> names a place inside the writable root (see <see cref="Refusal"/>).</summary>
    public static bool IsSafe(string? path) => Refusal(path) is null;

    /// <summary>
    /// The full path of <paramref name="path"/> under the writable root; false, with a warning that names the
    /// path and the reason, when it is refused.
    /// </summary>
    public static bool TryGetPath(string? path, out string fullPath)
    {
        var refusal = Refusal(path);
        if (refusal is not null)
        {
            fullPath = "";
            HostLog.Warning($"Refused the path '{path}' under the data folder: {refusal}. " +
                            "Give a path relative to the data folder, with '/' between names and no '..'.");
            return false;
        }
        fullPath = FileUtil.GetWritePath(path!);
        return true;
    }

    /// <summary>The reason when an existing part of the path below the root is a symbolic link (it could lead outside).</summary>
    private static string? LinkOnTheWay(string path)
    {
        var root = FileUtil.writeDirectory;
        if (root.Length == 0) return null;
        for (int end = path.IndexOf('/'); ; end = path.IndexOf('/', end + 1))
        {
            var part = end < 0 ? path : path[..end];
            var info = new FileInfo(root + part);
            if (info.LinkTarget is not null) return $"'{part}' is a symbolic link";
            if (end < 0 || !Directory.Exists(root + part)) return null;
        }
    }
}
