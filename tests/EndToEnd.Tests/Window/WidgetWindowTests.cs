using Engine;
using static EndToEnd.Tests.Window.ScreenshotRun;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The widgets in the real player's window, through its screenshot: each test game builds one widget over a plain
/// background, waits until it has settled and quits, which writes the screenshot. The window is 1334x750 with the
/// canvas at one unit per pixel; screenshot rows run from the top, the canvas's y from the bottom.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WidgetWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "widget-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // Shared start of every test game: a canvas with a background of the colour given, and a quit a few frames
    // after done() is called.
    private static string Game(string background, string body) => $$"""
        local ui = require "demo.ui"
        local UI = CS.Engine.UI
        local V2 = CS.System.Numerics.Vector2
        local canvas = ui.canvas("WidgetTest", 50)
        ui.node(canvas, "Background", 0.5, 0.5, 0, 0, 4000, 4000):AddComponent(UI.Image).Color = {{background}}
        local frame, quitAt = 0, nil
        local steps = {}
        function done() quitAt = frame + 5 end
        function update_lua()
            frame = frame + 1
            if steps[frame] then steps[frame]() end
            if quitAt and frame >= quitAt then CS.Engine.Application.Quit() end
        end
        {{body}}
        """;

    [WindowFact]
    public void A_snap_scroller_after_a_drag_centres_the_next_item()
    {
        // Five items 200 apart in a 600-wide masked pager (half a viewport of room at each end), item 2 first; a drag
        // of 100 pixels to the left snaps to item 3, the green one.
        var shot = Run(Game("ui.rgba(0, 0, 0)", """
            local pager = ui.node(canvas, "Pager", 0.5, 0.5, 0, 0, 600, 200)
            pager:AddComponent(UI.Image).Color = ui.rgba(0.1, 0.1, 0.1)
            pager:AddComponent(UI.RectMask)
            local content = ui.node(pager, "Content", 0, 0.5, 700, 0, 1400, 200)
            local colours = { ui.rgba(1, 0, 0), ui.rgba(0, 0, 1), ui.rgba(1, 1, 0), ui.rgba(0, 1, 0), ui.rgba(1, 0, 1) }
            for i = 0, 4 do
                ui.node(content, "Item" .. i, 0, 0.5, 300 + 200 * i, 0, 160, 160):AddComponent(UI.Image).Color = colours[i + 1]
            end
            local area = pager:AddComponent(UI.ScrollRect)
            area.Content = content.RectTransform
            area.Vertical = false
            local snap = pager:AddComponent(CS.ScrollSnap)
            snap:SnapTo(2)
            CS.ScrollWaper.Set_Listener_OnSnap(pager, function(index)
                CS.XDebug.LogWarning("SNAP " .. index)
                done()
            end)
            steps[10] = function()
                local e = UI.PointerEventData()
                e.Position = V2(667, 375)
                snap:OnBeginDrag(e)
                e.Position = V2(567, 375)
                snap:OnEndDrag(e)
            end
            """), "snap", log => Assert.Contains("SNAP 3", log));

        var green = (0, 255, 0);
        Assert.Equal(green, Pixel(shot, 667, 375));
        // The item is 160 wide at full size: green from 587 to 747, the gaps dark on both sides.
        Assert.Equal(green, Pixel(shot, 667 - 72, 375));
        Assert.Equal(green, Pixel(shot, 667 + 72, 375));
        Assert.NotEqual(green, Pixel(shot, 667 - 88, 375));
        Assert.NotEqual(green, Pixel(shot, 667 + 88, 375));
        // The neighbours are scaled to 0.8 (128 wide) around 467 and 867.
        Assert.Equal((255, 255, 0), Pixel(shot, 467 + 60, 375));
        Assert.NotEqual((255, 255, 0), Pixel(shot, 467 + 70, 375));
        // The pager (367 to 967) masks its content: item 1 (blue, around 267) is cut away; item 4 shows within it.
        Assert.Equal((0, 0, 0), Pixel(shot, 267, 375));
        Assert.Equal((255, 0, 255), Pixel(shot, 925, 375));
        Assert.Equal((0, 0, 0), Pixel(shot, 975, 375));
    }

    [WindowFact]
    public void The_hole_mask_darkens_everything_but_its_target()
    {
        var shot = Run(Game("ui.rgba(1, 1, 1)", """
            local button = ui.node(canvas, "Button", 0, 0, 300, 200, 200, 100)
            button:AddComponent(UI.Image).Color = ui.rgba(1, 0, 0)
            local veil = ui.node(canvas, "Veil", 0, 0, 0, 0, 0, 0)
            veil.RectTransform:SetAnchors(0, 0, 1, 1)
            local mask = veil:AddComponent(CS.HoleMask)
            mask.Color = ui.rgba(0, 0, 0, 0.7)
            mask:SetTarget(button.RectTransform)
            steps[3] = done
            """), "hole");

        // The button spans x 200 to 400 and y 150 to 250 (rows 500 to 600).
        Assert.Equal((255, 0, 0), Pixel(shot, 300, 550));
        Assert.Equal((255, 0, 0), Pixel(shot, 205, 505));
        Assert.Equal((255, 0, 0), Pixel(shot, 395, 595));
        foreach (var (x, y) in new[] { (195, 550), (405, 550), (300, 495), (300, 605), (900, 300), (10, 10) })
        {
            var (r, g, b) = Pixel(shot, x, y);
            Assert.True(Math.Abs(r - 77) <= 3 && Math.Abs(g - 77) <= 3 && Math.Abs(b - 77) <= 3, $"({x}, {y}) is ({r}, {g}, {b}), not the veiled white");
        }
    }

    [WindowFact]
    public void The_prize_wheel_stops_with_the_named_slot_at_the_top()
    {
        // Eight squares round the wheel, slot k at 90 - 45 k degrees; slot 3 (green) comes to the top after the
        // spin of 1800 + 135 degrees. Game time runs five times faster so the spin takes a second.
        var shot = Run(Game("ui.rgba(0, 0, 0)", """
            CS.Engine.Time.TimeScale = 5
            function SpineWheel_OnWheelEnd_CsharpCall(slot)
                CS.XDebug.LogWarning("WHEEL " .. slot)
                done()
            end
            local wheel = ui.node(canvas, "Wheel", 0.5, 0.5, 0, 0, 500, 500)
            for k = 0, 7 do
                local a = math.rad(90 - 45 * k)
                local colour = k == 3 and ui.rgba(0, 1, 0) or ui.rgba(0.3, 0.3, 0.8)
                ui.node(wheel, "Slot" .. k, 0.5, 0.5, 200 * math.cos(a), 200 * math.sin(a), 60, 60):AddComponent(UI.Image).Color = colour
            end
            local spinner = wheel:AddComponent(CS.SpineWheel)
            steps[3] = function() spinner:Wheel(3) end
            """), "wheel", log => Assert.Contains("WHEEL 3", log));

        // The top of the wheel: 200 above the centre (row 175).
        Assert.Equal((0, 255, 0), Pixel(shot, 667, 175));
        // The square turned with the wheel by 135 degrees: a diamond reaching 42 from its centre along the axes.
        Assert.Equal((0, 255, 0), Pixel(shot, 667 + 36, 175));
        Assert.Equal((0, 255, 0), Pixel(shot, 667, 175 - 36));
        Assert.Equal((0, 0, 0), Pixel(shot, 667 + 28, 175 - 28));
        // Where slot 3 started, lower right, now sits slot 6.
        Assert.NotEqual((0, 255, 0), Pixel(shot, 667 + 141, 375 + 141));
        Assert.NotEqual((0, 0, 0), Pixel(shot, 667 + 141, 375 + 141));
    }

    [WindowFact]
    public void A_polygon_graphic_draws_its_pentagon()
    {
        // A regular pentagon of radius 200 about the centre, a vertex up.
        var shot = Run(Game("ui.rgba(0, 0, 0)", """
            local polygon = ui.node(canvas, "Polygon", 0.5, 0.5, 0, 0, 400, 400):AddComponent(CS.PolyganImage)
            polygon.rotation = 270
            polygon:DrawPolygon(5)
            steps[3] = done
            """), "polygon");

        var white = (255, 255, 255);
        var black = (0, 0, 0);
        Assert.Equal(white, Pixel(shot, 667, 375));
        Assert.Equal(white, Pixel(shot, 667, 375 - 190)); // just below the top vertex
        Assert.Equal(black, Pixel(shot, 667 + 20, 375 - 190)); // beside it: the sides slope away
        Assert.Equal(white, Pixel(shot, 667, 375 + 150)); // the bottom side is 162 below the centre
        Assert.Equal(black, Pixel(shot, 667, 375 + 175));
        Assert.Equal(white, Pixel(shot, 667 - 175, 375 - 55)); // towards the left vertex at (-190, 62)
        Assert.Equal(black, Pixel(shot, 667 - 190, 375 - 190)); // the square's corners lie outside
        Assert.Equal(black, Pixel(shot, 667 + 190, 375 + 190));
    }

    [WindowFact]
    public void Stencil_masks_show_what_is_below_them_only_in_their_graphics_shape_holes_included()
    {
        // Left: a red square under a pentagon mask (radius 150 about (400, 375)) that is not shown itself.
        // Right: a blue square under a hole mask (400x400 about (1000, 375)) whose hole is a 100x100 target.
        var shot = Run(Game("ui.rgba(0, 0, 0)", """
            local polygon = ui.node(canvas, "Pentagon", 0, 0, 400, 375, 300, 300):AddComponent(CS.PolyganImage)
            polygon.rotation = 270
            polygon:DrawPolygon(5)
            polygon.SceneObject:AddComponent(UI.Mask).ShowMaskGraphic = false
            ui.node(polygon.SceneObject, "Red", 0.5, 0.5, 0, 0, 400, 400):AddComponent(UI.Image).Color = ui.rgba(1, 0, 0)

            local veil = ui.node(canvas, "Veil", 0, 0, 1000, 375, 400, 400)
            local target = ui.node(canvas, "Target", 0, 0, 1000, 375, 100, 100)
            local hole = veil:AddComponent(CS.HoleMask)
            hole:SetTarget(target.RectTransform)
            veil:AddComponent(UI.Mask).ShowMaskGraphic = false
            ui.node(veil, "Blue", 0.5, 0.5, 0, 0, 600, 600):AddComponent(UI.Image).Color = ui.rgba(0, 0, 1)
            steps[3] = done
            """), "stencil");

        var red = (255, 0, 0);
        var blue = (0, 0, 255);
        var black = (0, 0, 0);
        Assert.Equal(red, Pixel(shot, 400, 375));
        Assert.Equal(red, Pixel(shot, 400, 375 - 140)); // below the top vertex
        Assert.Equal(black, Pixel(shot, 400 + 60, 375 - 140)); // beside it, outside the pentagon
        Assert.Equal(black, Pixel(shot, 400 - 140, 375 + 140)); // the square's corner
        Assert.Equal(black, Pixel(shot, 400, 375 + 135)); // the bottom side is 121 below the centre

        Assert.Equal(blue, Pixel(shot, 1000 - 150, 375));
        Assert.Equal(blue, Pixel(shot, 1000, 375 + 100));
        Assert.Equal(black, Pixel(shot, 1000, 375)); // the hole
        Assert.Equal(black, Pixel(shot, 1000 + 40, 375 - 40));
        Assert.Equal(black, Pixel(shot, 1000 + 250, 375)); // the blue square reaches beyond the veil here
    }

    [WindowFact]
    public void Sliced_and_tiled_images_draw_their_sprite_the_right_way_up()
    {
        // A 16x16 sprite, red above and blue below. Sliced over 200x200 at (300, 375); tiled over 64x32 at
        // (800, 375), so two rows of four tiles at the sprite's own size.
        var png = string.Concat(SplitPng().Select(b => "\\" + b.ToString()));
        var shot = Run(Game("ui.rgba(0, 0, 0)", $$"""
            local sprite = CS.Engine.Sprite.Create(CS.Engine.Texture2D.LoadFromImage("{{png}}", "split"))
            local sliced = ui.node(canvas, "Sliced", 0, 0, 300, 375, 200, 200):AddComponent(UI.Image)
            sliced.Sprite = sprite
            sliced.Type = UI.ImageType.Sliced
            local tiled = ui.node(canvas, "Tiled", 0, 0, 800, 375, 64, 32):AddComponent(UI.Image)
            tiled.Sprite = sprite
            tiled.Type = UI.ImageType.Tiled
            steps[3] = done
            """), "images");

        var red = (255, 0, 0);
        var blue = (0, 0, 255);
        // Sliced: rows 275 to 475 on the screen, red over blue.
        Assert.Equal(red, Pixel(shot, 300, 300));
        Assert.Equal(blue, Pixel(shot, 300, 450));
        // Tiled: the tiles start at the rectangle's bottom-left (768, 391 on the screen) and each is red over blue.
        foreach (int x in new[] { 770, 790, 826 })
        {
            Assert.Equal(red, Pixel(shot, x, 391 - 16 - 13)); // upper row, top part
            Assert.Equal(blue, Pixel(shot, x, 391 - 16 - 3)); // upper row, bottom part
            Assert.Equal(red, Pixel(shot, x, 391 - 13));
            Assert.Equal(blue, Pixel(shot, x, 391 - 3));
        }
    }

    /// <summary>A 16x16 PNG, its top 8 rows red and its bottom 8 blue.</summary>
    private static byte[] SplitPng()
    {
        const int size = 16;
        var raw = new MemoryStream();
        for (int y = 0; y < size; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < size; x++) raw.Write(y < size / 2 ? [255, 0, 0, 255] : [0, 0, 255, 255]);
        }
        var packed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", [0, 0, 0, size, 0, 0, 0, size, 8, 6, 0, 0, 0]);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(BigEndian((uint)data.Length));
        png.Write(typed);
        png.Write(BigEndian(Crc32(typed)));
    }

    private static byte[] BigEndian(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>Runs the test game until it quits; checks the log, and returns the screenshot.</summary>
    private Texture2D Run(string entry, string name, Action<string>? checkLog = null)
    {
        var shot = new ScreenshotRun(_root) { Frames = 1200, PlayerArgs = ["--log-level", "debug"] }.Shoot(name, entry, out var log);
        Assert.DoesNotContain("stack traceback", log);
        checkLog?.Invoke(log);
        return shot;
    }
}
