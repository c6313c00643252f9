using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed record DesktopRunnerOptions
{
    public string Title { get; init; } = "Game";

    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    /// <summary>Frames to run before stopping; null runs until the window closes or the application quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to write a PNG of the last frame, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Drawn over the game each frame, first to last.</summary>
    public IReadOnlyList<IWindowOverlay> Overlays { get; init; } = [];

    /// <summary>Read before each frame: true makes that frame the last (captured when there is a screenshot path).</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>The cameras on the screen draw the frame's debug lines (<see cref="DebugDraw.Lines"/>) over their picture.</summary>
    public bool DrawDebugLines { get; init; }
}

/// <summary>
/// Runs the world in a resizable native window: each frame it samples the mouse and keys, steps the world by
/// the real time passed, and draws the canvases, paced at <see cref="Application.TargetFrameRate"/>. Focus and
/// minimising reach the behaviours; the run ends when the window closes, the application quits or the frame
/// limit is reached.
/// </summary>
public sealed class DesktopRunner(DesktopRunnerOptions options)
{
    /// <summary>
    /// Opens the window and runs frames; returns the number run. stopAfterFrame, called after each frame, ends
    /// the run when it returns true. Throws <see cref="WindowUnavailableException"/> when no window can be opened.
    /// </summary>
    public int Run(Func<bool>? stopAfterFrame = null)
    {
        using (DisplayHold.Open())
        {
            RaylibLog.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the window system did not start (see the warnings above)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it is the back key).
        Raylib.SetWindowMinSize(320, 240);
        using var audio = RaylibAudioDevice.Install();

        var renderer = new RaylibRenderer { ScreenshotPath = options.ScreenshotPath, Overlays = options.Overlays, DrawDebugLines = options.DrawDebugLines };
        var run = RunContext.Current;
        var previousInput = World.Input;
        var previousRenderer = World.Renderer;
        using var input = new RaylibInputSource();
        try
        {
            int frames = RunFrames(renderer, input, stopAfterFrame);
            if (options.ScreenshotPath is not null && !renderer.Captured)
                HostLog.Warning($"No screenshot written to {options.ScreenshotPath}: the run ended before its last frame was drawn.");
            return frames;
        }
        finally
        {
            if (RunContext.Current == run)
            {
                World.Input = previousInput;
                World.Renderer = previousRenderer;
            }
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Gives the current run the window's input, drawing and platform; a run begun by a restart gets them at its first frame.</summary>
    private static void Attach(RaylibRenderer renderer, RaylibInputSource input)
    {
        if (World.Renderer == renderer) return;
        World.Input = input;
        World.Renderer = renderer;
        ApplicationSettings.Platform ??= new DesktopPlatformServices();
    }

    private int RunFrames(RaylibRenderer renderer, RaylibInputSource input, Func<bool>? stopAfterFrame)
    {
        int frames = 0;
        int frameRate = int.MinValue;
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (frames < (options.MaxFrames ?? int.MaxValue) && !Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            Attach(renderer, input);
            if (Application.TargetFrameRate != frameRate)
            {
                frameRate = Application.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, frameRate));
            }
            if (ScreenResolution.TakeRequest() is { } size)
            {
                Raylib.SetWindowSize(size.Width, size.Height);
                if (size.FullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            }
            if (Raylib.IsWindowFocused() != focused)
            {
                focused = !focused;
                World.SendFocus(focused);
            }
            if (Raylib.IsWindowMinimized() != minimized)
            {
                minimized = !minimized;
                World.SendPause(minimized);
            }
            double now = clock.Elapsed.TotalSeconds;
            float delta = frames == 0 ? 1f / (frameRate > 0 ? frameRate : 60) : (float)(now - last);
            last = now;
            bool stopping = options.StopRequested?.Invoke() == true;
            renderer.CaptureThisFrame = stopping || frames + 1 == options.MaxFrames;
            World.Step(delta);
            frames++;
            if (stopAfterFrame?.Invoke() == true || stopping) break;
        }
        return frames;
    }
}
