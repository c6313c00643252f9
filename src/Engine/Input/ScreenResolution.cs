namespace Engine;

/// <summary>
/// Requests for another screen size or for full screen. The game asks; the window runner takes the request before
/// the next frame and resizes its window (the screen's size then follows the window); headless runs keep their size.
/// </summary>
public static class ScreenResolution
{
    private static ResolutionState S => RunContext.Current.GetOrCreate(static () => new ResolutionState());

    /// <summary>True while the window fills the screen (as last requested or reported by the window runner).</summary>
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }

    /// <summary>The request not yet taken by the window runner, if any.</summary>
    public static (int Width, int Height, bool FullScreen)? Pending => S.Pending;

    /// <summary>Asks for a screen of width × height pixels, full screen or windowed; sizes below 1 pixel are refused.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels cannot be shown; ask for at least 1 x 1. The screen is unchanged.");
        S.Pending = (width, height, fullScreen);
        S.FullScreen = fullScreen;
    }

    /// <summary>For the window runner: the pending request, which no longer is.</summary>
    public static (int Width, int Height, bool FullScreen)? TakeRequest()
    {
        var request = S.Pending;
        S.Pending = null;
        return request;
    }

    private sealed class ResolutionState
    {
        public bool FullScreen;
        public (int Width, int Height, bool FullScreen)? Pending;
    }
}
