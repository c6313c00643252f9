namespace Core.Resource;

/// <summary>
/// The check that a relative path from a script, the update server or a bundle name passes before a file under the
/// writable root is written, deleted or loaded: the path must name a place inside the root (see <see cref="RootPath"/>).
/// </summary>
public static class WritableRoot
{
    public const string Name = "the data folder";

    /// <summary>Why <paramref name="path"/> cannot name a place inside the writable root, or null when it can.</summary>
    public static string? Refusal(string? path) => RootPath.Refusal(FileUtil.writeDirectory, path);

    /// <summary>True when <paramref name="path"/> names a place inside the writable root (see <see cref="Refusal"/>).</summary>
    public static bool IsSafe(string? path) => Refusal(path) is null;

    /// <summary>
    /// The full path of <paramref name="path"/> under the writable root; false, with a warning that names the
    /// path and the reason, when it is refused.
    /// </summary>
    public static bool TryGetPath(string? path, out string fullPath) => RootPath.TryResolve(FileUtil.writeDirectory, path, Name, out fullPath);
}
