namespace Engine;

/// <summary>
/// Checks names that become file paths. A bundle and its manifest only ever name paths relative to the
/// file roots: "/"-separated, no empty, "." or ".." segment, no rooted or drive path, no backslash.
/// </summary>
public static class BundlePath
{
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 1024) return false;
        if (path.Contains('\\') || path.Contains(':') || path[0] == '/' || path[^1] == '/') return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (var ch in segment)
                if (char.IsControl(ch)) return false;
        }
        return true;
    }
}
