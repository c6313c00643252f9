using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Window;

/// <summary>Textures larger than the window's GPU makes, asked for by a script, are refused with an error and the player draws on.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TextureLimitWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "texture-limit-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // Each of these aborted the player once drawn (a size whose bytes overflow, or a framebuffer far past the GPU's limit).
    private const string Entry = """
        local E = CS.Engine
        E.SceneObject.Find("StartCanvas"):SetActive(false)
        print("max texture size " .. E.Graphics.MaxTextureSize)
        local camera = E.SceneObject("Camera"):AddComponent(E.Camera)
        for _, make in ipairs({
            function() return E.Sprite.Create(E.Texture2D(32769, 32769)) end,
            function() return E.Texture2D(65536, 65536) end,
            function() camera.TargetTexture = E.RenderTexture(2^30, 2^30) end,
            function() E.Graphics.Blit(E.Texture2D(4, 4), E.RenderTexture(2147483647, 2147483647)) end,
        }) do
            local ok, e = pcall(make)
            print(ok and "accepted" or ("refused: " .. tostring(e)))
        end
        camera.TargetTexture = E.RenderTexture(64, 64)
        """;

    [WindowFact]
    public void Sizes_past_the_gpus_limit_are_refused_when_made_and_the_player_runs_on()
    {
        new ScreenshotRun(_root).Shoot("limits", Entry, out var log);

        var max = Regex.Match(log, @"max texture size (\d+)");
        Assert.True(max.Success, log);
        int limit = int.Parse(max.Groups[1].Value);
        Assert.InRange(limit, 2048, 1 << 20);
        Assert.Equal(4, Regex.Matches(log, $@"refused: .*at most {limit} pixels a side").Count);
        Assert.DoesNotContain("accepted", log);
    }
}
