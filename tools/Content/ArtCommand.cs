using Content.Art;

namespace Content;

/// <summary>
/// <c>content art DIR</c>: draws the demo game's textures and synthesises its sounds from code into DIR, so the game
/// carries no art from elsewhere. The same files, byte for byte, on every run; files of DIR it does not make are left alone.
/// </summary>
internal static class ArtCommand
{
    public const string Usage = """
          art     DIR
                  draw the demo's textures (PNG) and synthesise its sounds (WAV) into DIR
        """;

    public static int Run(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
            throw new ContentException("usage: content art DIR, the folder to write the textures and sounds into.");
        string root = Path.GetFullPath(args[0]);
        long bytes = 0;
        foreach (var file in ArtSet.Files)
        {
            string path = Path.Combine(root, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            byte[] content = file.Make();
            File.WriteAllBytes(path, content);
            bytes += content.Length;
        }
        Console.WriteLine($"wrote {ArtSet.Files.Count} files ({bytes / 1024} KiB) into {root}");
        return 0;
    }
}
