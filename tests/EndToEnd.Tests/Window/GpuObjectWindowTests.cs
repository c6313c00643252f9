/*
 * Runs two small Lua games in the real player, each destroying a texture at frame 5 and drawing
 * fresh UI at frame 8, so that the new drawing and its glyph atlas come after the free. Each test
 * joins its own script to the shared Start, whose locals (camera, canvas, frames, plain) it uses,
 * and passes the result to Run. Pixels of the returned picture show whether other textures
 * survived, and the log shows whether GPU objects were released.
 */
namespace EndToEnd.Tests.Window;

/// <summary>The lifetimes of the window's GPU objects, seen in the real player's last frame and its log.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GpuObjectWindowTests : IDisposable
{
    // A canvas with a plain green image over the right half of the window (drawn with raylib's white texture), and a
    // text, whose letters make a glyph atlas after whatever was freed before.
    private const string Start = """
        local ui = require "demo.ui"
        local UI = CS.Engine.UI
        CS.Engine.SceneObject.Find("StartCanvas"):SetActive(false)
        local camera = CS.Engine.SceneObject("Camera"):AddComponent(CS.Engine.Camera)
        camera.BackgroundColor = CS.Engine.Color(0, 0, 0, 1)
        local canvas = ui.canvas("GpuTest", 30)
        local frames = 0
        local function plain()
            ui.node(canvas, "Plain", 0.75, 0.5, 0, 0, 600, 700):AddComponent(UI.Image).Color = ui.rgba(0.2, 0.5, 0.35)
            ui.text(canvas, "Words", "Letters after the free", 40, ui.rgba(1, 1, 1), 0.75, 0.9, 0, 0, 600, 60)
        end
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own directory, which Dispose
    /// removes.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gpu-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, which would happen if a run failed
        // before creating it.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void A_render_texture_with_a_depth_buffer_freed_leaves_the_other_textures_as_they_were()
    {
        // The camera lets go of the target before it is destroyed, so this case frees a texture
        // that the camera no longer draws into.
        var shot = Run("depth", Start + "\n" + """
            local target
            function update_lua(dt)
                frames = frames + 1
                -- Drawn into for a few frames, so that its framebuffer and depth buffer are made, then destroyed.
                if frames == 2 then target = CS.Engine.RenderTexture(64, 64, 24) camera.TargetTexture = target end
                if frames == 5 then camera.TargetTexture = nil CS.Engine.EngineObject.DestroyImmediate(target) end
                if frames == 8 then plain() end
            end
            """, out var log);

        // Inside the green image, centred at 0.75 × 1334 ≈ 1000, and clear of the text: 0.2, 0.5
        // and 0.35 times 255 round to 51, 128 and 89.
        Assert.Equal((51, 128, 89), ScreenshotRun.Pixel(shot, 1000, 500));
        Assert.Contains("GPU objects: every one made was freed once.", log);
        // Only the last report counts, as earlier ones may be from while the target was alive;
        // Last throws if the log has none.
        Assert.Contains("render textures 0", log.Split('\n').Last(l => l.Contains("GPU objects live:", StringComparison.Ordinal)));
    }

    [WindowFact]
    public void A_texture_destroyed_while_an_image_shows_it_shows_nothing_and_is_named_in_one_warning()
    {
        var shot = Run("destroyed", Start + "\n" + """
            local png = "\137\80\78\71\13\10\26\10\0\0\0\13\73\72\68\82\0\0\0\1\0\0\0\1\8\6\0\0\0\31\21\196\137\0\0\0\11\73\68\65\84\120\156\99\248\15\4\0\9\251\3\253\251\94\107\43\0\0\0\0\73\69\78\68\174\66\96\130"
            local texture = CS.Engine.Texture2D.LoadFromImage(png, "doomed")
            local picture = ui.node(canvas, "Doomed picture", 0.25, 0.5, 0, 0, 400, 400):AddComponent(UI.Image)
            picture.Sprite = CS.Engine.Sprite.Create(texture)
            picture.Color = ui.rgba(0.9, 0.1, 0.1)
            function update_lua(dt)
                frames = frames + 1
                if frames == 5 then CS.Engine.EngineObject.DestroyImmediate(texture) end
                if frames == 8 then plain() end
            end
            """, out var log);

        // The centre of the doomed picture (0.25 × 1334 ≈ 333) shows the camera's black
        // background, not the image's red tint.
        Assert.Equal((0, 0, 0), ScreenshotRun.Pixel(shot, 333, 375));
        Assert.Equal((51, 128, 89), ScreenshotRun.Pixel(shot, 1000, 500));
        // The picture keeps its sprite for the rest of the run, so a warning repeated each frame
        // would make this list longer than one.
        var warnings = log.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal) && l.Contains("'doomed'", StringComparison.Ordinal)).ToList();
        Assert.Equal(["[warning] The texture 'doomed' was destroyed while 'Doomed picture' still shows it; it shows nothing until it is given a live texture."],
            warnings.Select(w => w.TrimEnd()));
        Assert.Contains("GPU objects: every one made was freed once.", log);
    }

    /// <summary>
    /// The scripts never quit by themselves and last act at frame 8, so Frames must stay above
    /// that.
    /// </summary>
    private Engine.Texture2D Run(string name, string entry, out string log) =>
        new ScreenshotRun(_root) { Frames = 200, PlayerArgs = ["--log-level", "debug"], AllowedError = ScreenshotRun.UpdateCheckError }.Shoot(name, entry, out log);
}
