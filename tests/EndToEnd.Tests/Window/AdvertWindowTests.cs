/*
 * Runs the built player as a separate process on a game whose entry script is replaced by Lua that
 * loads and shows an advert, then judges it from outside. The script prints a line in each
 * callback, and the tests read those lines from the player's output as their only view of the
 * advert's state. One test lets the game quit during the countdown and measures colours in the
 * screenshot; the other clicks the close button through xdotool, before or after the reward. Each
 * test case has its own temporary folder, deleted at the end.
 */
using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>
/// A rewarded advert in the real player's window: it loads, plays over the game with a countdown, and its close
/// button ends it; the reward reaches the script only once the countdown is over.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class AdvertWindowTests : IDisposable
{
    // The overlay's colours: its background and the close button (150x54, 24 pixels from the top right).
    private static readonly (int R, int G, int B) Background = (12, 14, 28);
    private static readonly (int R, int G, int B) CloseButton = (200, 60, 60);
    /// <summary>
    /// The button's centre: y is 24 + 54 / 2 = 51, and x is 1334 - 24 - 150 / 2 = 1235, so it holds
    /// only for a window 1334 pixels wide.
    /// </summary>
    private const string CloseX = "1235", CloseY = "51";

    /// <summary>
    /// Callbacks are passed by name, so they must stay global functions. The closed callback quits
    /// the game, which is how the click test sees the player end; advert_shown is read by
    /// QuitWhileShown.
    /// </summary>
    private const string Entry = """
        function loaded(id) print("advert loaded " .. id) CS.XUnionWaper.showVideo(id, "reward", "closed", "failed", "") advert_shown = true end
        function failed(id) print("advert failed " .. id) end
        function reward(id) print("advert reward " .. id) end
        function closed(id) print("advert closed " .. id) CS.UtilsWaper.QuitApplication() end
        CS.XUnionWaper.initXAd("release")
        CS.XUnionWaper.loadVideo("player", "p1", "loaded", "failed")
        """;

    // With this, the game quits itself a few frames after the advert was shown, so that the last frame is drawn
    // during the countdown however fast or slowly the player starts.
    private const string QuitWhileShown = """
        local shownFor = 0
        function update_lua()
            if not advert_shown then return end
            shownFor = shownFor + 1
            if shownFor == 5 then print("advert quit while shown") CS.UtilsWaper.QuitApplication() end
        end
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("advert-window").FullName;
    private readonly string _shipped;

    public AdvertWindowTests() => _shipped = ShippedGame.BuildWithEntry(_root, Entry);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_advert_covers_the_window_with_its_countdown_and_close_button()
    {
        var shot = Path.Combine(_root, "advert-overlay.png");
        // A subfolder of its own, because the constructor has already built the plain entry script
        // into the root.
        var shipped = ShippedGame.BuildWithEntry(Path.Combine(_root, "quits"), Entry + "\n" + QuitWhileShown);
        using var process = Process.Start(VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--screenshot", shot,
            "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data")))!;
        // Both streams are drained while the player runs; a full pipe would block it and the wait
        // would time out.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the player did not finish within two minutes");
        var log = stderr.Result;
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        var picture = Texture2D.LoadFromFile(shot);

        Assert.Contains("advert loaded p1", log);
        Assert.Contains("advert quit while shown", log);
        Assert.DoesNotContain("advert reward", log); // the picture was taken during the countdown
        int background = Count(picture, 0, 0, picture.Width, picture.Height, Background);
        Assert.True(background > picture.Width * picture.Height / 3, $"the overlay's background covers {background} pixels");
        // The button's rectangle: 174 = 150 + 24 from the right, rows 24 to 78. Half of its 8100
        // pixels is enough, which leaves room for a label in another colour.
        int close = Count(picture, picture.Width - 174, 24, picture.Width - 24, 78, CloseButton);
        Assert.True(close > 150 * 54 / 2, $"the close button shows {close} pixels");
    }

    [XInputTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reward_arrives_after_the_countdown_and_closing_before_it_gives_none(bool waitForReward)
    {
        using var server = XServer.Start("-noreset");
        using var player = Process.Start(server.Dotnet(PlayerProcess.PlayerDll, "--content-dir", _shipped, "--data-dir", Path.Combine(_root, "data")))!;
        var log = new StringWriter();
        player.OutputDataReceived += (_, e) => Note(e.Data);
        player.ErrorDataReceived += (_, e) => Note(e.Data);
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        try
        {
            // An early exit ends the wait at once and then fails the assertion, instead of using
            // up the 90 seconds.
            Assert.True(SpinWait.SpinUntil(() => Logged("advert loaded p1") || player.HasExited, 90_000) && !player.HasExited, "the advert did not load:\n" + log);
            if (waitForReward) Assert.True(SpinWait.SpinUntil(() => Logged("advert reward p1"), 20_000), "no reward after the countdown:\n" + log);
            // The search may print several window ids, one per line; the first is used.
            var window = WindowInputTests.XDo(server, "search", "--sync", "--onlyvisible", "--name", "Lua Shell").Split('\n')[0];
            WindowInputTests.XDo(server, "mousemove", "--window", window, CloseX, CloseY);
            // Gives the player time to take in the pointer's new position before the press.
            Thread.Sleep(300);
            WindowInputTests.XDo(server, "click", "1");
            Assert.True(player.WaitForExit(30_000), "the advert did not close:\n" + log);
            // The wait with a timeout can return before the last lines are delivered; this one
            // also waits for the output handlers, so the closing line is in the log.
            player.WaitForExit();
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
            player.WaitForExit();
        }

        var text = log.ToString();
        Assert.Contains("advert closed p1", text);
        if (waitForReward) Assert.True(text.IndexOf("advert reward p1", StringComparison.Ordinal) < text.IndexOf("advert closed p1", StringComparison.Ordinal));
        else Assert.DoesNotContain("advert reward", text);

        void Note(string? line)
        {
            if (line is null) return;
            // The two streams' handlers run on other threads while the test polls the log, so
            // writer and reader share this lock.
            lock (log) log.WriteLine(line);
        }

        bool Logged(string text)
        {
            lock (log) return log.ToString().Contains(text, StringComparison.Ordinal);
        }
    }

    private static int Count(Texture2D t, int x0, int y0, int x1, int y1, (int R, int G, int B) c)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * t.Width + x) * 4;
                if (Math.Abs(t.Pixels[i] - c.R) <= 6 && Math.Abs(t.Pixels[i + 1] - c.G) <= 6 && Math.Abs(t.Pixels[i + 2] - c.B) <= 6) n++;
            }
        }
        return n;
    }
}

/// <summary>A theory that starts Xvfb and sends it input with xdotool. Skipped when either is not installed.</summary>
public sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute()
    {
        if (XServer.Program is null || !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xdotool"))))
            Skip = "Xvfb or xdotool is not installed (run ./test, which installs what the tests need).";
    }
}
