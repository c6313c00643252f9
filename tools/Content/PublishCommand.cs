namespace Content;

/// <summary>
/// The "publish" verb: builds a game folder as the player's data would be built and publishes it
/// as one resource version in the update server's layout under OUT/FOLDER/desktop_res/, the path
/// the client asks for ("http://" + host + "/" + game path + "/" + platform + "_res/").
/// </summary>
public static class PublishCommand
{
    public const string Usage = """
          publish --game DIR --out DIR --version N [--min-version V] [--folder NAME] [--extra-mb N] [--key PEM]
                  publish the game as resource version N in the update-server layout under
                  OUT/NAME/desktop_res/ (NAME default "demo"; V default "0.0.0", or "100" for
                  maintenance); --extra-mb adds N MiB of generated data files, for a visible download
        """;

    /// <summary>The platform folder of desktop clients on the update server.</summary>
    public const string PlatformFolder = "desktop_res";

    /// <summary>A script the publisher adds to every resource set: it returns the set's version.</summary>
    public const string VersionModulePath = "5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4/content_version.lu";

    public static int Run(string[] args)
    {
        try
        {
            var o = new Options(args, "game", "out", "version", "min-version", "folder", "extra-mb", "key");
            var game = Path.GetFullPath(o.Require("game"));
            if (!int.TryParse(o.Require("version"), out int version))
                throw new ContentException("--version needs a whole number (the resource version).");
            int extraMb = int.TryParse(o.Get("extra-mb") ?? "0", out int mb) && mb >= 0 ? mb
                : throw new ContentException("--extra-mb needs a whole number of MiB, 0 or more.");
            var resDir = Path.Combine(Path.GetFullPath(o.Require("out")), o.Get("folder") ?? "demo", PlatformFolder);

            var staging = Directory.CreateTempSubdirectory("publish").FullName;
            try
            {
                using var rsa = SigningKey.Load(o.Get("key"));
                BuildCommand.Build(game, staging, rsa);
                var versionScript = Path.Combine(staging, VersionModulePath);
                Directory.CreateDirectory(Path.GetDirectoryName(versionScript)!);
                File.WriteAllBytes(versionScript, SigningKey.Sign(rsa, System.Text.Encoding.UTF8.GetBytes($"return {{ version = {version} }}\n")));
                WriteExtraData(staging, version, extraMb);
                var result = PublishLayout.Write(resDir, staging, version, o.Get("min-version") ?? "0.0.0");
                Console.WriteLine($"content: published version {version} to {resDir}: {result.Files} files, {result.Bytes} bytes, list {result.ListDigest}");
            }
            finally
            {
                Directory.Delete(staging, recursive: true);
            }
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("content: " + e.Message);
            return 1;
        }
    }

    /// <summary>Files of 1 MiB whose content depends on the version, so each version downloads them again.</summary>
    private static void WriteExtraData(string staging, int version, int megabytes)
    {
        var random = new Random(version);
        var block = new byte[1 << 20];
        for (int i = 0; i < megabytes; i++)
        {
            random.NextBytes(block);
            var path = Path.Combine(staging, "desktop", "extra", $"data_{i:D3}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, block);
        }
    }
}
