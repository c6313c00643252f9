using EndToEnd.Tests.Update;
using EndToEnd.Tests.Window;

namespace EndToEnd.Tests.Platform;

/// <summary>The player on a graphics driver without OpenGL 3.3, which its window needs.</summary>
public sealed class OpenGlTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("no-gl33-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [XvfbFact]
    public void Without_opengl_33_one_line_says_so_and_the_player_exits_with_1()
    {
        using var display = XServer.Start();
        var start = display.Dotnet(PlayerProcess.PlayerDll, "--frames", "5", "--data-dir", _data);
        start.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1"; // Mesa's software driver then offers OpenGL 2.1 at most
        using var player = System.Diagnostics.Process.Start(start)!;
        var output = player.StandardOutput.ReadToEndAsync();
        var errors = player.StandardError.ReadToEndAsync();
        Assert.True(player.WaitForExit(60_000), "the player did not end within a minute");
        player.WaitForExit();

        Assert.Equal(1, player.ExitCode);
        // The player's first line says where the game's data goes; the failure is the one line after it.
        var lines = (output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("game data: ", StringComparison.Ordinal));
        var line = Assert.Single(lines);
        Assert.StartsWith("[error] Boot failed: Cannot open a window: this system's graphics driver offers no OpenGL 3.3", line);
    }
}
