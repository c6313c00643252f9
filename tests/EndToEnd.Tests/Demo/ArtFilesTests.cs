/*
 * Runs the content tool's art command into a temporary folder and compares each file it writes,
 * byte for byte, with the copy committed in the demo's bundles. BundleOf maps a generated path to
 * its bundle. The comparison starts from the generated files, so a new drawing that was never
 * copied fails as well as a changed one.
 */
using System.Diagnostics;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Demo;

/// <summary>The demo's committed art and sound are the bytes "content art" writes today, each in its bundle.</summary>
public sealed class ArtFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("demo-art").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The order of the arms matters: a path under textures/ui/digits/ also matches textures/ui/,
    /// and would land in ui/art if that arm came first.
    /// </summary>
    private static string BundleOf(string generated) => generated switch
    {
        _ when generated.StartsWith("textures/ui/digits/") => "ui/digits",
        _ when generated.StartsWith("textures/ui/") => "ui/art",
        _ when generated.StartsWith("textures/tiles/") || generated.StartsWith("textures/sprites/") => "role/tiles",
        _ => "ui/sound",
    };

    [Fact]
    public void Every_file_the_content_tool_draws_or_synthesises_is_in_the_demos_bundles_unchanged()
    {
        var art = Path.Combine(_root, "art");
        using (var tool = Process.Start(new ProcessStartInfo("dotnet", ["exec", PlayerProcess.ContentDll, "art", art])
               { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = ShippedGame.RepoRoot })!)
        {
            tool.StandardError.ReadToEnd();
            Assert.True(tool.WaitForExit(120_000) && tool.ExitCode == 0, "content art failed");
        }
        // Forward slashes on each platform, because BundleOf matches prefixes written with them.
        var generated = Directory.EnumerateFiles(art, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(art, f).Replace('\\', '/')).ToList();
        // Guards against a run that writes few or no files, for which the loop below would pass
        // without checking much.
        Assert.True(generated.Count >= 36, $"content art wrote {generated.Count} files");
        foreach (var file in generated)
        {
            // Only the file name is kept, since a bundle folder holds these files without the
            // generated subfolders.
            var committed = Path.Combine(ShippedGame.RepoRoot, "game", "bundles", BundleOf(file), Path.GetFileName(file));
            Assert.True(File.Exists(committed), $"{file} of content art is not in the demo ({committed})");
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(art, file))),
                $"{committed} differs from what content art writes as {file}: copy it again (see the guide's demo section)");
        }
    }
}
