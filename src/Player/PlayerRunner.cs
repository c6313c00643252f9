using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Scripting;

namespace Player;

/// <summary>Runs frames in a window or headless, and ends the run with a non-zero code when the boot fails.</summary>
internal sealed class PlayerRunner(PlayerOptions options)
{
    public const int BootFailedExitCode = 1;

    public int Run() => options.Headless ? RunHeadless() : RunWindow();

    private int RunHeadless()
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 0; options.MaxFrames is not { } max || frame < max; frame++)
        {
            var frameStart = clock.Elapsed;
            World.Step(1f / Math.Max(1, Application.TargetFrameRate));
            if (BootFailed(frame)) return BootFailedExitCode;
            if (Application.QuitRequested) break;
            // Without a frame limit the headless player keeps real time; with one it runs as fast as it can.
            if (options.MaxFrames is null) Pace(clock, frameStart);
        }
        return 0;
    }

    private int RunWindow()
    {
        var window = new DesktopRunner(new DesktopRunnerOptions
        {
            Title = "Lua Shell",
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.MaxFrames,
            ScreenshotPath = options.ScreenshotPath,
        });
        int frame = 0;
        bool failed = false;
        try
        {
            window.Run(() => failed = BootFailed(frame++));
        }
        catch (WindowUnavailableException e)
        {
            HostLog.Error($"Boot failed: {e.Message} Without a display, start the player under xvfb-run -a, or pass --headless.");
            return BootFailedExitCode;
        }
        return failed ? BootFailedExitCode : 0;
    }

    private static void Pace(Stopwatch clock, TimeSpan frameStart)
    {
        var frame = TimeSpan.FromSeconds(1.0 / Math.Max(1, Application.TargetFrameRate));
        var left = frame - (clock.Elapsed - frameStart);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    /// <summary>True when the boot stopped: an error in start-up or entering the game, or no boot at all after the first frame.</summary>
    private static bool BootFailed(int frame)
    {
        if (CsMain.BootFailure is { } e)
        {
            HostLog.Error("Boot failed: " + e.Message);
            return true;
        }
        if (frame == 0 && !CsMain.HasInstance)
        {
            HostLog.Error("Boot failed: the update scene did not start the shell (see the errors above).");
            return true;
        }
        return false;
    }

    public static void ReportError(Exception e) =>
        HostLog.Error(e is LuaScriptException lua ? lua.ToString() : e.ToString());
}
