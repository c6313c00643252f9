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
        var shipped = Path.Combine(dir, "shipped");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["exec", PlayerProcess.ContentDll, "build", "--game", game, "--out", shipped])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot,
        })!;
        var log = build.StandardOutput.ReadToEnd() + build.StandardError.ReadToEnd();
        build.WaitForExit();
        Assert.True(build.ExitCode == 0, "the content tool failed:\n" + log);
        PublishLayout.WriteShippedRecords(shipped, 1, "0.0.0");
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
