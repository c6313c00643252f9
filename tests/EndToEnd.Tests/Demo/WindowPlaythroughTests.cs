using System.Diagnostics;
using System.Numerics;
using DevServers.Game;
using Engine;
using EndToEnd.Tests.Update;
using EndToEnd.Tests.Window;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The demo played in the real player's window under Xvfb, driven by real X input (xdotool), against the game server
/// in this process. Each screen is one start of the player that ends with a terminate signal (the run ends after its
/// frame, and the player writes the last frame): the lobby, level 1, its results, the leaderboard, the wheel and the
/// advert bonus. Each screenshot is checked by pixels, and the server's database after each start.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowPlaythroughTests
{
    // Level 1 is 14 x 9 cells under an orthographic camera of size 9 x 750 / 2 / 624 (the grid between the bars):
    // 69.3 pixels a cell, the camera at (7, 4.5 + 14 pixels).
    private const double CellPixels = 750 / (2 * (9 * 750 / 2.0 / 624));

    private static (int X, int Y) CellOnScreen(int x, int y) =>
        ((int)Math.Round(667 + (x + 0.5 - 7) * CellPixels), (int)Math.Round(375 - (y + 0.5 - 4.5) * CellPixels + 14));

    // Level 1's coins, in an order that walks around its wall.
    private static readonly (int X, int Y)[] Coins = [(5, 7), (2, 3), (5, 1), (11, 6)];

    [XInputFact]
    public async Task The_playthrough_in_the_window_shows_each_screen()
    {
        await using var demo = await DemoGame.Start();
        var shots = Directory.CreateDirectory(Path.Combine(demo.Root, "shots")).FullName;

        // The lobby: its background, the level button, the gold panel showing 0.
        var (lobby, log) = Play(demo, Path.Combine(shots, "lobby.png"), "demo: lobby shown", _ => { });
        Assert.Contains("Online as", log);
        string account = "pdemowindowdevice";
        Assert.Equal("0", demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        AssertNear(lobby, 330, 320, (51, 128, 89), "the Level 1 button");
        AssertInk(lobby, 380, 60, 580, 100, "the title");
        AssertInk(lobby, 700, 145, 780, 195, "the gold digits");
        AssertInk(lobby, 440, 145, 560, 195, "the gold label");

        // Level 1 after its first coin: grass, walls, the unit on the coin's cell, and the bar's texts.
        var (level, levelLog) = Play(demo, Path.Combine(shots, "level.png"), "demo: lobby shown", x =>
        {
            x.Click(407, 395);
            x.WaitFor("demo: level shown");
            x.Click(CellOnScreen(Coins[0].X, Coins[0].Y));
            x.WaitFor("demo: coin 1 of 4");
            Thread.Sleep(500);
        });
        AssertNear(level, CellOnScreen(4, 4).X, CellOnScreen(4, 4).Y, Texture(demo, "role/tiles/grass.png").Centre(), "a floor cell", 60);
        AssertNear(level, CellOnScreen(0, 4).X, CellOnScreen(0, 4).Y, Texture(demo, "role/tiles/wall.png").Centre(), "a wall cell", 60);
        AssertBluish(level, CellOnScreen(Coins[0].X, Coins[0].Y), "the unit on the first coin's cell");
        AssertInk(level, 490, 10, 690, 60, "the coins counter");

        // The results of a whole play, sent to the server.
        var (results, resultsLog) = Play(demo, Path.Combine(shots, "results.png"), "demo: lobby shown", x =>
        {
            x.Click(407, 395);
            x.WaitFor("demo: level shown");
            for (int i = 0; i < Coins.Length; i++)
            {
                x.Click(CellOnScreen(Coins[i].X, Coins[i].Y));
                x.WaitFor($"demo: coin {i + 1} of 4");
            }
            x.WaitFor("sent, 40 gold won");
            Thread.Sleep(300);
        });
        Assert.Equal("40", demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        Assert.Equal(1L, demo.Db<long>("SELECT count(*) FROM results"));
        AssertNear(results, 667 - 110, 375 + 210 - 60, (51, 128, 89), "the results' lobby button");
        AssertInk(results, 420, 190, 920, 260, "the results' title");

        // The leaderboard: the player's score in first place.
        var (board, boardLog) = Play(demo, Path.Combine(shots, "leaderboard.png"), "demo: lobby shown", x =>
        {
            x.Click(967, 337);
            x.WaitFor("demo: leaderboard of level 1, 1 entries");
            Thread.Sleep(300);
        });
        AssertInk(board, 437, 282, 720, 308, "the first entry of the leaderboard");

        // The wheel: the server's slot, paid.
        var (wheel, wheelLog) = Play(demo, Path.Combine(shots, "wheel.png"), "demo: lobby shown", x =>
        {
            x.Click(967, 267);
            Thread.Sleep(500);
            x.Click(817, 510);
            x.WaitFor("demo: wheel slot");
            Thread.Sleep(300);
        });
        int slot = int.Parse(wheelLog.Split("demo: wheel slot ")[1].Split(' ')[0]);
        var gold = 40 + BigInteger.Parse(AccountRequests.WheelSlots[slot]);
        Assert.Equal(gold.ToString(), demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        AssertInk(wheel, 440, 270, 700, 520, "the wheel");
        AssertInk(wheel, 745, 265, 860, 470, "the wheel's prizes");
        // The wheel stopped with the server's slot under the pointer: the top of the wheel on the screen shows the
        // colour of that slot in the wheel's picture (drawn 270 wide with its centre at (567, 395)).
        double a = slot * Math.PI / 4;
        var picture = Texture(demo, "ui/art/wheel.png");
        var slotColour = Mean(picture, (int)Math.Round(256 + 160 * Math.Sin(a)), (int)Math.Round(256 - 160 * Math.Cos(a)));
        AssertNear(wheel, 567, (int)Math.Round(395 - 160 * 270 / 512.0), slotColour, $"the top of the wheel after the spin to slot {slot}", 40);

        // A rewarded advert watched to the end, closed with its button: the bonus doubles the gold.
        var (advert, advertLog) = Play(demo, Path.Combine(shots, "advert.png"), "demo: lobby shown", x =>
        {
            x.Click(967, 477);
            x.WaitFor("demo: advert watched");
            x.WaitFor("demo: advert paid");
            x.Click(1235, 51); // the advert's close button
            Thread.Sleep(500);
        });
        Assert.Equal((gold * 2).ToString(), demo.Db<string>("SELECT gold FROM accounts WHERE name = $1", account));
        AssertInk(advert, 800, 510, 1130, 552, "the advert's message");
    }

    /// <summary>One start of the player: waits for the line, acts, sends SIGTERM; the last frame and the log.</summary>
    private static (Texture2D Shot, string Log) Play(DemoGame demo, string shot, string ready, Action<PlayerDriver> act)
    {
        using var server = XServer.Start("-noreset");
        var start = server.Dotnet(PlayerProcess.PlayerDll, "--log-level", "debug", "--content-dir", demo.Shipped, "--data-dir", demo.Writable,
            "--device-id", "demo-window-device", "--screenshot", shot);
        using var player = Process.Start(start)!;
        var driver = new PlayerDriver(server, player);
        try
        {
            driver.WaitFor(ready);
            Thread.Sleep(300);
            act(driver);
            // Escape leaves a level for the lobby; a terminate signal ends the player after the screen's frame.
            using (var kill = Process.Start("kill", ["-TERM", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(player.WaitForExit(30_000), "the player did not quit on SIGTERM:\n" + driver.Log);
            Assert.True(player.ExitCode == 0, $"the player ended with {player.ExitCode}:\n" + driver.Log);
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
            player.WaitForExit();
        }
        Assert.True(File.Exists(shot), "no screenshot:\n" + driver.Log);
        return (Texture2D.LoadFromFile(shot), driver.Log);
    }

    private static Texture2D Texture(DemoGame demo, string path) => Texture2D.LoadFromFile(Path.Combine(demo.Game, "bundles", path));

    private static (byte R, byte G, byte B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    /// <summary>The mean colour of a 9 x 9 square around (x, y).</summary>
    private static (int R, int G, int B) Mean(Texture2D t, int x, int y)
    {
        int r = 0, g = 0, b = 0;
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
            {
                var p = Pixel(t, x + dx, y + dy);
                r += p.R; g += p.G; b += p.B;
            }
        return (r / 81, g / 81, b / 81);
    }

    private static void AssertNear(Texture2D shot, int x, int y, (int R, int G, int B) expected, string what, int tolerance = 30)
    {
        var (r, g, b) = Mean(shot, x, y);
        Assert.True(Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance,
            $"{what} at ({x}, {y}) is ({r}, {g}, {b}), not near {expected}");
    }

    private static void AssertBluish(Texture2D shot, (int X, int Y) p, string what)
    {
        var (r, g, b) = Mean(shot, p.X, p.Y);
        Assert.True(b > r + 40 && b > g, $"{what} at {p} is ({r}, {g}, {b}), not the unit's blue");
    }

    /// <summary>Text in the rectangle: many short runs of pixels that differ from their left neighbour.</summary>
    private static void AssertInk(Texture2D shot, int x0, int y0, int x1, int y1, string what)
    {
        int edges = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0 + 1; x < x1; x++)
            {
                var (a, b) = (Pixel(shot, x - 1, y), Pixel(shot, x, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90) edges++;
            }
        Assert.True(edges > (y1 - y0) * 2, $"{what} shows no text or picture: {edges} edges in ({x0}, {y0})-({x1}, {y1})");
    }
}

internal static class TextureCentre
{
    /// <summary>The mean colour of the middle of a texture.</summary>
    public static (int R, int G, int B) Centre(this Texture2D t)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int y = t.Height / 4; y < t.Height * 3 / 4; y++)
            for (int x = t.Width / 4; x < t.Width * 3 / 4; x++)
            {
                int i = (y * t.Width + x) * 4;
                r += t.Pixels[i]; g += t.Pixels[i + 1]; b += t.Pixels[i + 2]; n++;
            }
        return (r / n, g / n, b / n);
    }
}
