using Engine;
using static EndToEnd.Tests.Window.ScreenshotRun;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The scripts' debug lines in the real player's window: drawn in a development run for their duration, never in a
/// plain one. The window is 1334x750 and a world unit 75 pixels, so world (x, y) is pixel (667 + 75x, 375 − 75y).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DebugLineWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "debug-line-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private const string Entry = SpriteWorld + "\n" + """
        local U = CS.UtilsWaper
        local frame = 0
        -- A red line across y = 2 for a minute, a blue one across y = -3 for a tenth of a second, a green circle of
        -- radius 2 in the horizontal plane (an edge-on line across y = 0 from x = -2 to 2) and a checked unit box at (2, -2).
        U.DrawLine(-3, 2, 0, 3, 2, 0, E.Color(1, 0, 0, 1), 60)
        U.DrawLine(-3, -3, 0, 3, -3, 0, E.Color(0, 0, 1, 1), 0.1)
        U.DrawCircle(V3(0, 0, 0), 2, E.Color(0, 1, 0, 1), 60)
        local box = E.SceneObject("Box")
        box.Transform.Position = V3(2, -2, 0)
        box:AddComponent(CS.CameraViewCheck)
        -- A white marker, so that a picture without lines is still a picture of the game.
        square("Marker", -6, -4, 0.4, E.Color(1, 1, 1, 1))
        function update_lua()
            frame = frame + 1
            if frame == 40 then E.Application.Quit() end
        end
        """;

    /// <summary>True when a pixel of the colour lies within 3 pixels of (x, y) along the given direction.</summary>
    private static bool Near(Texture2D shot, int x, int y, bool vertical, Func<(int R, int G, int B), bool> colour)
    {
        for (int d = -3; d <= 3; d++)
            if (colour(vertical ? Pixel(shot, x, y + d) : Pixel(shot, x + d, y))) return true;
        return false;
    }

    private static bool Red((int R, int G, int B) p) => p.R > 200 && p.G < 60 && p.B < 60;

    private static bool Green((int R, int G, int B) p) => p.G > 200 && p.R < 60 && p.B < 60;

    private static bool Blue((int R, int G, int B) p) => p.B > 200 && p.R < 60 && p.G < 60;

    [WindowFact]
    public void A_development_run_draws_lines_circles_and_view_check_boxes_for_their_duration_and_a_plain_run_none()
    {
        var dev = new ScreenshotRun(_root) { PlayerArgs = ["--dev"], Frames = 60 }.Shoot("dev", Entry);
        Assert.True(Near(dev, 500, 225, vertical: true, Red) && Near(dev, 850, 225, vertical: true, Red), "the minute-long line");
        Assert.True(Near(dev, 560, 375, vertical: true, Green) && Near(dev, 780, 375, vertical: true, Green), "the circle");
        Assert.False(Near(dev, 480, 375, vertical: true, Green), "the circle ends at x = -2");
        Assert.False(Near(dev, 667, 600, vertical: true, Blue), "the line of a tenth of a second is gone");
        // The box's square, x from 1.5 to 2.5 (columns 780 to 855), y from -2.5 to -1.5 (rows 488 to 563).
        Assert.True(Near(dev, 780, 525, vertical: false, Red) && Near(dev, 855, 525, vertical: false, Red), "the box's sides");
        Assert.True(Near(dev, 817, 488, vertical: true, Red) && Near(dev, 817, 563, vertical: true, Red), "the box's top and bottom");
        Assert.Equal((0, 0, 0), Pixel(dev, 817, 525));
        Assert.Equal((255, 255, 255), Pixel(dev, 217, 675));

        var plain = new ScreenshotRun(_root) { Frames = 60 }.Shoot("plain", Entry);
        Assert.Equal((255, 255, 255), Pixel(plain, 217, 675));
        Assert.False(Near(plain, 500, 225, vertical: true, Red) || Near(plain, 780, 525, vertical: false, Red) || Near(plain, 560, 375, vertical: true, Green),
            "a plain run draws no debug lines");
    }
}
