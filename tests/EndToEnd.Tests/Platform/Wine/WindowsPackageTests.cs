using System.Text.RegularExpressions;
using Engine;
using EndToEnd.Tests.Update;
using EndToEnd.Tests.Window;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Platform.Wine;

/// <summary>A test that runs Windows programs under Wine on Xvfb servers of its own. Skipped when either is not installed.</summary>
public sealed class WineTheoryAttribute : TheoryAttribute
{
    public WineTheoryAttribute()
    {
        if (WinePrefix.Program is null || XServer.Program is null)
            Skip = "Wine or Xvfb is not installed (run ./test, which installs what the tests need).";
    }
}

/// <summary>
/// The win-x64 package of a game, as <c>content package</c> makes it, started under Wine as a Windows user would:
/// without a display for 60 frames of the game, then in a window, on an Xvfb server of the run's own, whose screenshot
/// must show the game's text. All cases share one Wine prefix, made for this class and deleted after it.
/// </summary>
public sealed class WindowsPackageTests(WinePrefix wine, ITestOutputHelper output) : IClassFixture<WinePrefix>, IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Appended to the game's entry script: logs the game's first frame and, when PROBE_QUIT_AFTER_FRAMES is set
    /// (Wine hands the environment to Windows programs), quits after that many frames of the game.
    /// </summary>
    private const string Probe = """

        local probe_update, probe_frames = update_lua, 0
        local probe_quit = tonumber(os.getenv("PROBE_QUIT_AFTER_FRAMES") or "")
        function update_lua(dt)
            if probe_update then probe_update(dt) end
            probe_frames = probe_frames + 1
            if probe_frames == 1 then print("probe: in the game") end
            if probe_frames == probe_quit then
                print("probe: " .. probe_frames .. " frames in the game")
                -- Lua's own file calls, with the data folder's path as the shell gives it (UTF-8).
                local f, err = io.open(CS.Engine.Application.PersistentDataPath .. "/probe.txt", "w")
                if f then f:write("written by Lua") f:close() else print("probe: " .. err) end
                CS.Engine.Application.Quit()
            end
        end
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("windows-package-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The games, with the window rectangle (x, y, width, height in a 1334x750 window) where their yellow text
    /// draws: the demo's title "Coin Keeper" and the new game's "Hello from game 你好".
    /// </summary>
    public static TheoryData<string, int, int, int, int> Games => new()
    {
        { "demo", 440, 40, 460, 75 },
        { "new", 400, 330, 540, 80 },
    };

    [WineTheory]
    [MemberData(nameof(Games))]
    public void The_windows_package_enters_the_game_headless_and_draws_its_text_in_a_window(string game, int x, int y, int width, int height)
    {
        var folder = Path.Combine(_root, "game");
        if (game == "demo") ShippedGame.CopyTree(Path.Combine(ShippedGame.RepoRoot, "game"), folder);
        else
        {
            Content("new", folder);
            // Chinese letters too, which no font of the prefix has.
            var screen = Path.Combine(folder, "bundles", "ui", "main", "Main.object.json");
            File.WriteAllText(screen, File.ReadAllText(screen).Replace("Hello from game", "Hello from game 你好"));
        }
        File.AppendAllText(Path.Combine(folder, ShippedGame.EntryScript), Probe);
        // Its servers at port 1, where none answers: a server someone runs on this machine at the usual ports stays out of the runs.
        var config = Path.Combine(folder, "lua", "HotConfig.lua");
        File.WriteAllText(config, Regex.Replace(Regex.Replace(File.ReadAllText(config), @"127\.0\.0\.1:\d+", "127.0.0.1:1"), @"port = \d+", "port = 1"));
        var package = Path.Combine(_root, "package");
        Content("package", "--game", folder, "--out", package, "--runtime", "win-x64");

        var files = Directory.EnumerateFiles(package, "*", SearchOption.AllDirectories).ToList();
        output.WriteLine($"win-x64 package of the {game} game: {files.Sum(f => new FileInfo(f).Length) / 1_000_000.0:0.0} MB in {files.Count} files");
        Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));
        var player = Path.Combine(package, "Player.exe");

        // The data folder under a user name with letters outside ASCII, as in C:\Users\Zoë 用户.
        var headlessData = Path.Combine(_root, "Zoë 用户", "headless-data");
        var start = wine.Start(null, player, "--headless", "--data-dir", WinePrefix.WindowsPath(headlessData));
        start.Environment["PROBE_QUIT_AFTER_FRAMES"] = "60";
        var (exit, headless) = WinePrefix.Run(start, RunLimit);
        Assert.True(exit == 0, $"the headless run exited with {exit}:\n{headless}");
        Assert.Contains("probe: 60 frames in the game", headless);
        Assert.Equal("written by Lua", File.ReadAllText(Path.Combine(headlessData, "probe.txt")));
        Assert.DoesNotContain("invalid signature", headless);

        var shot = Path.Combine(_root, "lobby.png");
        string windowed;
        using (var display = XServer.Start())
        {
            start = wine.Start(display.Display, player, "--frames", "90", "--screenshot", WinePrefix.WindowsPath(shot),
                "--data-dir", WinePrefix.WindowsPath(Path.Combine(_root, "window-data")));
            (exit, windowed) = WinePrefix.Run(start, RunLimit);
            Assert.True(exit == 0, $"the window run exited with {exit}:\n{windowed}");

            // A driver without OpenGL 3.3 (Mesa told to offer 2.1): one line says so, and the run ends with exit code 1.
            start = wine.Start(display.Display, player, "--frames", "5", "--data-dir", WinePrefix.WindowsPath(Path.Combine(_root, "gl21-data")));
            start.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
            (exit, var noGl) = WinePrefix.Run(start, RunLimit);
            Assert.Equal(1, exit);
            var said = noGl.Split('\n').Where(l => l.StartsWith('[') || l.StartsWith("WARNING", StringComparison.Ordinal)).ToList();
            Assert.Single(said, l => l.Contains("offers no OpenGL 3.3", StringComparison.Ordinal));
            Assert.Single(said);
        }
        Assert.Contains("probe: in the game", windowed);
        Assert.DoesNotContain("No system font found for Latin", windowed);
        Assert.DoesNotContain("DllNotFoundException", windowed);
        var hanWarnings = windowed.Split('\n').Where(l => l.Contains("No system font found for Han letters", StringComparison.Ordinal)).ToList();
        if (game == "new") Assert.Contains("Install the Windows font Microsoft YaHei.", Assert.Single(hanWarnings));
        else Assert.Empty(hanWarnings);

        var image = Texture2D.LoadFromFile(shot);
        Assert.Equal((1334, 750), (image.Width, image.Height));
        int text = 0;
        for (int py = y; py < y + height; py++)
        for (int px = x; px < x + width; px++)
        {
            var (r, g, b) = ScreenshotRun.Pixel(image, px, py);
            if (r > 200 && g > 160 && b < 150) text++;
        }
        // Letters cover part of their box, not all of it and not nothing.
        double share = text / (double)(width * height);
        output.WriteLine($"text pixels in the {game} game's text box: {share:P1}");
        Assert.InRange(share, 0.05, 0.6);

        // A damaged script stops the boot with exit code 1, its path written as Windows writes paths.
        var entry = Path.Combine(package, "data", Path.ChangeExtension(ShippedGame.EntryScript["lua/".Length..], ".lu"));
        File.AppendAllText(entry, "-- changed");
        (exit, var refused) = WinePrefix.Run(wine.Start(null, player, "--headless", "--data-dir", WinePrefix.WindowsPath(Path.Combine(_root, "refused-data"))), RunLimit);
        Assert.Equal(1, exit);
        Assert.Contains(WinePrefix.WindowsPath(entry) + " has invalid signature!", refused);
    }

    private void Content(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = ShippedGame.RepoRoot };
        foreach (var a in new[] { "exec", PlayerProcess.ContentDll }.Concat(args)) start.ArgumentList.Add(a);
        var (exit, log) = WinePrefix.Run(start, TimeSpan.FromMinutes(5));
        Assert.True(exit == 0, $"content {args[0]} failed (exit {exit}):\n{log}");
        output.WriteLine(log.Trim().Split('\n')[^1]);
    }
}
