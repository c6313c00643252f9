using Engine;
using static EndToEnd.Tests.Window.ScreenshotRun;

namespace EndToEnd.Tests.Window;

/// <summary>
/// Shadows and outlines of UI graphics in the real player's window. The window is 1334x750 with the canvas at one
/// unit per pixel, its centre at (667, 375); screenshot rows run from the top, the canvas's y from the bottom.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class UIEffectWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ui-effect-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void An_outline_rings_an_image_and_a_text_and_one_switched_off_in_an_inactive_subtree_stays_off()
    {
        var shot = new ScreenshotRun(_root) { Frames = 30, AllowedError = UpdateCheckError }.Shoot("outline", """
            local ui = require "demo.ui"
            local UI = CS.Engine.UI
            local V2 = CS.System.Numerics.Vector2
            local canvas = ui.canvas("EffectTest", 50)
            ui.node(canvas, "Background", 0.5, 0.5, 0, 0, 4000, 4000):AddComponent(UI.Image).Color = ui.rgba(0, 0, 0)
            local function outlined(parent, name, x, y, colour, distance)
                local image = ui.node(parent, name, 0.5, 0.5, x, y, 100, 100):AddComponent(UI.Image)
                local outline = image.SceneObject:AddComponent(UI.Outline)
                outline.EffectColor = colour
                outline.EffectDistance = V2(distance, distance)
                return image
            end
            outlined(canvas, "Ringed", -200, 0, ui.rgba(1, 0, 0), 6)
            -- Switched off while its subtree is inactive, then shown.
            local group = ui.node(canvas, "Group", 0.5, 0.5, 0, 0, 10, 10)
            group:SetActive(false)
            outlined(group, "Plain", 200, 0, ui.rgba(1, 0, 0), 6)
            CS.UtilsWaper.SetUIEffectEanbled(group, false)
            group:SetActive(true)
            local label = ui.text(canvas, "Label", "OUTLINE", 80, ui.rgba(1, 1, 1), 0.5, 0.5, 0, -200, 600, 120, "MiddleCenter")
            local outline = label.SceneObject:AddComponent(UI.Outline)
            outline.EffectColor = ui.rgba(0, 1, 0)
            outline.EffectDistance = V2(3, 3)
            local frame = 0
            function update_lua()
                frame = frame + 1
                if frame == 20 then CS.Engine.Application.Quit() end
            end
            """);

        var (white, red, black) = ((255, 255, 255), (255, 0, 0), (0, 0, 0));
        // The ringed image spans 417 to 517 across and 325 to 425 down; its outline adds 6 pixels on every side.
        Assert.Equal(white, Pixel(shot, 467, 375));
        Assert.Equal(red, Pixel(shot, 414, 375));
        Assert.Equal(red, Pixel(shot, 520, 375));
        Assert.Equal(red, Pixel(shot, 467, 322));
        Assert.Equal(red, Pixel(shot, 467, 428));
        Assert.Equal(black, Pixel(shot, 408, 375));
        // The plain one, 817 to 917: its outline was switched off.
        Assert.Equal(white, Pixel(shot, 867, 375));
        Assert.Equal(black, Pixel(shot, 814, 375));
        // The text, centred on row 575: white letters edged in green.
        int greens = 0, whites = 0;
        for (int y = 515; y < 635; y++)
            for (int x = 367; x < 967; x++)
            {
                var p = Pixel(shot, x, y);
                if (p == (0, 255, 0)) greens++;
                else if (p == white) whites++;
            }
        Assert.True(greens > 300 && whites > 300, $"{greens} green and {whites} white pixels in the text's rectangle");
    }
}
