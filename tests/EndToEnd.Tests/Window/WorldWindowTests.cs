using Engine;
using static EndToEnd.Tests.Window.ScreenshotRun;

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
        var picture = new ScreenshotRun(_root).Shoot("world", WorldEntry, out var log);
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

    // A red bar 0.6 units wide standing through the middle of the view on a blue background, the camera
    // twisting its picture by ANGLE degrees (0: a plain copy) through the vortex post-processing step.
    private const string VortexEntry = """
        CS.Engine.SceneObject.Find("StartCanvas"):SetActive(false)
        local SceneObject = CS.Engine.SceneObject
        local camera = SceneObject("WorldCamera"):AddComponent(CS.Engine.Camera)
        camera.BackgroundColor = CS.Engine.Color(0, 0, 1, 1)
        camera.SceneObject:AddComponent(CS.Engine.VortexEffect).Angle = ANGLE
        local bar = SceneObject("Bar")
        bar.Transform.Position = CS.System.Numerics.Vector3(0, 0, 5)
        bar.Transform.LocalScale = CS.System.Numerics.Vector3(0.6, 20, 1)
        bar:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreateQuad()
        local red = CS.Engine.Material(CS.Engine.Shader.Find("Engine/Unlit"))
        red.Color = CS.Engine.Color(1, 0, 0, 1)
        bar:AddComponent(CS.Engine.MeshRenderer).SharedMaterial = red
        """;

    [WindowFact]
    public void A_camera_post_processing_step_twists_the_picture_and_leaves_it_whole_at_angle_zero()
    {
        var plain = Shoot(VortexEntry.Replace("ANGLE", "0"), "plain");
        var twisted = Shoot(VortexEntry.Replace("ANGLE", "90"), "twisted");
        int cx = plain.Width / 2, cy = plain.Height / 2, d = plain.Height / 10;

        Assert.Equal((255, 0, 0), Pixel(plain, cx, cy - d));
        Assert.Equal((0, 0, 255), Pixel(plain, cx + d, cy));
        // A quarter turn at the centre, fading outwards: next to the centre the bar has turned towards the horizontal.
        Assert.Equal((255, 0, 0), Pixel(twisted, cx, cy));
        Assert.Equal((0, 0, 255), Pixel(twisted, cx, cy - d));
        Assert.Equal((255, 0, 0), Pixel(twisted, cx + d, cy));
        Assert.Equal((0, 0, 255), Pixel(twisted, 5, 5));
        Assert.Equal((255, 0, 0), Pixel(twisted, cx, 2));
    }

    // A camera of depth -1 that sees only layer 8 draws a green cube, above its view's centre, on black into a
    // render texture; the main camera, which does not see layer 8, shows that texture on a square in front of it.
    private const string TargetEntry = """
        CS.Engine.SceneObject.Find("StartCanvas"):SetActive(false)
        local SceneObject = CS.Engine.SceneObject
        local Vector3 = CS.System.Numerics.Vector3
        local function unlit(r, g, b)
            local m = CS.Engine.Material(CS.Engine.Shader.Find("Engine/Unlit"))
            m.Color = CS.Engine.Color(r, g, b, 1)
            return m
        end
        local view = CS.Engine.RenderTexture(256, 256, 24)
        local inner = SceneObject("InnerCamera"):AddComponent(CS.Engine.Camera)
        inner.Depth = -1
        inner.CullingMask = 256
        inner.TargetTexture = view
        local cube = SceneObject("Cube")
        cube.Layer = 8
        cube.Transform.Position = Vector3(0, 1, 5)
        cube:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreateCube()
        cube:AddComponent(CS.Engine.MeshRenderer).SharedMaterial = unlit(0, 1, 0)
        local main = SceneObject("MainCamera"):AddComponent(CS.Engine.Camera)
        main.CullingMask = -1 - 256
        main.BackgroundColor = CS.Engine.Color(0, 0, 1, 1)
        local screen = SceneObject("Screen")
        screen.Transform.Position = Vector3(0, 0, 3)
        screen.Transform.LocalScale = Vector3(3, 3, 1)
        screen:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreateQuad()
        local shown = unlit(1, 1, 1)
        shown.MainTexture = view
        screen:AddComponent(CS.Engine.MeshRenderer).SharedMaterial = shown
        """;

    [WindowFact]
    public void A_camera_draws_into_its_target_texture_first_and_another_shows_that_texture_upright()
    {
        var picture = Shoot(TargetEntry, "target");
        int cx = picture.Width / 2, cy = picture.Height / 2;

        Assert.Equal((0, 255, 0), Pixel(picture, cx, cy - 112));
        Assert.Equal((0, 0, 0), Pixel(picture, cx, cy + 112));
        Assert.Equal((0, 0, 255), Pixel(picture, 20, 20));
    }

    // A grey plane seen from above, and a projector 3 units over it, looking down, that throws a green square
    // two units wide (its orthographic half-size 1) through a shader of the test's own.
    private const string ProjectorEntry = """
        CS.Engine.SceneObject.Find("StartCanvas"):SetActive(false)
        local SceneObject = CS.Engine.SceneObject
        local Vector3 = CS.System.Numerics.Vector3
        local down = CS.System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitX, math.pi / 2)
        local camera = SceneObject("WorldCamera"):AddComponent(CS.Engine.Camera)
        camera.Transform.Position = Vector3(0, 5, 0)
        camera.Transform.Rotation = down
        local plane = SceneObject("Plane")
        plane:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreatePlane()
        local grey = CS.Engine.Material(CS.Engine.Shader.Find("Engine/Unlit"))
        grey.Color = CS.Engine.Color(0.5, 0.5, 0.5, 1)
        plane:AddComponent(CS.Engine.MeshRenderer).SharedMaterial = grey
        CS.Engine.Shader.AddSource("Test/Projected", [[
        uniform mat4 _Projector;
        uniform vec4 _Color;
        #pass
        void main()
        {
            vec4 p = _Projector * vec4(fragWorldPos, 1.0);
            if (any(greaterThan(abs(p.xyz / p.w), vec3(1.0)))) discard;
            finalColor = _Color;
        }
        ]])
        local projector = SceneObject("Projector"):AddComponent(CS.Engine.Projector)
        projector.Transform.Position = Vector3(0, 3, 0)
        projector.Transform.Rotation = down
        projector.Orthographic = true
        projector.OrthographicSize = 1
        projector.FarClipPlane = 10
        projector.Material = CS.Engine.Material(CS.Engine.Shader.Find("Test/Projected"))
        projector.Material.Color = CS.Engine.Color(0, 1, 0, 1)
        """;

    [WindowFact]
    public void A_projector_throws_its_material_onto_the_renderers_below_it()
    {
        var picture = Shoot(ProjectorEntry, "projector");
        int cx = picture.Width / 2, cy = picture.Height / 2;
        // The camera 5 units above sees 130 pixels per unit: the square reaches 130 pixels from the centre.
        Assert.Equal((0, 255, 0), Pixel(picture, cx, cy));
        Assert.Equal((0, 255, 0), Pixel(picture, cx + 110, cy - 110));
        Assert.Equal((128, 128, 128), Pixel(picture, cx + 160, cy));
        Assert.Equal((128, 128, 128), Pixel(picture, cx, cy + 160));
    }

    // A cube drawn with a shader whose only pass uses a name it never declares.
    private const string BrokenShaderEntry = """
        CS.Engine.SceneObject.Find("StartCanvas"):SetActive(false)
        local SceneObject = CS.Engine.SceneObject
        local camera = SceneObject("WorldCamera"):AddComponent(CS.Engine.Camera)
        CS.Engine.Shader.AddSource("Test/Broken", "uniform vec4 _Color;\n#pass\nvoid main()\n{\n    finalColor = undeclaredColour;\n}\n")
        local cube = SceneObject("Cube")
        cube.Transform.Position = CS.System.Numerics.Vector3(0, 0, 3)
        cube:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreateCube()
        cube:AddComponent(CS.Engine.MeshRenderer).SharedMaterial = CS.Engine.Material(CS.Engine.Shader.Find("Test/Broken"))
        """;

    [WindowFact]
    public void A_shader_that_does_not_compile_is_logged_with_its_name_and_line_and_its_objects_still_draw()
    {
        var picture = Shoot(BrokenShaderEntry, "broken", out var log);

        Assert.Matches(@"The shader 'Test/Broken' pass 0 did not compile; the compiler said: .*\b0:5\b.*undeclaredColour", log);
        // Drawn with the plain unlit program instead: a white cube on black.
        Assert.Equal((255, 255, 255), Pixel(picture, picture.Width / 2, picture.Height / 2));
        Assert.Equal((0, 0, 0), Pixel(picture, 5, 5));
    }

    private Texture2D Shoot(string entry, string name) => Shoot(entry, name, out _);

    private Texture2D Shoot(string entry, string name, out string log) => new ScreenshotRun(_root) { Frames = 10 }.Shoot(name, entry, out log);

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
}
