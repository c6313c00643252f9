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
/// Simplified Chinese (the alert also in Thai, whose font differs). The pictures are kept in the temporary folder as update-screen-*.png.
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

        var (picture, log) = Screenshot("download-" + language, language, frames: 75, Path.Combine(_root, "data-" + language));

        Assert.Contains("http请求：", log);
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
        var data = Path.Combine(_root, "data-" + language);
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(_shipped, "v3", "m_v_d"), Path.Combine(data, UpdateFiles.InstallMarker));
        File.WriteAllText(Path.Combine(data, UpdateFiles.UpdatingMarker), UpdateFiles.UpdatingMarkerText);
        _server.Dispose();

        var (picture, log) = Screenshot("no-network-" + language, language, frames: 45, data);

        Assert.Contains("m_v_d:::403", log);
        int panel = Count(picture, 0, 0, picture.Width, picture.Height, p => Near(p, AlertPanel, 6));
        Assert.True(panel > 100_000, $"the alert panel covers {panel} pixels");
        Assert.True(Edges(picture, picture.Height / 2 - 90, picture.Height / 2 - 10) > 150, "the alert shows no message");
    }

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
