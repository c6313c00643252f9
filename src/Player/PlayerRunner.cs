using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Player;

/// <summary>
/// Runs frames in a window or headless. A boot that fails ends the run with a non-zero code, except in a
/// development run, which shows the error and waits for the game folder to change; there a change reloads the game.
/// </summary>
internal sealed class PlayerRunner(PlayerOptions options, PlayerSession session)
{
    public const int BootFailedExitCode = 1;

    private int _framesSinceBoot;

    public int Run() => options.Headless ? RunHeadless() : RunWindow();

    private int RunHeadless()
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 0; options.MaxFrames is not { } max || frame < max; frame++)
        {
            var frameStart = clock.Elapsed;
            bool last = StopSignal.Requested;
            World.Step(1f / Math.Max(1, Application.TargetFrameRate));
            if (AfterFrame()) return BootFailedExitCode;
            if (Application.QuitRequested || last) break;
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
            Overlays = session.Overlays,
            StopRequested = () => StopSignal.Requested,
            DrawDebugLines = options.Dev,
        });
        bool failed = false;
        try
        {
            window.Run(() => failed = AfterFrame());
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

    /// <summary>True when the run stops: a boot that failed outside a development run.</summary>
    private bool AfterFrame()
    {
        if (session.RestartIfRequested() || session.ReloadIfChanged()) _framesSinceBoot = 0;
        else _framesSinceBoot++;
        if (options.Dev) return false; // the error screen shows the failure until a change reloads the game
        return BootFailed(_framesSinceBoot);
    }

    /// <summary>True when the boot stopped: an error in start-up or entering the game, or no boot at all after the first frame.</summary>
    private static bool BootFailed(int frame)
    {
        if (CsMain.BootFailure is { } e)
        {
            HostLog.Error("Boot failed: " + e.Message);
            return true;
        }
        if (frame == 1 && !CsMain.HasInstance)
        {
            HostLog.Error("Boot failed: the update scene did not start the shell (see the errors above).");
            return true;
        }
        return false;
    }
}
