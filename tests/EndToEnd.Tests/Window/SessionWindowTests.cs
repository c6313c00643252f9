using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Demo;
using EndToEnd.Tests.Update;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Window;

/// <summary>
/// A whole session of the demo in one start of the player, under Xvfb with real X input, against the game server in
/// this process: ten trips from the lobby to a level and back, through levels 1 to 4, the results, the leaderboard, the
/// wheel, the advert, the settings in both languages, the match history and the console. Every screen is seen at least
/// twice, and each later look is compared with the first. Every trip back once everything was shown (levels, panels,
/// languages, gold digits: the game keeps what it loaded once) ends with as many live GPU objects of each kind, and the
/// log has no warning or error that the first trip did not have.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SessionWindowTests(ITestOutputHelper output)
{
    private const string Device = "session-window";
    private const string Account = "psessionwindow";

    // Level 1 is 14 x 9 cells under an orthographic camera of size 9 x 750 / 2 / 624 (the grid between the bars).
    private const double CellPixels = 750 / (2 * (9 * 750 / 2.0 / 624));

    // Level 1's coins, in an order that walks around its wall; the first is the tutorial's cell.
    private static readonly (int X, int Y)[] Coins = [(5, 7), (2, 3), (5, 1), (11, 6)];

    private static (int X, int Y) CellOnScreen(int x, int y) =>
        ((int)Math.Round(667 + (x + 0.5 - 7) * CellPixels), (int)Math.Round(375 - (y + 0.5 - 4.5) * CellPixels + 14));

    [XInputFact]
    public async Task Ten_trips_from_the_lobby_to_a_level_and_back_show_every_screen_as_it_was_first_shown()
    {
        await using var demo = await DemoGame.Start();
        // Levels 1 to 4 open for the account this device logs in with, as the server keeps them; gold with every digit,
        // so that the lobby loads every digit's image at once.
        const string secret = "5e55105e55105e55105e55105e55105e"; // kept in the device's profile, as the server made it
        demo.DbExecute("INSERT INTO accounts (name, nickname, gold, secret_hash) VALUES ($1, 'Session', '1234567890', $2)",
            Account, System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret)));
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(demo.Writable).FullName, "demo_profile.json"), $$"""{ "account": "{{Account}}", "secret": "{{secret}}" }""");
        demo.DbExecute("INSERT INTO levels (account_id, level) SELECT id, n FROM accounts, (SELECT 1 AS n UNION SELECT 2 UNION SELECT 3 UNION SELECT 4) WHERE name = $1", Account);
        var shots = Directory.CreateTempSubdirectory("session-shots").FullName;
        using var session = Session.Start(demo, shots);
        var looks = new Looks(shots);
        try
        {
            session.WaitFor("demo: lobby shown");
            session.WaitFor("Online as");
            Thread.Sleep(800);

            // 1: the lobby as it opens, level 1 with its tutorial (shown once), back by the bar's button.
            looks.See("lobby, level 1 picked", session.Shot());
            session.Play(1);
            session.Click(CellOnScreen(Coins[0].X, Coins[0].Y));
            session.WaitFor("demo: coin 1 of 4");
            session.Leave();
            var firstTrip = session.Settled();

            // 2: level 1 played to the end: its results, then the lobby.
            looks.See("lobby, level 1 picked", session.Shot());
            session.Play(1);
            looks.See("level 1", session.Shot());
            PlayLevelOne(session);
            looks.See("results", session.Shot());
            session.BackFromResults();

            // 3 to 5: levels 2, 3 and 4, each picked by dragging the picker one card on.
            for (int level = 2; level <= 4; level++)
            {
                looks.See($"lobby, level {level - 1} picked", session.Shot());
                session.DragPicker(-1, level);
                looks.See($"lobby, level {level} picked", session.Shot());
                session.Play(level);
                looks.See($"level {level}", session.Shot());
                session.Leave();
            }

            // 6: the lobby's panels and the console, then level 4 again: from here on everything was shown once.
            looks.See("lobby, level 4 picked", session.Shot());
            SeePanels(session, looks);
            session.Play(4);
            looks.See("level 4", session.Shot());
            session.Leave();
            var returns = new List<Settle> { session.Settled() };

            // 7 and 8: levels 3 and 2 again, the picker dragged back.
            for (int level = 3; level >= 2; level--)
            {
                looks.See($"lobby, level {level + 1} picked", session.Shot());
                session.DragPicker(+1, level);
                looks.See($"lobby, level {level} picked", session.Shot());
                session.Play(level);
                looks.See($"level {level}", session.Shot());
                session.Leave();
                returns.Add(session.Settled());
            }

            // 9: back to level 1, the panels again, and its results again.
            session.DragPicker(+1, 1);
            looks.See("lobby, level 1 picked", session.Shot());
            SeePanels(session, looks);
            session.Play(1);
            looks.See("level 1", session.Shot());
            PlayLevelOne(session);
            looks.See("results", session.Shot());
            session.BackFromResults();
            returns.Add(session.Settled());

            // 10: level 1 and back by the bar's button.
            looks.See("lobby, level 1 picked", session.Shot());
            session.Play(1);
            looks.See("level 1", session.Shot());
            session.Leave();
            returns.Add(session.Settled());
            looks.See("lobby, level 1 picked", session.Shot());

            Assert.True(session.Returns == 10, $"{session.Returns} trips back to the lobby, not 10");
            looks.AssertEachSeenTwiceAndUnchanged();
            output.WriteLine($"after trip 1: {firstTrip.GpuObjects}");
            for (int i = 0; i < returns.Count; i++) output.WriteLine($"after trip {6 + i}: {returns[i].GpuObjects}");
            Assert.All(returns, r => Assert.Equal(returns[0].GpuObjects, r.GpuObjects));
            var newFaults = returns[^1].Faults.Except(firstTrip.Faults).ToList();
            Assert.True(newFaults.Count == 0, "faults logged after the first trip that it did not have:\n" + string.Join("\n", newFaults));
            session.Quit();
            Assert.Contains("GPU objects: every one made was freed once.", session.Log);
            Directory.Delete(shots, recursive: true);
        }
        catch
        {
            File.WriteAllText(Path.Combine(shots, "player.log"), session.Log);
            throw;
        }
    }

    /// <summary>Walks to every coin of level 1 and waits for the results to be sent.</summary>
    private static void PlayLevelOne(Session session)
    {
        int mark = session.Mark();
        for (int i = 0; i < Coins.Length; i++)
        {
            session.Click(CellOnScreen(Coins[i].X, Coins[i].Y));
            session.WaitFor($"demo: coin {i + 1} of 4", mark);
        }
        session.WaitFor("sent, ", mark);
        Thread.Sleep(800);
    }

    /// <summary>Every panel of the lobby, each looked at, then closed; the settings in both languages; the console.</summary>
    private static void SeePanels(Session session, Looks looks)
    {
        session.Button(967, 337, "LeaderboardButton");
        session.WaitFor("demo: leaderboard of level 1");
        Thread.Sleep(500);
        looks.See("leaderboard", session.Shot(), Looks.Picker);
        session.Button(667, 632, "Close");

        session.Button(967, 267, "WheelButton");
        looks.See("wheel", session.Shot(), Looks.Picker);
        session.Button(667, 632, "Close");

        int mark = session.Mark();
        session.Button(967, 477, "AdvertButton");
        session.WaitFor("demo: advert watched", mark);
        session.WaitFor("demo: advert paid", mark);
        Thread.Sleep(300);
        looks.See("advert", session.Shot(), Looks.AdvertBand);
        session.Click(1235, 51);
        Thread.Sleep(800);

        session.Button(967, 407, "SettingsButton");
        looks.See("settings, English", session.Shot(), Looks.Picker);
        session.Button(667, 455, "LanguageSwitch");
        looks.See("settings, Chinese", session.Shot(), Looks.Picker);
        session.Button(667, 455, "LanguageSwitch");
        looks.See("settings, English", session.Shot(), Looks.Picker);
        session.Button(667, 602, "Close");

        session.Button(407, 533, "HistoryButton");
        looks.See("match history", session.Shot(), Looks.Picker);
        session.Button(667, 632, "Close");

        session.Key("F1");
        looks.See("console", session.Shot(), Looks.ConsoleLines, Looks.Picker);
        session.Key("F1");
        Thread.Sleep(300);
    }

    /// <summary>The first look at each screen, and how much each later look differed from it.</summary>
    private sealed class Looks(string folder)
    {
        /// <summary>A changed pixel: one channel off by more than this.</summary>
        private const int PixelTolerance = 48;

        /// <summary>The share of the compared pixels that may change (a moving enemy, a text that counts).</summary>
        private const double ChangedShare = 0.015;

        // The gold in number images grows with every level won and advert watched.
        private static readonly Rect Gold = new(367, 137, 600, 66);

        /// <summary>The advert's sweeping band.</summary>
        public static readonly Rect AdvertBand = new(0, 187, 1334, 376);

        /// <summary>The console's log lines, which are new each time; its frame and help line stay.</summary>
        public static readonly Rect ConsoleLines = new(0, 34, 1334, 416);

        /// <summary>The level picker behind a panel: the panels are opened over different levels picked.</summary>
        public static readonly Rect Picker = new(155, 214, 505, 366);

        private readonly Dictionary<string, (Picture First, int Seen)> _firsts = new();
        private readonly List<string> _changes = new();

        public void See(string screen, Picture shot, params Rect[] moving)
        {
            string file = Regex.Replace(screen.ToLowerInvariant(), "[^a-z0-9]+", "-");
            if (!_firsts.TryGetValue(screen, out var first))
            {
                _firsts[screen] = (shot, 1);
                shot.WritePng(Path.Combine(folder, file + "-1.png"));
                return;
            }
            _firsts[screen] = (first.First, first.Seen + 1);
            double share = ChangedShareOf(first.First, shot, moving);
            if (share > ChangedShare)
            {
                var path = Path.Combine(folder, $"{file}-{first.Seen + 1}.png");
                shot.WritePng(path);
                _changes.Add($"{screen}, look {first.Seen + 1}: {share:P1} of its pixels differ from the first look ({path})");
            }
        }

        public void AssertEachSeenTwiceAndUnchanged()
        {
            var once = _firsts.Where(f => f.Value.Seen < 2).Select(f => f.Key).ToList();
            Assert.True(once.Count == 0, "seen only once: " + string.Join(", ", once));
            Assert.True(_changes.Count == 0, "screens that changed on a later look (the first looks are in the same folder):\n" + string.Join("\n", _changes));
        }

        private static double ChangedShareOf(Picture a, Picture b, Rect[] moving)
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int changed = 0, compared = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    if (Gold.Contains(x, y) || moving.Any(r => r.Contains(x, y))) continue;
                    compared++;
                    var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                    if (Math.Abs(p.R - q.R) > PixelTolerance || Math.Abs(p.G - q.G) > PixelTolerance || Math.Abs(p.B - q.B) > PixelTolerance) changed++;
                }
            return (double)changed / compared;
        }
    }

    private readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
    }

    /// <summary>What the log said once a trip had come back to the lobby and its level was gone.</summary>
    private sealed record Settle(string GpuObjects, HashSet<string> Faults);

    /// <summary>The player on a display of its own, its log, and real X input into its window.</summary>
    private sealed class Session : PlayerDriver, IDisposable
    {
        private Session(XServer server, Process player) : base(server, player) => WaitFor("demo: lobby shown");

        public static Session Start(DemoGame demo, string folder)
        {
            var server = XServer.Start("-noreset");
            var start = server.Dotnet(PlayerProcess.PlayerDll, "--log-level", "debug", "--content-dir", demo.Shipped, "--data-dir", demo.Writable,
                "--device-id", Device, "--screenshot", Path.Combine(folder, "last.png"));
            return new Session(server, Process.Start(start)!);
        }

        public int Returns { get; private set; }

        public Picture Shot() => XCapture.Window(Server.Display, Window);

        /// <summary>Clicks a button of the demo and waits for the demo to log it, then for its panel to settle.</summary>
        public void Button(int x, int y, string name)
        {
            int mark = Mark();
            Click(x, y);
            WaitFor("demo button clicked " + name, mark);
            Thread.Sleep(700);
        }

        public void Key(string key)
        {
            X("key", "--window", Window, key);
            Thread.Sleep(400);
        }

        /// <summary>Drags the level picker one card on (-1) or back (+1) and waits for it to snap to the level.</summary>
        public void DragPicker(int direction, int level)
        {
            X("mousemove", "--window", Window, "407", "395");
            Thread.Sleep(150);
            X("mousedown", "1");
            for (int step = 1; step <= 10; step++)
            {
                Thread.Sleep(30);
                X("mousemove", "--window", Window, (407 + direction * 20 * step).ToString(CultureInfo.InvariantCulture), "395");
            }
            Thread.Sleep(100);
            X("mouseup", "1");
            Thread.Sleep(1200);
        }

        /// <summary>Clicks the card in the middle of the picker and waits for the level to show.</summary>
        public void Play(int level)
        {
            int mark = Mark();
            Click(407, 395);
            WaitFor("demo button clicked Level" + level, mark);
            WaitFor("demo: level shown", mark);
            Thread.Sleep(500);
        }

        /// <summary>The level bar's "Lobby" button, then the lobby.</summary>
        public void Leave()
        {
            int mark = Mark();
            Click(90, 36);
            WaitForLobby(mark);
        }

        /// <summary>The results' "Lobby" button, then the lobby.</summary>
        public void BackFromResults()
        {
            int mark = Mark();
            Click(667, 525);
            WaitFor("demo button clicked BackToLobby", mark);
            WaitForLobby(mark);
        }

        private void WaitForLobby(int mark)
        {
            WaitFor("demo: lobby shown", mark);
            Returns++;
            Thread.Sleep(800);
        }

        /// <summary>
        /// Waits until the level's GPU objects are gone (the lobby draws into no render texture: the level camera's pooled
        /// images go a few frames after it, and the counts are logged at the next release, every 120 frames), then reads
        /// the last count of GPU objects and the faults logged so far (a line written again with its count of repeats
        /// is the same fault).
        /// </summary>
        public Settle Settled()
        {
            Thread.Sleep(2000);
            Assert.True(SpinWait.SpinUntil(() => LastCount()?.Contains("render textures 0,", StringComparison.Ordinal) == true, 30_000),
                $"the level's render textures were not freed in the lobby; the last count: {LastCount()}\n{Log}");
            var faults = Log.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal))
                .Select(l => Regex.Replace(Regex.Replace(l.Trim(), @" \([0-9]+ more times? since it was last written\)$", ""), "[0-9]+", "#")).ToHashSet();
            return new Settle(LastCount()!, faults);
        }

        private string? LastCount()
        {
            var log = Log;
            int at = log.LastIndexOf("GPU objects live:", StringComparison.Ordinal);
            return at < 0 ? null : log[at..log.IndexOf('\n', at)].Trim();
        }

        public void Quit()
        {
            Key("Escape");
            Assert.True(Player.WaitForExit(30_000), "the player did not quit on Escape:\n" + Log);
            Player.WaitForExit();
        }

        public void Dispose()
        {
            if (!Player.HasExited) Player.Kill(entireProcessTree: true);
            Player.WaitForExit();
            Player.Dispose();
            Server.Dispose();
        }
    }
}
