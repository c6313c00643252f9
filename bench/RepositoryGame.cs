namespace Bench;

/// <summary>The repository's demo game, copied into a benchmark's own folder so that it can change the copy.</summary>
internal static class RepositoryGame
{
    /// <summary>Copies the folder game/ of the repository to <paramref name="to"/>.</summary>
    public static void CopyTo(string to)
    {
        var from = Path.Combine(RepoRoot(), "game");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LuaShell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository (LuaShell.slnx) is not above " + AppContext.BaseDirectory);
    }
}
