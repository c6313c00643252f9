using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Content;

namespace EndToEnd.Tests.Update;

/// <summary>The demo game with its start-up configuration pointing at a given update server port, built and signed by the content tool.</summary>
public static class ShippedGame
{
    /// <summary>Builds into dir/shipped, with shipped records of resource version 1; returns that folder.</summary>
    public static string Build(string dir, int updatePort)
    {
        var game = Path.Combine(dir, "game");
        CopyTree(Path.Combine(RepoRoot, "game"), game);
        var config = Path.Combine(game, "lua", "HotConfig.lua");
        File.WriteAllText(config, Regex.Replace(File.ReadAllText(config), @"127\.0\.0\.1:\d+", "127.0.0.1:" + updatePort));
        var shipped = Compile(game, Path.Combine(dir, "shipped"));
        PublishLayout.WriteShippedRecords(shipped, 1, "0.0.0");
        return shipped;
    }

    /// <summary>The demo game with its entry script replaced by entrySource, built into dir/shipped; returns that folder.</summary>
    public static string BuildWithEntry(string dir, string entrySource)
    {
        var game = Path.Combine(dir, "game");
        CopyTree(Path.Combine(RepoRoot, "game"), game);
        File.WriteAllText(Path.Combine(game, EntryScript), entrySource);
        return Compile(game, Path.Combine(dir, "shipped"));
    }

    /// <summary>The demo's entry script, relative to its game folder.</summary>
    public const string EntryScript = "lua/5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4/e1c47b90d25f8a36c0b7d41e9f2a6c58.lua";

    /// <summary>Builds a game folder with the content tool into shipped; returns shipped.</summary>
    public static string Compile(string game, string shipped)
    {
        using var build = Process.Start(new ProcessStartInfo("dotnet", ["exec", PlayerProcess.ContentDll, "build", "--game", game, "--out", shipped])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot,
        })!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(120_000))
        {
            build.Kill(entireProcessTree: true);
            Assert.Fail("the content tool did not finish within two minutes");
        }
        build.WaitForExit();
        Assert.True(build.ExitCode == 0, "the content tool failed:\n" + output.Result + errors.Result);
        return shipped;
    }

    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, overwrite: true);
        }
    }

    public static string RepoRoot => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(SourceFile())!, "..", "..", ".."));

    private static string SourceFile([CallerFilePath] string path = "") => path;
}
