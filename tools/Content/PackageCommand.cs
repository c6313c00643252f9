using System.Diagnostics;

namespace Content;

/// <summary>
/// <c>content package --game DIR --out OUT [--key K] [--runtime linux-x64|win-x64]</c>: a self-contained player
/// (<c>dotnet publish</c> of src/Player, no SDK needed to run it) with the game's data in OUT/data and the public key
/// of the signing key compiled in. The key itself is read by the build only; nothing of it but the public key reaches OUT.
/// A package carries no debug symbols: neither the player's own nor those the native libraries' packages bring.
/// </summary>
internal static class PackageCommand
{
    private static readonly string[] Runtimes = ["linux-x64", "win-x64"];

    public static int Run(string[] args)
    {
        var o = new Options(args, "game", "out", "key", "runtime");
        var game = Path.GetFullPath(o.Require("game"));
        var output = Path.GetFullPath(o.Require("out"));
        var runtime = o.Get("runtime") ?? "linux-x64";
        if (!Runtimes.Contains(runtime)) throw new ContentException($"--runtime {runtime} is not supported; use {string.Join(" or ", Runtimes)}.");
        if (!Directory.Exists(Path.Combine(game, "lua"))) throw new ContentException($"{game} is not a game folder: it has no lua/ folder.");
        if (Directory.Exists(output) && Directory.EnumerateFileSystemEntries(output).Any())
            throw new ContentException($"{output} is not empty; name a new or empty folder for the package.");
        var root = SigningKey.WorkingCopyRoot() ?? throw new ContentException("run content package from the shell's working copy: it publishes src/Player.");
        var key = SigningKey.ResolvePath(o.Get("key"));

        // Checked and built first, so a game that does not build costs no publish.
        var data = Path.Combine(output, "data");
        using (var rsa = SigningKey.Load(key)) BuildCommand.Build(game, data, rsa);

        using var _ = PublishLock(root);
        var publish = new ProcessStartInfo("dotnet") { WorkingDirectory = root };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Player", "Player.csproj"), "-c", "Release", "-r", runtime, "--self-contained", "true",
                     "-o", output, "-p:ScriptSigningKey=" + key, "-nologo", "-v", "quiet" })
            publish.ArgumentList.Add(a);
        using (var process = Process.Start(publish)!)
        {
            process.WaitForExit();
            if (process.ExitCode != 0) throw new ContentException($"dotnet publish of the player for {runtime} failed (exit code {process.ExitCode}); its output is above.");
        }
        foreach (var symbols in Directory.EnumerateFiles(output, "*.pdb")) File.Delete(symbols);
        // The publish copies nothing of the build's own data folder; the check keeps it that way.
        if (!File.Exists(Path.Combine(data, "scenes", "launch.scene.json")))
            throw new ContentException($"the package in {output} lost its data folder; build again.");
        var program = runtime.StartsWith("win", StringComparison.Ordinal) ? "Player.exe" : "Player";
        long bytes = Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"content: packaged {game} for {runtime} in {output} ({bytes / 1_000_000.0:0.0} MB); run {Path.Combine(output, program)}");
        return 0;
    }

    /// <summary>
    /// Holds the working copy's publish lock until disposed: publishes for two runtimes share the build of the content
    /// tool and would write the same files at once. The lock goes with the process that holds it.
    /// </summary>
    private static FileStream PublishLock(string root)
    {
        var path = Path.Combine(root, "src", "Player", "obj", "package.lock");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        for (bool said = false; ; said = true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                if (!said) Console.WriteLine("content: waiting for another package of this working copy to finish its publish");
                Thread.Sleep(500);
            }
        }
    }
}
