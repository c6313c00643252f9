namespace Content;

/// <summary>
/// <c>content new DIR</c>: writes a minimal game that runs at once (entry script with the frame hooks,
/// HotConfig.lua, the start-up scenes, one UI bundle, a README, the editor definitions) into a new or empty folder.
/// </summary>
internal static class NewCommand
{
    private const string Prefix = "template/";
    private const string NamePlaceholder = "mygame";
    private const string UidPlaceholder = "@GAME_UID@";

    public static int Run(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
            throw new ContentException("usage: content new DIR");
        var dir = Path.GetFullPath(args[0]);
        if (File.Exists(dir)) throw new ContentException($"{dir} is a file; name a new or empty folder.");
        if (Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
            throw new ContentException($"{dir} is not empty; name a new or empty folder so nothing in it is overwritten.");

        var name = Path.GetFileName(dir.TrimEnd(Path.DirectorySeparatorChar));
        if (GameIdentity.IdProblem(name) is { } problem)
            throw new ContentException($"the folder name is the new game's _GAME_ID, and \"{name}\" {problem} Choose another folder name.");
        var uid = Guid.NewGuid().ToString("N");
        int files = 0;
        foreach (var (path, text) in Files())
        {
            var dest = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.WriteAllText(dest, text.Replace(NamePlaceholder, name).Replace(UidPlaceholder, uid));
            files++;
        }
        Console.WriteLine($"content: wrote the game {name} in {dir} ({files} files); run it with 'dotnet run --project src/Player -- --game {args[0]}' (it reloads as you save), or build it with 'content build --game {args[0]} --out OUT'");
        return 0;
    }

    /// <summary>The template's files, by their path in the game folder.</summary>
    private static IEnumerable<(string Path, string Text)> Files()
    {
        var assembly = typeof(NewCommand).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            yield return (resource[Prefix.Length..].Replace('\\', '/'), reader.ReadToEnd());
        }
    }
}
