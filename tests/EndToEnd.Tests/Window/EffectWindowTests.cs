using Engine;
using static EndToEnd.Tests.Window.ScreenshotRun;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The screen and shadow effects drawn by the real player on the GPU, checked by the pixels of its screenshot.
/// Each run replaces the demo's entry module by a small world: an orthographic main camera looking along +z at a
/// black background, half-height 5 world units on a 1334 × 750 window (75 pixels a unit), and what the case puts in it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class EffectWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "effect-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private const int Width = 1334, Height = 750, PixelsPerUnit = 75;

    private Texture2D Shoot(string name, string scene) =>
        new ScreenshotRun(_root) { Size = $"{Width}x{Height}", AllowedError = UpdateCheckError }.Shoot(name, SpriteWorld + "\n" + scene);

    // A white square of 2 units (150 pixels) in the middle; its right edge is at x = 667 + 75.
    private const string BrightSquare = """square("Bright", 0, 0, 2, E.Color(1, 1, 1, 1), 8)""";

    private static readonly (string Name, string Setup)[] Blooms =
    [
        ("MoblieBloom", """
            local b = cameraObject:AddComponent(CS.MoblieBloom)
            b.threshold = 0.6
            b.intensity = 2
            """),
        ("SimpleBloom", """
            local b = cameraObject:AddComponent(CS.SimpleBloom)
            b.material = E.Material(E.Shader.Find("Custom/SimpleBloom"))
            """),
        ("BloomEffect", """
            local b = cameraObject:AddComponent(CS.BloomEffect)
            b.material = E.Material(E.Shader.Find("Custom/SimpleBloom"))
            b.renderLayer = 256
            """),
        ("AdvBloomEffect", """
            local b = cameraObject:AddComponent(CS.AdvBloomEffect)
            b.material = E.Material(E.Shader.Find("Custom/AdvBloom"))
            """),
    ];

    [WindowFact]
    public void A_bright_sprite_glows_with_each_bloom_and_not_without_one()
    {
        const int edge = Width / 2 + PixelsPerUnit, middle = Height / 2;
        var plain = Shoot("plain", BrightSquare);
        Assert.Equal((255, 255, 255), Pixel(plain, Width / 2, middle));
        Assert.Equal((0, 0, 0), Pixel(plain, edge + 4, middle));
        Assert.Equal((0, 0, 0), Pixel(plain, edge + 10, middle));

        var dim = new List<string>();
        foreach (var (name, setup) in Blooms)
        {
            var shot = Shoot(name, BrightSquare + "\n" + setup);
            var inside = Pixel(shot, Width / 2, middle);
            var near = Pixel(shot, edge + 4, middle);
            var far = Pixel(shot, Width - 10, 10);
            if (!(inside.R > 240 && near.R >= 24 && near.R == near.B && far.R < 8)) dim.Add($"{name}: inside {inside}, 4 px out {near}, far corner {far}");
        }
        Assert.True(dim.Count == 0, "no glow around the square, or one that reaches everywhere:\n" + string.Join("\n", dim));
    }

    [WindowFact]
    public void The_other_effects_compile_and_draw_chained_on_one_camera()
    {
        var shot = Shoot("chained", BrightSquare + """

            local mask = square("Haze", 0, 0, 3, E.Color(1, 1, 1, 1), 30)
            mask:GetComponent(E.SpriteRenderer).SharedMaterial = E.Material(E.Shader.Find("Custom/DistortMask"))
            camera.CullingMask = -1 & ~(1 << 30)
            local crt = cameraObject:AddComponent(CS.CRTEffect)
            crt.material = E.Material(E.Shader.Find("Custom/CRT"))
            cameraObject:AddComponent(CS.OldFilmEffect)
            cameraObject:AddComponent(CS.DistortEffect)
            local adv = cameraObject:AddComponent(CS.AdvBloomEffect)
            adv.material = E.Material(E.Shader.Find("Custom/AdvBloom"))
            adv.bloomType = CS.BloomType._BLOOM_TYPE_SCREEN
            adv.coloredBloom = true
            adv.bloomColor = E.Color(1, 0.5, 0, 1)
            """);
        // Sepia, scan lines and an orange glow leave the square bright and warm, the far corner dark.
        var (centre, corner) = (Pixel(shot, Width / 2, Height / 2), Pixel(shot, 10, 10));
        Assert.True(centre.R > 120 && centre.R >= centre.B && corner.R < 40, $"centre {centre}, corner {corner}");
    }

    // Red, green and blue squares side by side.
    private const string Colours = """
        square("Red", -3, 0, 2, E.Color(1, 0, 0, 1))
        square("Green", 0, 0, 2, E.Color(0, 1, 0, 1))
        square("Blue", 3, 0, 2, E.Color(0, 0, 1, 1))
        """;

    [WindowFact]
    public void Grey_scale_turns_a_coloured_scene_grey()
    {
        int[] xs = [Width / 2 - 3 * PixelsPerUnit, Width / 2, Width / 2 + 3 * PixelsPerUnit];
        var coloured = Shoot("coloured", Colours);
        Assert.Equal([(255, 0, 0), (0, 255, 0), (0, 0, 255)], xs.Select(x => Pixel(coloured, x, Height / 2)));

        var grey = Shoot("grey", Colours + """
            local g = cameraObject:AddComponent(CS.GrayScreen)
            g.curShader = E.Shader.Find("Custom/GrayScreen")
            """);
        var seen = xs.Select(x => Pixel(grey, x, Height / 2)).ToList();
        Assert.All(seen, p => Assert.True(Math.Abs(p.R - p.G) <= 2 && Math.Abs(p.G - p.B) <= 2 && p.R > 20, $"{p} is not grey"));
        // Luminance weights: green brightest, blue darkest.
        Assert.True(seen[1].R > seen[0].R && seen[0].R > seen[2].R, string.Join(", ", seen));
    }

    [WindowFact]
    public void A_canvas_drawn_by_a_camera_takes_its_grey_scale_and_an_overlay_canvas_does_not()
    {
        // Two red squares at the top left and the top right of the screen, each on a canvas of its own.
        var shot = Shoot("camera canvas", """
            local g = cameraObject:AddComponent(CS.GrayScreen)
            g.curShader = E.Shader.Find("Custom/GrayScreen")
            local function canvas(name, x)
                local root = E.SceneObject(name, true)
                local c = root:AddComponent(E.UI.Canvas)
                c.ScaleMode = E.UI.CanvasScaleMode.ConstantPixelSize
                local square = E.SceneObject(name .. " square", true)
                square.Transform:SetParent(root.Transform, false)
                square.RectTransform:SetAnchors(x, 1, x, 1)
                square.RectTransform:SetAnchoredPosition(x == 0 and 100 or -100, -100)
                square.RectTransform:SetSizeDelta(100, 100)
                square:AddComponent(E.UI.Image).Color = E.Color(1, 0, 0, 1)
                return c
            end
            local inCamera = canvas("In camera", 0)
            inCamera.RenderMode = E.UI.CanvasRenderMode.ScreenSpaceCamera
            inCamera.WorldCamera = camera
            canvas("Overlay", 1)
            """);
        var (r, g, b) = Pixel(shot, 100, 100);
        Assert.True(Math.Abs(r - g) <= 2 && Math.Abs(g - b) <= 2 && r > 20, $"the camera's canvas at the top left is {(r, g, b)}, not grey");
        Assert.Equal((255, 0, 0), Pixel(shot, Width - 100, 100));
        Assert.Equal((0, 0, 0), Pixel(shot, 100, Height - 100)); // not drawn upside down
    }

    [WindowFact]
    public void The_mirror_camera_flips_the_picture_left_to_right()
    {
        const string scene = """square("Left", -4, 2, 1, E.Color(1, 0, 0, 1))""";
        int left = Width / 2 - 4 * PixelsPerUnit, right = Width / 2 + 4 * PixelsPerUnit, up = Height / 2 - 2 * PixelsPerUnit;
        var plain = Shoot("unmirrored", scene);
        Assert.Equal(((255, 0, 0), (0, 0, 0)), (Pixel(plain, left, up), Pixel(plain, right, up)));

        var mirrored = Shoot("mirrored", scene + "\ncameraObject:AddComponent(CS.MirrorCamera)");
        Assert.Equal(((0, 0, 0), (255, 0, 0)), (Pixel(mirrored, left, up), Pixel(mirrored, right, up)));
    }

    // Seen from straight above: a grey ground (layer 1) that receives shadows and a red unit cube (layer 2) standing
    // on it at the origin, lit by a light camera tilted 0.5 radians (29°) from straight down towards +x, which sees
    // the cube only. The cube's shadow reaches tan(0.5) = 0.55 units past its +x face.
    private const string CubeOnGround = """
        local Q = CS.System.Numerics.Quaternion
        cameraObject.Transform.Position = V3(0, 10, 0)
        cameraObject.Transform.Rotation = Q.CreateFromAxisAngle(V3(1, 0, 0), math.pi / 2)
        local function shape(name, mesh, material, layer, y)
            local o = E.SceneObject(name)
            o.Layer = layer
            o.Transform.Position = V3(0, y, 0)
            o:AddComponent(E.MeshFilter).Mesh = mesh
            o:AddComponent(E.MeshRenderer).SharedMaterial = material
        end
        local ground = E.Material(E.Shader.Find("Custom/ShadowReceiver"))
        ground:SetColor("_Color", E.Color(0.8, 0.8, 0.8, 1))
        shape("Ground", E.Mesh.CreatePlane(), ground, 1, 0)
        local red = E.Material(E.Shader.Find("Engine/Unlit"))
        red:SetColor("_Color", E.Color(1, 0, 0, 1))
        shape("Cube", E.Mesh.CreateCube(), red, 2, 0.5)
        local light = E.SceneObject("Light")
        light.Transform.Rotation = Q.Concatenate(Q.CreateFromAxisAngle(V3(1, 0, 0), math.pi / 2), Q.CreateFromAxisAngle(V3(0, 0, 1), 0.5))
        light.Transform.Position = V3(-10 * math.sin(0.5), 10 * math.cos(0.5), 0)
        local lightCamera = light:AddComponent(E.Camera)
        lightCamera.Orthographic = true
        lightCamera.OrthographicSize = 4
        lightCamera.NearClipPlane = 1
        lightCamera.FarClipPlane = 20
        lightCamera.CullingMask = 4
        lightCamera.Depth = -5 -- without a caster it draws to the screen, before the main camera covers it
        """;

    [WindowFact]
    public void A_shadow_falls_beside_a_cube_away_from_the_light_with_either_caster_and_nowhere_without_one()
    {
        int shadowX = Width / 2 + (int)(0.75f * PixelsPerUnit), litX = Width / 2 - (int)(0.75f * PixelsPerUnit), farX = Width / 2 + 3 * PixelsPerUnit;
        const int y = Height / 2;
        var unlit = Shoot("no-caster", CubeOnGround);
        var ground = Pixel(unlit, litX, y);
        Assert.True(ground.R > 150 && ground.R == ground.G, $"the ground is {ground}");
        Assert.Equal((255, 0, 0), Pixel(unlit, Width / 2, y));
        Assert.Equal(ground, Pixel(unlit, shadowX, y));

        foreach (var (name, caster) in new[] { ("ShadowMapCaster", "light:AddComponent(CS.ShadowMapCaster)"), ("FastShadow", FastShadowLight) })
        {
            var shot = Shoot(name, CubeOnGround + "\n" + caster);
            var (lit, shadow, far) = (Pixel(shot, litX, y), Pixel(shot, shadowX, y), Pixel(shot, farX, y));
            Assert.True(shadow.R < lit.R * 0.6 && lit == ground && far == ground,
                $"{name}: lit side {lit}, shadow side {shadow}, farther {far}, ground without a caster {ground}");
            Assert.Equal((255, 0, 0), Pixel(shot, Width / 2, y));
        }
    }

    // The same cube and ground with a FastShadow in place of the light: its camera renders the cube into a texture
    // and its projector, tilted the same way, throws that texture onto the ground.
    private const string FastShadowLight = """
        local projector = light:AddComponent(E.Projector)
        projector.Material = E.Material(E.Shader.Find("Custom/ProjectorShadow"))
        local shadow = light:AddComponent(CS.FastShadow.FastShadow)
        shadow.Size = 4
        shadow.Depth = 20
        shadow.CameraLayerMask = 4
        shadow.ProjectorLayerMask = 2
        shadow.ShadowColor = E.Color(0, 0, 0, 0.6)
        shadow.sRenderTexture = E.RenderTexture(512, 512, 16)
        """;
}
