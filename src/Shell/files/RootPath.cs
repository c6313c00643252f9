using Engine;

namespace Core.Resource;

/// <summary>
/// The one check a relative name passes before the shell reads, writes or names a file under one of the two roots:
/// the name must stay inside the root, and no symbolic link below the root may lie on its way (it could lead out).
/// </summary>
public static class RootPath
{
    /// <summary>
    /// Why <paramref name="path"/> cannot name a place inside <paramref name="root"/>, or null when it can: it must be
    /// relative and "/"-separated, without empty segments, segments of dots only ("." or ".."), backslashes, drive
    /// letters or other ':', control characters, or a symbolic link below the root. An empty root checks no links.
    /// </summary>
    public static string? Refusal(string root, string? path)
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
        return LinkOnTheWay(root, path);
    }

    /// <summary>
    /// root + path when <paramref name="path"/> names a place inside the root; otherwise false, with a warning that names
    /// the path, the reason and what <paramref name="rootName"/> ("the data folder") it was given for.
    /// </summary>
    public static bool TryResolve(string root, string? path, string rootName, out string fullPath)
    {
        var refusal = Refusal(root, path);
        if (refusal is null)
        {
            fullPath = root + path;
            return true;
        }
        fullPath = "";
        HostLog.Warning($"Refused the path '{path}' under {rootName}: {refusal}. " +
                        $"Give a path relative to {rootName}, with '/' between names and no '..'.");
        return false;
    }

    /// <summary>The reason when an existing part of the path below the root is a symbolic link.</summary>
    private static string? LinkOnTheWay(string root, string path)
    {
        if (root.Length == 0) return null;
        if (root[^1] != '/') root += "/";
        for (int end = path.IndexOf('/'); ; end = path.IndexOf('/', end + 1))
        {
            var part = end < 0 ? path : path[..end];
            var info = new FileInfo(root + part);
            if (info.LinkTarget is not null) return $"'{part}' is a symbolic link";
            if (end < 0 || !Directory.Exists(root + part)) return null;
        }
    }
}
