using Engine;
using static EndToEnd.Tests.Window.ScreenshotRun;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The standard camera effects drawn by the real player on the GPU, checked by the pixels of its screenshot (the 20th
/// frame). Each case replaces the demo's entry module by a small world: an orthographic main camera looking along +z,
/// half-height 5 world units on a 1334 × 750 window (75 pixels a unit), a background and what the case puts in it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StandardEffectWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "standard-effect-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private const int Width = 1334, Height = 750, PixelsPerUnit = 75, Middle = Height / 2;

    private Texture2D Shoot(string name, string scene) =>
        new ScreenshotRun(_root) { Size = $"{Width}x{Height}", AllowedError = UpdateCheckError }.Shoot(name, SpriteWorld + "\n" + scene);

    private static int Grey(Texture2D t, int x, int y) => Pixel(t, x, y) is var (r, g, b) ? (r + g + b) / 3 : 0;

    [WindowFact]
    public void The_vignette_darkens_a_grey_picture_towards_its_corners_and_splits_red_from_blue_at_an_edge_away_from_the_centre()
    {
        // A grey background and a white square whose right edge is at x = 667 + 300.
        const string scene = """
            camera.BackgroundColor = E.Color(0.6, 0.6, 0.6, 1)
            square("White", 3, 0, 2, E.Color(1, 1, 1, 1))
            """;
        const string vignette = """
            local v = cameraObject:AddComponent(E.VignetteAndChromaticAberration)
            v.Intensity = 0.8
            v.ChromaticAberration = 20
            """;
        const int edge = Width / 2 + 4 * PixelsPerUnit;
        var plain = Shoot("plain", scene);
        var shot = Shoot("vignette", scene + "\n" + vignette);

        (int X, int Y)[] corners = [(5, 5), (Width - 6, 5), (5, Height - 6), (Width - 6, Height - 6)];
        int centre = Grey(shot, Width / 2 - 200, Middle);
        Assert.All(corners, c => Assert.Equal(Grey(plain, Width / 2 - 200, Middle), Grey(plain, c.X, c.Y)));
        Assert.InRange(Math.Abs(centre - Grey(plain, Width / 2 - 200, Middle)), 0, 3);
        Assert.All(corners, c => Assert.True(Grey(shot, c.X, c.Y) < centre * 0.6, $"corner {c} is {Pixel(shot, c.X, c.Y)}, the centre {centre}"));
        // Half-way out the picture is darker than at the centre and lighter than at the corners.
        int between = Grey(shot, Width / 4, Height / 4);
        Assert.InRange(between, Grey(shot, 5, 5) + 1, centre - 1);

        // Just outside the square's right edge red comes from inside the square, blue from further out.
        var plainOut = Pixel(plain, edge + 4, Middle);
        var fringe = Pixel(shot, edge + 4, Middle);
        Assert.Equal(plainOut.R, plainOut.B);
        Assert.True(fringe.R > fringe.B + 40, $"outside the edge the picture is {fringe}, without a red fringe");
    }

    [WindowFact]
    public void Motion_blur_smears_a_moving_square_along_its_path()
    {
        // A white square of 2 units moving right by 0.2 units (15 pixels) a frame.
        const string scene = """
            local mover = square("Mover", -4, 0, 2, E.Color(1, 1, 1, 1))
            local frame = 0
            function update_lua()
                frame = frame + 1
                mover.Transform.Position = V3(-4 + 0.2 * frame, 0, 0)
            end
            """;
        var plain = Shoot("still-frames", scene);
        var shot = Shoot("motion-blur", scene + "\ncameraObject:AddComponent(E.MotionBlur)");

        static (int Lit, int Between) Row(Texture2D t)
        {
            int lit = 0, between = 0;
            for (int x = 0; x < Width; x++)
            {
                int g = Grey(t, x, Middle);
                if (g > 8) lit++;
                if (g is > 8 and < 240) between++;
            }
            return (lit, between);
        }

        // Without the blur the row crosses the square alone: 150 white pixels, no grey.
        var (plainLit, plainBetween) = Row(plain);
        Assert.InRange(plainLit, 148, 152);
        Assert.InRange(plainBetween, 0, 2);
        // With it the square leaves a fading smear behind it, wider than itself, in shades of grey.
        var (lit, between) = Row(shot);
        Assert.True(lit > 150 + 45 && between > 60, $"the blurred row lights {lit} pixels, {between} of them grey");
        int brightest = Enumerable.Range(0, Width).MaxBy(x => Grey(shot, x, Middle));
        int leftmost = Enumerable.Range(0, Width).First(x => Grey(shot, x, Middle) > 8);
        int rightmost = Enumerable.Range(0, Width).Last(x => Grey(shot, x, Middle) > 8);
        Assert.True(brightest - leftmost > rightmost - brightest, $"the smear runs from {leftmost} to {rightmost}, brightest at {brightest}: it does not trail behind");
    }

    [WindowFact]
    public void The_other_standard_effects_change_the_picture_as_their_names_say()
    {
        // Tone mapping with no saturation greys a red square; sun shafts stream out of a bright square in the middle;
        // anti-aliasing softens the stepped edge of a turned square.
        var grading = Shoot("grading", """
            square("Red", 0, 0, 2, E.Color(1, 0, 0, 1))
            local t = cameraObject:AddComponent(E.TonemappingColorGrading)
            t.Saturation = 0
            """);
        var (r, g, b) = Pixel(grading, Width / 2, Middle);
        Assert.True(r > 20 && Math.Abs(r - g) <= 2 && Math.Abs(r - b) <= 2, $"the graded red square is ({r}, {g}, {b}), not grey");

        const string bright = """square("Bright", 0, 0, 2, E.Color(1, 1, 1, 1))""";
        var noShafts = Shoot("no-shafts", bright);
        var shafts = Shoot("shafts", bright + "\ncameraObject:AddComponent(E.SunShafts)");
        const int outside = Width / 2 + PixelsPerUnit + 40;
        Assert.Equal(0, Grey(noShafts, outside, Middle));
        Assert.True(Grey(shafts, outside, Middle) > 10, $"40 pixels out of the square the shafts give {Pixel(shafts, outside, Middle)}");
        Assert.True(Grey(shafts, outside, Middle) > Grey(shafts, Width - 20, Middle), "the shafts do not fade away from the sun");

        const string turned = """
            local o = square("Turned", 0, 0, 4, E.Color(1, 1, 1, 1))
            o.Transform.Rotation = CS.System.Numerics.Quaternion.CreateFromAxisAngle(V3(0, 0, 1), 0.3)
            """;
        static int Soft(Texture2D t) => Enumerable.Range(Width / 2 - 200, 400).Sum(x => Enumerable.Range(Middle - 200, 400).Count(y => Grey(t, x, y) is > 30 and < 225));
        int stepped = Soft(Shoot("aliased", turned));
        int smoothed = Soft(Shoot("antialiased", turned + "\ncameraObject:AddComponent(E.Antialiasing)"));
        Assert.True(smoothed > stepped + 100, $"pixels between black and white on the turned square's edges: {stepped} without anti-aliasing, {smoothed} with it");
    }
}
