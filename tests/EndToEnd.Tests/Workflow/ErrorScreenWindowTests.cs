/*
 * Boots the player on a game folder whose text module throws while it loads, lets it run 20 frames
 * and takes a screenshot. The run must still exit with 0 and log the Lua error with its source
 * line. The picture is then classified pixel by pixel into the screen's background colour and
 * light text, and both counts must pass a minimum.
 */
using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;
using EndToEnd.Tests.Window;

namespace EndToEnd.Tests.Workflow;

/// <summary>The error screen of a --game run in a window, looked at through the player's screenshot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ErrorScreenWindowTests
{
    private static readonly (int R, int G, int B) ScreenColour = (40, 8, 12);

    [WindowFact]
    public void A_script_error_at_boot_shows_the_error_screen_over_the_window()
    {
        using var game = new GameFolderFixture();
        game.Write(GameFolderFixture.TextModule, """
            local function greet(name)
                error("no greeting for " .. name)
            end
            return { greeting = greet("the player") }
            """);
        var shot = game.PathOf("error-screen.png");
        var start = VirtualDisplay.Dotnet([PlayerProcess.PlayerDll, .. game.PlayerArguments("--frames", "20", "--screenshot", shot)]);
        foreach (var (name, value) in game.Environment) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        // Both pipes are drained while the player runs, as a full one would stall it until the
        // timeout.
        var log = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the player did not finish within two minutes");
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, $"the player exited with {process.ExitCode}:\n{log.Result}");
        Assert.Contains("lua/game/text.lua:2: no greeting for the player", log.Result);
        var keep = System.Environment.GetEnvironmentVariable("ERROR_SCREEN_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);

        var picture = Texture2D.LoadFromFile(shot);
        int background = 0, ink = 0;
        for (int i = 0; i < picture.Pixels.Length; i += 4)
        {
            var (r, g, b) = (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
            // The three channel differences are summed: (44, 10, 15) is 4 + 2 + 3 = 9 away and
            // counts as background. Ink needs a channel sum above 450, for example 151 in each.
            if (Math.Abs(r - ScreenColour.R) + Math.Abs(g - ScreenColour.G) + Math.Abs(b - ScreenColour.B) < 12) background++;
            else if (r + g + b > 450) ink++;
        }
        int pixels = picture.Width * picture.Height;
        Assert.True(background > pixels * 0.8, $"the error screen's colour covers {background} of {pixels} pixels");
        Assert.True(ink > 2000, $"the error screen shows no text: {ink} light pixels");
    }
}
