using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>The world drawn by cameras in the real player's window, under the canvases, seen through screenshots.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WorldWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "world-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // Two equal red cubes, one 4 units in front of a perspective camera and one 8, on a dark blue background,
    // and a green canvas image over the bottom-left corner; the start-up canvas, which covers the screen, is off.
    private const string WorldEntry = """
        local ui = require "demo.ui"
        CS.Engine.SceneObject.Find("StartCanvas"):SetActive(false)
        local SceneObject = CS.Engine.SceneObject
        local Vector3 = CS.System.Numerics.Vector3
        local camera = SceneObject("WorldCamera"):AddComponent(CS.Engine.Camera)
        camera.BackgroundColor = CS.Engine.Color(0, 0, 0.5, 1)
        local red = CS.Engine.Material(CS.Engine.Shader.Find("Engine/Unlit"))
        red.Color = CS.Engine.Color(1, 0, 0, 1)
        local function cube(name, x, z)
            local go = SceneObject(name)
            go.Transform.Position = Vector3(x, 0, z)
            go:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreateCube()
            go:AddComponent(CS.Engine.MeshRenderer).SharedMaterial = red
        end
        cube("Near", -1.2, 4)
        cube("Far", 1.6, 8)
        local screen = ui.canvas("Overlay", 50)
        ui.node(screen, "Corner", 0, 0, 100, 100, 200, 200):AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0, 1, 0)
        """;

    [WindowFact]
    public void A_perspective_camera_draws_the_world_in_3D_behind_the_canvases()
    {
        var shipped = ShippedGame.BuildWithEntry(_root, WorldEntry);
        var shot = Path.Combine(_root, "shots", "world.png");

        var (exitCode, log) = Run(VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--frames", "20", "--screenshot", shot,
            "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data")));

        Assert.True(exitCode == 0, $"the player exited with {exitCode}:\n{log}");
        var picture = Texture2D.LoadFromFile(shot);
        int w = picture.Width, h = picture.Height;
        Assert.Equal((0, 0, 128), Pixel(picture, w - 5, 5));
        Assert.Equal((0, 255, 0), Pixel(picture, 20, h - 20));
        // Along the middle row: the near cube, on the left, looks twice as wide as the far one.
        var runs = RedRuns(picture, h / 2);
        Assert.True(runs.Count == 2, $"expected two red cubes across the middle row, saw runs {string.Join(", ", runs)}\n{log}");
        double ratio = (double)runs[0].Length / runs[1].Length;
        Assert.True(ratio is > 1.8 and < 2.2, $"the near cube is {runs[0].Length} px wide, the far one {runs[1].Length} px: ratio {ratio:F2}, not about 2");
        Assert.True(runs[0].Start + runs[0].Length < w / 2 && runs[1].Start > w / 2, $"the cubes are at {string.Join(", ", runs)}");
    }

    private static List<(int Start, int Length)> RedRuns(Texture2D t, int y)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int x = 0; x <= t.Width; x++)
        {
            bool red = x < t.Width && Pixel(t, x, y) is (> 200, < 50, < 50);
            if (red && start < 0) start = x;
            if (!red && start >= 0)
            {
                runs.Add((start, x - start));
                start = -1;
            }
        }
        return runs;
    }

    private static (int ExitCode, string Log) Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the process did not finish within two minutes");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static (int R, int G, int B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }
}
