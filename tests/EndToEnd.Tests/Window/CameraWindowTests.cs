using Engine;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The camera controller in the real player under the tests' X display, driven by real X input (xdotool): an
/// orthographic camera looks at a red square two world units wide at the world's origin, seen through screenshots.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CameraWindowTests : IDisposable
{
    // The window is 1334x750; at orthographic size 5 a world unit is 75 pixels.
    private const string TestGame = """
        local ui = require "demo.ui"
        local V3 = CS.System.Numerics.Vector3
        local log = CS.XDebug.Log
        CS.Engine.SceneObject.Find("StartCanvas"):SetActive(false)

        local camGo = CS.Engine.SceneObject("Test Camera")
        local cam = camGo:AddComponent(CS.Engine.Camera)
        cam.Orthographic = true
        cam.BackgroundColor = CS.Engine.Color(0.1, 0.1, 0.2, 1)
        camGo.Transform.Position = V3(0, 0, -10)
        local control = CS.CameraController.Instance
        control.camera = cam

        local square = CS.Engine.SceneObject("Origin")
        square.Transform.LocalScale = V3(2, 2, 1)
        square:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreateQuad()
        local red = CS.Engine.Material(CS.Engine.Shader.Find("Engine/Unlit"))
        red.Color = CS.Engine.Color(0.9, 0.1, 0.1, 1)
        square:AddComponent(CS.Engine.MeshRenderer).SharedMaterial = red

        local canvas = ui.canvas("CameraTest", 30)
        local finishing
        function lateupdate_lua(dt)
            if finishing then
                finishing = finishing - 1
                if finishing <= 0 then
                    local c = camGo.Transform.Position
                    log(string.format("CAMERA at %.2f %.2f size %.3f", c.X, c.Y, cam.OrthographicSize))
                    CS.Engine.Application.Quit()
                end
            end
        end
        local finish = ui.node(canvas, "Finish", 0, 0, 50, 50, 60, 60)
        finish:AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0.3, 0.8, 0.3)
        CS.EventListenerWaper.SetOnClickListener(finish, function(e) finishing = 5 end)
        log("CAMERA ready")
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "camera-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void A_drag_pans_the_camera_so_the_scene_follows_the_pointer()
    {
        var (log, shot) = RunWithInput(x =>
        {
            x("mousemove", "--window", "{w}", "400", "375");
            x("sleep", "0.3");
            x("mousedown", "1");
            for (int i = 1; i <= 10; i++)
            {
                x("sleep", "0.05");
                x("mousemove", "--window", "{w}", (400 + 15 * i).ToString(), "375");
            }
            x("sleep", "0.3");
            x("mouseup", "1");
        });

        // 150 pixels right: the camera goes two units left, and the origin's square (150 pixels wide) with the pointer.
        Assert.True(log.Contains("CAMERA at -2.00 0.00 size 5.000"), "the camera did not pan two units left:\n" + log);
        Assert.True(IsMarker(shot, 817, 375), "the origin is not shown where the drag took it:\n" + log);
        Assert.True(IsMarker(shot, 817 - 70, 375) && IsMarker(shot, 817 + 70, 375));
        Assert.False(IsMarker(shot, 667 - 20, 375), "the origin is still shown where it started");
    }

    [WindowFact]
    public void The_wheel_zooms_the_camera_in_about_its_centre()
    {
        var (log, shot) = RunWithInput(x =>
        {
            x("mousemove", "--window", "{w}", "300", "375");
            x("sleep", "0.3");
            for (int i = 0; i < 3; i++)
            {
                x("click", "4"); // wheel up
                x("sleep", "0.2");
            }
        });

        // Three notches in: 5 / 1.1^3; the two-unit square grows from 150 to about 200 pixels.
        Assert.True(log.Contains("CAMERA at 0.00 0.00 size 3.757"), "the camera did not zoom three notches in:\n" + log);
        Assert.True(IsMarker(shot, 667, 375) && IsMarker(shot, 667 + 95, 375) && IsMarker(shot, 667 - 95, 375), "the origin's square did not grow:\n" + log);
        Assert.False(IsMarker(shot, 667 + 110, 375));
    }

    private static bool IsMarker(Texture2D shot, int x, int y)
    {
        int i = (y * shot.Width + x) * 4;
        return shot.Pixels[i] > 200 && shot.Pixels[i + 1] < 60 && shot.Pixels[i + 2] < 60;
    }

    /// <summary>
    /// Runs the test game, plays the steps and then a click on the finish square, which the camera does not take as
    /// a drag (it is over the UI); returns its log and last frame.
    /// </summary>
    private (string Log, Texture2D Shot) RunWithInput(Action<InputRun.XInput> steps)
    {
        var shotPath = Path.Combine(_root, "shots", "camera.png");
        var log = InputRun.Play(_root, TestGame, "CAMERA ready", x =>
        {
            steps(x);
            InputRun.ClickFinish(x);
        }, "--screenshot", shotPath);
        Assert.True(File.Exists(shotPath), "no screenshot was written:\n" + log);
        return (log, Texture2D.LoadFromFile(shotPath));
    }
}
