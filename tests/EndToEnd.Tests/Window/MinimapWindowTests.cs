using Engine;

namespace EndToEnd.Tests.Window;

/// <summary>A minimap marker following its unit, seen in the real player's window through its screenshot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class MinimapWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "minimap-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // The demo's entry module replaced by a grey 400 x 400 minimap panel with two markers: a blue one for a unit that
    // stands at the map's centre, and a green one for a unit that walks, one world unit a frame, from (-50, 0, 0) to
    // (50, 0, 25) and stops there. Each frame the script sends both units' positions; at scale 2 the walker's marker
    // should end at panel (100, 50), to the right of and above the blue one.
    private const string MinimapEntry = """
        local ui = require "demo.ui"
        local M = CS.XMiniMap
        local V3 = CS.System.Numerics.Vector3
        local screen = ui.canvas("MinimapTest", 50)
        ui.node(screen, "Backdrop", 0.5, 0.5, 0, 0, 4000, 4000):AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0, 0, 0)
        local panel = ui.node(screen, "Panel", 0.5, 0.5, 0, 0, 400, 400)
        panel:AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0.5, 0.5, 0.5)
        local markers = ui.node(panel, "Markers", 0.5, 0.5, 0, 0, 400, 400)
        M.MinimapWaper.SetMinimapUIRect(markers.Transform)
        M.MinimapWaper.SetParams(V3(0, 0, 0), 2, V3(0, 0, 0))

        local function marker(name, color)
            local go = ui.node(markers, name, 0.5, 0.5, 0, 0, 16, 16)
            go:AddComponent(CS.Engine.UI.Image).Color = color
            return go
        end
        local walker = CS.Engine.SceneObject("Walker")
        walker.Transform.LocalPosition = V3(-50, 0, 0)
        local guard = CS.Engine.SceneObject("Guard")
        local units = {
            { unit = walker, marker = marker("WalkerMarker", ui.rgba(0, 1, 0)) },
            { unit = guard, marker = marker("GuardMarker", ui.rgba(0, 0, 1)) },
        }

        local function batch(state)
            local datas = {}
            for i, u in ipairs(units) do
                local d = M.MapMailData()
                d.worldPos = u.unit.Transform.Position
                d.state = state
                d.renderObj = u.marker
                datas[i] = d
            end
            M.MinimapWaper.Fresh(datas)
        end
        batch(M.FreshState.Create)

        local steps = 0
        function update_lua()
            if steps < 100 then
                steps = steps + 1
                walker.Transform.LocalPosition = V3(-50 + steps, 0, steps / 4)
            end
            batch(M.FreshState.Update)
        end
        """;

    [WindowFact]
    public void A_minimap_marker_moves_with_its_unit()
    {
        var picture = new ScreenshotRun(_root) { Frames = 150, PlayerArgs = ["--log-level", "debug"] }.Shoot("minimap", MinimapEntry, out var log);

        Assert.DoesNotContain("需要更新的地图数据为空", log);
        var panel = Bounds(picture, (r, g, b) => r is > 100 and < 160 && g is > 100 and < 160 && b is > 100 and < 160);
        var walker = Centre(Bounds(picture, (r, g, b) => g > 200 && r < 60 && b < 60));
        var guard = Centre(Bounds(picture, (r, g, b) => b > 200 && r < 60 && g < 60));
        float pixelsPerUnit = panel.Width / 400f;

        // The guard's marker sits at the panel's centre; the walker's is 100 units right of it and 50 up (rows grow down).
        Assert.True(Math.Abs(guard.X - panel.CentreX) < 3 && Math.Abs(guard.Y - panel.CentreY) < 3, $"guard marker at {guard}, panel {panel}");
        Assert.True(Math.Abs(walker.X - guard.X - 100 * pixelsPerUnit) < 3, $"walker marker at {walker}, guard at {guard}, {pixelsPerUnit} px per unit");
        Assert.True(Math.Abs(guard.Y - walker.Y - 50 * pixelsPerUnit) < 3, $"walker marker at {walker}, guard at {guard}, {pixelsPerUnit} px per unit");
    }

    private readonly record struct Box(int MinX, int MinY, int MaxX, int MaxY)
    {
        public int Width => MaxX - MinX + 1;
        public float CentreX => (MinX + MaxX) / 2f;
        public float CentreY => (MinY + MaxY) / 2f;
    }

    private static (float X, float Y) Centre(Box box) => (box.CentreX, box.CentreY);

    /// <summary>The smallest box holding every pixel of the colour; fails when there is none.</summary>
    private static Box Bounds(Texture2D t, Func<byte, byte, byte, bool> colour)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                int i = (y * t.Width + x) * 4;
                if (!colour(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2])) continue;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        Assert.True(maxX >= 0, "the colour is nowhere in the screenshot");
        return new Box(minX, minY, maxX, maxY);
    }
}
