using System.Diagnostics;
using Content;
using DevServers.Update;
using Engine;
using EndToEnd.Tests.Window;
using HotUpdate;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The update screen in the real player's window, looked at through its screenshot: during a
/// download (the bar and the progress line) and with the no-network alert, in English and in
/// Simplified Chinese (the alert also in Thai, whose font differs); the Arabic progress line, Thai marks and
/// Vietnamese diacritics. The pictures are kept in the temporary folder as update-screen-*.png.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class UpdateScreenWindowTests : IDisposable
{
    // Colours of the update scene: the bar's fill, the alert panel.
    private static readonly (int R, int G, int B) BarFill = (77, 191, 115);
    private static readonly (int R, int G, int B) AlertPanel = (41, 43, 56);

    private readonly string _root = Directory.CreateTempSubdirectory("update-window").FullName;
    private readonly UpdateServer _server;
    private readonly string _shipped;

    public UpdateScreenWindowTests()
    {
        _server = new UpdateServer(Path.Combine(_root, "server")) { Delay = TimeSpan.FromMilliseconds(150) }.Start();
        _shipped = ShippedGame.Build(_root, _server.Port);
    }

    [WindowTheory]
    [InlineData("English")]
    [InlineData("ChineseSimplified")]
    public void During_a_download_the_bar_and_the_progress_line_show(string language)
    {
        PublishDownload();
        var (picture, log) = Screenshot("download-" + language, language, frames: 75, Path.Combine(_root, "data-" + language));

        Assert.Contains("http请求：", log);
        AssertStillDownloading(picture, log);
    }

    [WindowFact]
    public void The_arabic_progress_line_reads_right_to_left_the_words_on_the_right_of_the_figures()
    {
        PublishDownload();
        var (picture, log) = Screenshot("download-Arabic", "Arabic", frames: 75, Path.Combine(_root, "data-Arabic"));
        AssertStillDownloading(picture, log);

        // Joined Arabic letters make one wide stretch of ink; digits and Latin letters stand apart, each narrow.
        var stretches = InkStretches(picture, picture.Height - 175, picture.Height - 125);
        var widest = stretches.MaxBy(s => s.Width);
        int middle = (stretches[0].Start + stretches[^1].End) / 2;
        Assert.True(widest.Start > middle, $"the joined word starts at x {widest.Start}, left of the line's middle {middle}");
        Assert.True(stretches[0].Width < widest.Width / 2, "the line does not start with the figures");
    }

    [WindowFact]
    public void Thai_tone_marks_stack_above_the_vowels_they_share_a_letter_with()
    {
        var (picture, log) = NoNetworkScreenshot("Thai");
        Assert.Contains("m_v_d:::403", log);

        // The alert's message has เชื่อม: the tone mark goes above the upper vowel, clear of it, not into it.
        var marks = MarksOnLetters(picture, picture.Height / 2 - 90, picture.Height / 2 - 10);
        Assert.Contains(marks, upper => marks.Any(lower => upper.Bottom < lower.Top && Overlap(upper, lower)));
    }

    [WindowFact]
    public void Vietnamese_diacritics_sit_above_and_below_their_letters()
    {
        PublishDownload();
        var (picture, log) = Screenshot("download-Vietnamese", "Vietnamese", frames: 75, Path.Combine(_root, "data-Vietnamese"));
        AssertStillDownloading(picture, log);

        // "Đang cập nhật": circumflexes and i dots above, the dots of ậ below the baseline, each on its letter.
        var marks = MarksOnLetters(picture, picture.Height - 175, picture.Height - 125);
        Assert.True(marks.Count(m => m.Above) >= 2, $"{marks.Count(m => m.Above)} marks above the letters");
        Assert.True(marks.Count(m => !m.Above) >= 2, $"{marks.Count(m => !m.Above)} marks below the letters");
    }

    private void AssertStillDownloading(Texture2D picture, string log)
    {
        Assert.DoesNotContain("全部资源更新完成！", log); // still downloading when the picture was taken
        int filled = Count(picture, 0, picture.Height * 3 / 4, picture.Width, picture.Height, p => Near(p, BarFill, 12));
        Assert.True(filled > 400, $"the progress bar shows {filled} filled pixels");
        Assert.True(filled < 880 * 20, "the progress bar is already full");
        Assert.True(Edges(picture, picture.Height - 175, picture.Height - 125) > 150, "no progress line above the bar");
    }

    [WindowTheory]
    [InlineData("English")]
    [InlineData("ChineseSimplified")]
    [InlineData("Thai")]
    public void Without_network_during_an_unfinished_update_the_alert_shows(string language)
    {
        var (picture, log) = NoNetworkScreenshot(language);

        Assert.Contains("m_v_d:::403", log);
        int panel = Count(picture, 0, 0, picture.Width, picture.Height, p => Near(p, AlertPanel, 6));
        Assert.True(panel > 100_000, $"the alert panel covers {panel} pixels");
        Assert.True(Edges(picture, picture.Height / 2 - 90, picture.Height / 2 - 10) > 150, "the alert shows no message");
    }

    /// <summary>Publishes an update of forty blocks of 256 KiB, which the screen takes a while to download.</summary>
    private void PublishDownload()
    {
        var staging = Path.Combine(_root, "staging");
        ShippedGame.CopyTree(_shipped, staging);
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var block = new byte[256 * 1024];
            random.NextBytes(block);
            Directory.CreateDirectory(Path.Combine(staging, "desktop"));
            File.WriteAllBytes(Path.Combine(staging, "desktop", $"d{i:D2}.bin"), block);
        }
        PublishLayout.Write(Path.Combine(_root, "server", "demo", "desktop_res"), staging, 2, "0.0.0");
    }

    /// <summary>The screen of an unfinished update that finds no server: the no-network alert.</summary>
    private (Texture2D Picture, string Log) NoNetworkScreenshot(string language)
    {
        var data = Path.Combine(_root, "data-" + language);
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(_shipped, "v3", "m_v_d"), Path.Combine(data, UpdateFiles.InstallMarker));
        File.WriteAllText(Path.Combine(data, UpdateFiles.UpdatingMarker), UpdateFiles.UpdatingMarkerText);
        _server.Dispose();
        return Screenshot("no-network-" + language, language, frames: 45, data);
    }

    private readonly record struct Stretch(int Start, int End)
    {
        public int Width => End - Start;
    }

    /// <summary>Runs of columns with text in the band of rows, left to right.</summary>
    private static List<Stretch> InkStretches(Texture2D t, int y0, int y1)
    {
        var stretches = new List<Stretch>();
        int start = -1;
        for (int x = 0; x <= t.Width; x++)
        {
            bool ink = false;
            for (int y = y0; y < y1 && x < t.Width && !ink; y++) ink = Ink(Pixel(t, x, y));
            if (ink && start < 0) start = x;
            if (!ink && start >= 0)
            {
                stretches.Add(new Stretch(start, x));
                start = -1;
            }
        }
        Assert.NotEmpty(stretches);
        return stretches;
    }

    private readonly record struct Blob(int Left, int Top, int Right, int Bottom, bool Above);

    private static bool Overlap(Blob a, Blob b) => a.Left <= b.Right && b.Left <= a.Right;

    /// <summary>
    /// The marks of the text in the band of rows: small pieces of ink wholly above or wholly below a letter (a tall
    /// piece) whose columns they share. A mark drawn into its letter, or beside it, is not among them.
    /// </summary>
    private static List<Blob> MarksOnLetters(Texture2D t, int y0, int y1)
    {
        var blobs = Blobs(t, y0, y1);
        var letters = blobs.Where(b => b.Bottom - b.Top >= 10).ToList();
        var marks = new List<Blob>();
        foreach (var b in blobs.Where(b => b.Bottom - b.Top < 10))
        {
            if (letters.Any(l => Overlap(b, l) && b.Bottom < l.Top)) marks.Add(b with { Above = true });
            else if (letters.Any(l => Overlap(b, l) && b.Top > l.Bottom)) marks.Add(b);
        }
        return marks;
    }

    /// <summary>The pieces of ink in the band of rows (pixels joined side by side or corner to corner).</summary>
    private static List<Blob> Blobs(Texture2D t, int y0, int y1)
    {
        var seen = new HashSet<(int, int)>();
        var blobs = new List<Blob>();
        var stack = new Stack<(int X, int Y)>();
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < t.Width; x++)
            {
                if (!Ink(Pixel(t, x, y)) || !seen.Add((x, y))) continue;
                var blob = new Blob(x, y, x, y, false);
                stack.Push((x, y));
                while (stack.TryPop(out var p))
                {
                    blob = new Blob(Math.Min(blob.Left, p.X), Math.Min(blob.Top, p.Y), Math.Max(blob.Right, p.X), Math.Max(blob.Bottom, p.Y), false);
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = p.X + dx, ny = p.Y + dy;
                            if (nx >= 0 && nx < t.Width && ny >= y0 && ny < y1 && Ink(Pixel(t, nx, ny)) && seen.Add((nx, ny))) stack.Push((nx, ny));
                        }
                }
                blobs.Add(blob);
            }
        return blobs;
    }

    /// <summary>Text is drawn near white on the screen's dark colours.</summary>
    private static bool Ink((byte R, byte G, byte B) p) => p.R + p.G + p.B > 400;

    private (Texture2D Picture, string Log) Screenshot(string name, string language, int frames, string data)
    {
        var shot = Path.Combine(_root, $"update-screen-{name}.png");
        File.Delete(shot);
        using var process = Process.Start(VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--log-level", "debug", "--frames", frames.ToString(), "--screenshot", shot,
            "--language", language, "--content-dir", _shipped, "--data-dir", data))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the player did not finish within two minutes");
        }
        var log = stdout.Result + stderr.Result;
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        return (Texture2D.LoadFromFile(shot), log);
    }

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    private static (byte R, byte G, byte B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    private static int Count(Texture2D t, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(Pixel(t, x, y))) n++;
        return n;
    }

    /// <summary>Changes of brightness along the rows of a band: letters give many, a plain area none.</summary>
    private static int Edges(Texture2D t, int y0, int y1)
    {
        int edges = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y++)
        {
            bool previous = false;
            for (int x = 0; x < t.Width; x++)
            {
                var p = Pixel(t, x, y);
                bool bright = p.R + p.G + p.B > 450;
                if (bright != previous) edges++;
                previous = bright;
            }
        }
        return edges;
    }

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A theory that needs an X server, skipped like <see cref="WindowFactAttribute"/> when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.Available)
            Skip = "No X server: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri).";
    }
}
