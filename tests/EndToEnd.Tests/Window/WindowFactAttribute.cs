namespace EndToEnd.Tests.Window;

/// <summary>A test that needs an X server: the tests' own Xvfb, or the session's display (DISPLAY). Skipped when neither exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available)
            Skip = "No X server: Xvfb is not installed and DISPLAY is not set (run ./test, which installs what the tests need).";
    }
}

/// <summary>A test that starts Xvfb servers of its own. Skipped when Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XServer.Program is null)
            Skip = "Xvfb is not installed (run ./test, which installs what the tests need).";
    }
}
