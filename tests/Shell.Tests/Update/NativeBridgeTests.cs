/*
 * Checks the native bridge on the desktop: calls on CallNativeUtil reach the desktop activity,
 * which answers from build settings and the host or records analytics events. Calls made by method
 * name on the activity itself must fail loudly when the name or the arguments do not fit.
 */
using Shell.Tests.Http;

namespace Shell.Tests.Update;

[Collection(RunContextCollection.Name)]
public sealed class NativeBridgeTests : WorldFixture
{
    [Fact]
    public void The_bridge_asks_the_activity_every_time()
    {
        var bridge = CallNativeUtil.Instance;
        // Build settings belong to the whole process, so the old number is put back in the finally
        // block even when an assertion fails.
        int build = BuildSettings.BuildNumber;
        try
        {
            BuildSettings.BuildNumber = 41;
            Assert.Equal("41", bridge.getBundleVersionCore());
            BuildSettings.BuildNumber = 42;
            Assert.Equal("42", bridge.getBundleVersionCore());
        }
        finally
        {
            BuildSettings.BuildNumber = build;
        }
        Assert.NotEmpty(bridge.getLocaleInfo());
        Assert.Equal(Environment.IsPrivilegedProcess, bridge.isRootSystem());
        Assert.False(bridge.canOpenURL("not a url"));
        Assert.Equal("", bridge.getKeyChain());
    }

    [Fact]
    public void Analytics_events_are_recorded_and_unknown_methods_fail()
    {
        CallNativeUtil.Instance.tdLoginEvent("player-7");
        CallNativeUtil.Instance.tdCustomEvent("level_up");
        Assert.Contains("login player-7", Analytics.Events);
        Assert.Contains("custom level_up", Analytics.Events);
        Assert.Throws<MissingMethodException>(() => DesktopActivity.Current.Call("vek_no_such_method"));
        // The name is known here but its argument is missing, which gives a different exception
        // from an unknown name.
        Assert.Throws<ArgumentException>(() => DesktopActivity.Current.Call("isInstallApp"));
    }
}
