using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>
/// Runs the shipped game with a test entry script in the real player under the virtual display for a number of
/// frames and reads the screenshot it writes on exit. Each case builds its game in its own folder under the root.
/// </summary>
internal sealed record ScreenshotRun(string Root)
{
    public int Frames { get; init; } = 20;

    /// <summary>The window's size as "WxH"; null: the player's own.</summary>
    public string? Size { get; init; }

    /// <summary>Player options given before the run's own.</summary>
    public string[] PlayerArgs { get; init; } = [];

    /// <summary>The "[error]" lines a run may log; null: the log's errors are not checked.</summary>
    public Func<string, bool>? AllowedError { get; init; }

    /// <summary>The update check finds no update server and says so.</summary>
    public static bool UpdateCheckError(string line) => line.Contains("[HttpClient", StringComparison.Ordinal);

    /// <summary>Runs the case; fails unless the player exits with 0 within two minutes, logging only allowed errors.</summary>
    public Texture2D Shoot(string name, string entry) => Shoot(name, entry, out _);

    public Texture2D Shoot(string name, string entry, out string log)
    {
        var shipped = ShippedGame.BuildWithEntry(Path.Combine(Root, name), entry);
        var shot = Path.Combine(Root, "shots", name + ".png");
        string[] size = Size is null ? [] : ["--size", Size];
        var start = VirtualDisplay.Dotnet([PlayerProcess.PlayerDll, .. PlayerArgs, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, .. size,
            "--content-dir", shipped, "--data-dir", Path.Combine(Root, name, "data")]);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the player did not finish the case '{name}' within two minutes");
        }
        process.WaitForExit();
        log = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, $"the player exited with {process.ExitCode} in the case '{name}':\n{log}");
        if (AllowedError is { } allowed)
        {
            var errors = log.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !allowed(l));
            Assert.True(!errors.Any(), $"errors in the case '{name}':\n{string.Join("\n", errors)}");
        }
        return Texture2D.LoadFromFile(shot);
    }

    /// <summary>The pixel at (x, y) in window pixels, y from the top.</summary>
    public static (int R, int G, int B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    /// <summary>
    /// The start of an entry script for a small sprite world: the start-up and update canvases hidden, an orthographic
    /// main camera ("cameraObject", "camera") looking along +z at a black background with half-height 5 units, a white
    /// sprite, and <c>square(name, x, y, side, colour, layer)</c>, which puts a square of that sprite in the world.
    /// </summary>
    public const string SpriteWorld = """
        local E = CS.Engine
        local V3 = CS.System.Numerics.Vector3
        for _, name in ipairs({ "StartCanvas", "UpdateScreen" }) do
            local o = E.SceneObject.Find(name)
            if o then o:SetActive(false) end
        end
        -- A white 1 × 1 PNG, so that a sprite is a plain square of its object's scale / 100 units.
        local white = E.Sprite.Create(E.Texture2D.LoadFromImage("\137\80\78\71\13\10\26\10\0\0\0\13\73\72\68\82\0\0\0\1\0\0\0\1\8\6\0\0\0\31\21\196\137\0\0\0\11\73\68\65\84\120\156\99\248\15\4\0\9\251\3\253\251\94\107\43\0\0\0\0\73\69\78\68\174\66\96\130", "white"))
        local cameraObject = E.SceneObject("Main Camera")
        cameraObject.Tag = "MainCamera"
        cameraObject.Transform.Position = V3(0, 0, -10)
        local camera = cameraObject:AddComponent(E.Camera)
        camera.Orthographic = true
        camera.OrthographicSize = 5
        camera.BackgroundColor = E.Color(0, 0, 0, 1)
        -- A square of side units centred at (x, y), in colour c, on layer (0 when not given).
        local function square(name, x, y, side, c, layer)
            local o = E.SceneObject(name)
            o.Transform.Position = V3(x, y, 0)
            o.Transform.LocalScale = V3(side * 100, side * 100, 1)
            o.Layer = layer or 0
            local r = o:AddComponent(E.SpriteRenderer)
            r.Sprite = white
            r.Color = c
            return o
        end
        """;
}
