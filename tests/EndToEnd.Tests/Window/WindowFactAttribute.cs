namespace EndToEnd.Tests.Window;

/// <summary>A test that needs an X server: the session's own (DISPLAY) or a virtual one from xvfb-run. Skipped when neither exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available)
            Skip = "No X server: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri).";
    }
}
