using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;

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

    // A white 1 × 1 PNG, so that a sprite is a plain square of its object's scale / 100 units.
    private const string World = """
        local E = CS.Engine
        local V3 = CS.System.Numerics.Vector3
        for _, name in ipairs({ "StartCanvas", "UpdateScreen" }) do
            local o = E.SceneObject.Find(name)
            if o then o:SetActive(false) end
        end
        local white = E.Sprite.Create(E.Texture2D.LoadFromImage("\137\80\78\71\13\10\26\10\0\0\0\13\73\72\68\82\0\0\0\1\0\0\0\1\8\6\0\0\0\31\21\196\137\0\0\0\11\73\68\65\84\120\156\99\248\15\4\0\9\251\3\253\251\94\107\43\0\0\0\0\73\69\78\68\174\66\96\130", "white"))
        local cameraObject = E.SceneObject("Main Camera")
        cameraObject.Tag = "MainCamera"
        cameraObject.Transform.Position = V3(0, 0, -10)
        local camera = cameraObject:AddComponent(E.Camera)
        camera.Orthographic = true
        camera.OrthographicSize = 5
        camera.BackgroundColor = E.Color(0, 0, 0, 1)
        -- A square of side units centred at (x, y), in colour c.
        local function square(name, x, y, side, c)
            local o = E.SceneObject(name)
            o.Transform.Position = V3(x, y, 0)
            o.Transform.LocalScale = V3(side * 100, side * 100, 1)
            local r = o:AddComponent(E.SpriteRenderer)
            r.Sprite = white
            r.Color = c
            return o
        end
        """;

    private Texture2D Shoot(string name, string scene)
    {
        var shipped = ShippedGame.BuildWithEntry(Path.Combine(_root, name), World + "\n" + scene);
        var shot = Path.Combine(_root, "shots", name + ".png");
        var start = VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--frames", "20", "--screenshot", shot, "--size", $"{Width}x{Height}",
            "--content-dir", shipped, "--data-dir", Path.Combine(_root, name, "data"));
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the player did not finish the case '{name}' within two minutes");
        }
        process.WaitForExit();
        var log = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, $"the player exited with {process.ExitCode} in the case '{name}':\n{log}");
        // The update check finds no update server and says so; any other error (a shader that does not compile, a
        // script error) fails the case.
        var errors = log.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.Contains("[HttpClient", StringComparison.Ordinal));
        Assert.True(!errors.Any(), $"errors in the case '{name}':\n{string.Join("\n", errors)}");
        return Texture2D.LoadFromFile(shot);
    }

    /// <summary>The pixel at (x, y) in window pixels, y from the top.</summary>
    private static (int R, int G, int B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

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
