/*
 * Follows rewarded adverts from a script's call to the script's callback. The constructor boots an
 * entry script whose callbacks append to the Lua table "got", then installs a fake advert service.
 * Tests call CS.XUnionWaper through Lua, raise the service's notices on a worker thread, and step
 * the frame runner, which is when queued records reach Lua. IRewardVideoSdk.Current has to be set
 * before initXAd, which creates the loader, and initXAd has to precede loadVideo. The tests of the
 * desktop service replace the fake before that call.
 */
using Engine;
using Shell.Tests.Boot;

namespace Shell.Tests.Platform;

/// <summary>Rewarded adverts: the service's notices (from other threads) reach the scripts one per frame, in order.</summary>
[Collection(RunContextCollection.Name)]
public sealed class XUnionManagerTests : IDisposable
{
    private readonly ScriptFixture _f = new();
    private readonly FakeSdk _sdk = new();
    private readonly HeadlessRunner _runner = new();

    public XUnionManagerTests()
    {
        _f.WriteEntry("""
            got = {}
            ads = { loaded = function(id) got[#got + 1] = "loaded " .. id end }
            function failed(id) got[#got + 1] = "failed " .. id end
            function reward(id) got[#got + 1] = "reward " .. id end
            function closed(id) got[#got + 1] = "closed " .. id end
            """);
        CsMain.Instance.startGame(null);
        IRewardVideoSdk.Current = _sdk;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The callbacks so far in order of arrival, joined by commas; before the first one this is
    /// empty, which the polling tests use as their "nothing yet".
    /// </summary>
    private static string Got() => (string)LuaEnvSingleton.Instance.DoString("return table.concat(got, ',')")[0]!;

    private static void Run(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    /// <summary>Runs the notice on another thread, as a phone service does, and waits for it.</summary>
    private static void OnWorker(Action notice) => Task.Run(notice).Wait();

    /// <summary>
    /// Notices are raised for p2, p1 and then p3, so the expected order shows that delivery follows
    /// arrival and not the order of loading.
    /// </summary>
    [Fact]
    public void Queued_records_are_delivered_one_per_frame_oldest_first()
    {
        Run("CS.XUnionWaper.initXAd('release')");
        foreach (var id in new[] { "p1", "p2", "p3" }) Run($"CS.XUnionWaper.loadVideo('u', '{id}', 'ads.loaded', 'failed')");
        OnWorker(() => _sdk.Loads[1].Listener.OnRewardVideoAdLoad(new FakeAd()));
        OnWorker(() => _sdk.Loads[0].Listener.OnError(3, "no fill"));
        OnWorker(() => _sdk.Loads[2].Listener.OnRewardVideoAdLoad(new FakeAd()));

        var seen = new List<string>();
        // Three records need three frames; the fourth step has to leave the text unchanged, which
        // shows that nothing is delivered twice.
        for (int i = 0; i < 4; i++)
        {
            _runner.Step();
            seen.Add(Got());
        }

        Assert.Equal(["loaded p2", "loaded p2,failed p1", "loaded p2,failed p1,loaded p3", "loaded p2,failed p1,loaded p3"], seen);
        Assert.Equal(u("u", AdOrientation.Horizontal), (_sdk.Loads[0].Slot.UserId, _sdk.Loads[0].Slot.Orientation));
        Assert.True(XUnionManager.Instance.isVideoReady("p2"));
        Assert.False(XUnionManager.Instance.isVideoReady("p1"));

        // A failed placement loads again; a loaded one is refused with a log line and queues nothing.
        Run("CS.XUnionWaper.loadVideo('u', 'p1', 'ads.loaded', 'failed') CS.XUnionWaper.loadVideo('u', 'p2', 'ads.loaded', 'failed')");
        // Three first loads plus the retry of p1; the repeated load of p2 never reached the
        // service.
        Assert.Equal(4, _sdk.Loads.Count);
        Assert.True(_f.Log.Contains("广告已经加载"));

        static (string, AdOrientation) u(string user, AdOrientation o) => (user, o);
    }

    /// <summary>
    /// Three records arrive: p1 loaded, p2 loaded without a function to call, p2 failed. The middle
    /// one costs a warning but does not hold up the last.
    /// </summary>
    [Fact]
    public void Callbacks_are_resolved_when_the_operation_is_called_and_a_path_naming_no_function_is_logged_once_while_the_others_arrive()
    {
        Run("CS.XUnionWaper.initXAd('release')");
        Run("CS.XUnionWaper.loadVideo('u', 'p1', 'ads.loaded', 'nowhere.fn')");
        // Replaces the function after p1 was requested. The result still says "loaded p1" and not
        // "replaced p1", so the function was looked up when loadVideo was called.
        Run("ads.loaded = function(id) got[#got + 1] = 'replaced ' .. id end");
        Run("CS.XUnionWaper.loadVideo('u', 'p2', 'ads.missing', 'failed')");
        OnWorker(() => _sdk.Loads[0].Listener.OnRewardVideoAdLoad(new FakeAd()));
        OnWorker(() => _sdk.Loads[1].Listener.OnRewardVideoAdLoad(new FakeAd())); // its success path names nothing
        OnWorker(() => _sdk.Loads[1].Listener.OnError(1, "late")); // delivered after the record without a function

        // More frames than the three records need, so the one without a function cannot hide a
        // late delivery.
        _runner.Run(5);

        Assert.Equal("loaded p1,failed p2", Got());
        Assert.Single(_f.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'ads.missing'", StringComparison.Ordinal));
        // No failure is ever raised for p1, so this warning can only come from looking the path up
        // at the call.
        Assert.Single(_f.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'nowhere.fn'", StringComparison.Ordinal));
    }

    /// <summary>
    /// A second initXAd may only change the debug flag. New maps would lose the load of p1 that is
    /// still in progress.
    /// </summary>
    [Fact]
    public void initXAd_twice_keeps_the_first_loader_and_maps_and_updates_isDebug()
    {
        var manager = XUnionManager.Instance;
        Run("CS.XUnionWaper.initXAd('debug')");
        var loader = manager.adNative;
        var maps = (manager.rewardVideoAdMap, manager.loadingAdMap);
        Assert.True(manager.isDebug);
        Run("CS.XUnionWaper.loadVideo('u', 'p1', 'ads.loaded', 'failed')");

        Run("CS.XUnionWaper.initXAd('release')");

        Assert.False(manager.isDebug);
        Assert.Same(loader, manager.adNative);
        Assert.Same(maps.rewardVideoAdMap, manager.rewardVideoAdMap);
        Assert.Same(maps.loadingAdMap, manager.loadingAdMap);
        Assert.True(manager.loadingAdMap!.ContainsKey("p1"));
        // The service was asked for a loader once, although initXAd ran twice.
        Assert.Equal(1, _sdk.Created);
    }

    [Fact]
    public void Showing_plays_a_loaded_advert_once_and_delivers_the_reward_even_unverified()
    {
        Run("CS.XUnionWaper.initXAd('release')");
        // Nothing is loaded for p1 yet, so this first attempt is only logged.
        Run("CS.XUnionWaper.showVideo('p1', 'reward', 'closed', 'failed', '')");
        Assert.True(_f.Log.Contains("请先加载广告"));

        Run("CS.XUnionWaper.loadVideo('u', 'p1', 'ads.loaded', 'failed')");
        var ad = new FakeAd();
        OnWorker(() => _sdk.Loads[0].Listener.OnRewardVideoAdLoad(ad));
        _runner.Step();
        Assert.Equal(true, LuaEnvSingleton.Instance.DoString("return CS.XUnionWaper.isReadyVideo('p1')")[0]);

        Run("CS.XUnionWaper.showVideo('p1', 'reward', 'closed', 'failed', '')");
        Assert.Equal(1, ad.Shows);
        // Showing uses the advert up: the placement is not ready again until another load
        // succeeds.
        Assert.Equal(false, LuaEnvSingleton.Instance.DoString("return CS.XUnionWaper.isReadyVideo('p1')")[0]);
        OnWorker(() =>
        {
            ad.Listener!.OnAdShow();
            // The first argument says the reward was not verified; the script's reward callback is
            // still expected to run.
            ad.Listener.OnRewardVerify(false, 0, "");
            ad.Listener.OnAdVideoBarClick(); // no click callback: taken off the queue, nothing called
            ad.Listener.OnAdClose();
        });
        // Enough frames for the four notices above, even if each takes up one.
        _runner.Run(4);

        Assert.Equal("loaded p1,reward p1,closed p1", Got());
    }

    [Fact]
    public void Without_initXAd_nothing_loads_or_arrives_and_clearInfo_discards_what_is_queued()
    {
        Run("CS.XUnionWaper.loadVideo('u', 'p1', 'ads.loaded', 'failed')");
        Assert.Empty(_sdk.Loads);
        Assert.True(_f.Log.Contains("广告还没有初始化"));

        Run("CS.XUnionWaper.initXAd('release') CS.XUnionWaper.loadVideo('u', 'p1', 'ads.loaded', 'failed')");
        OnWorker(() => _sdk.Loads[0].Listener.OnRewardVideoAdLoad(new FakeAd()));
        // Called before any frame has run, so the load notice is still queued. Both the record and
        // the placement's readiness have to go.
        XUnionManager.Instance.clearInfo();
        _runner.Run(3);

        Assert.Equal("", Got());
        Assert.False(XUnionManager.Instance.isVideoReady("p1"));
    }

    /// <summary>
    /// Each row gives the placement asked for, the fault switched on, the one callback expected,
    /// and a part of the error line, where null means that no such line may be logged. Only p1 is
    /// known to the service, so the first two rows fail on the name and the third on the switch.
    /// </summary>
    [Theory]
    [InlineData("", AdFault.None, "failed ", "unknown placement id ''")]
    [InlineData("banner", AdFault.None, "failed banner", "unknown placement id 'banner': this run knows 'p1'")]
    [InlineData("p1", AdFault.Load, "failed p1", "failed to load (development switch --ad-fault load)")]
    [InlineData("p1", AdFault.None, "loaded p1", null)]
    public void The_desktop_service_loads_known_placements_and_says_why_others_fail(string placement, AdFault fault, string expected, string? error)
    {
        IRewardVideoSdk.Current = new DesktopRewardVideoSdk(new NoScreen(), fault, ["p1"]) { LoadDelay = TimeSpan.FromMilliseconds(10) };
        Run($"CS.XUnionWaper.initXAd('release') CS.XUnionWaper.loadVideo('u', '{placement}', 'ads.loaded', 'failed')");

        // The load delay runs in real time while the runner counts frames. Sleeping 1 ms in the
        // condition stretches the 2000 frames to at least about two seconds, long enough for the
        // 10 ms delay.
        Assert.True(_runner.RunUntil(() => { Thread.Sleep(1); return Got().Length > 0; }, 2000));

        Assert.Equal(expected, Got());
        var errors = _f.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Message.StartsWith("OnRewardError: ", StringComparison.Ordinal)).ToList();
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors).Message);
    }

    /// <summary>
    /// Loading succeeds under this switch and only the showing fails, so the script gets its loaded
    /// callback first and the failed one afterwards.
    /// </summary>
    [Fact]
    public void The_desktop_service_reports_a_playback_error_under_its_switch()
    {
        IRewardVideoSdk.Current = new DesktopRewardVideoSdk(new NoScreen(), AdFault.Playback) { LoadDelay = TimeSpan.Zero };
        Run("CS.XUnionWaper.initXAd('release') CS.XUnionWaper.loadVideo('u', 'p1', 'ads.loaded', 'failed')");
        Assert.True(_runner.RunUntil(() => { Thread.Sleep(1); return Got().Length > 0; }, 2000));

        Run("CS.XUnionWaper.showVideo('p1', 'reward', 'closed', 'failed', '')");
        Assert.True(_runner.RunUntil(() => { Thread.Sleep(1); return Got().Contains("failed"); }, 2000));

        Assert.Equal("loaded p1,failed p1", Got());
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "rewardVideoAd error");
    }

    /// <summary>
    /// The desktop service needs a screen to be constructed, but no test here expects an advert to
    /// play, so showing one throws.
    /// </summary>
    private sealed class NoScreen : IAdvertScreen
    {
        public void Show(string placementId, TimeSpan countdown, Action rewarded, Action closed) => throw new InvalidOperationException("no advert plays here");
    }

    /// <summary>
    /// Service and loader in one: CreateAdNative returns the object itself. Loads are only
    /// recorded, in call order, so a test decides when and how each one ends by calling its
    /// listener.
    /// </summary>
    private sealed class FakeSdk : IRewardVideoSdk, IRewardVideoLoader
    {
        public readonly List<(AdSlot Slot, IRewardVideoLoadListener Listener)> Loads = new();
        public int Created;

        public IRewardVideoLoader CreateAdNative()
        {
            Created++;
            return this;
        }

        public void LoadRewardVideoAd(AdSlot slot, IRewardVideoLoadListener listener) => Loads.Add((slot, listener));
    }

    private sealed class FakeAd : IRewardVideoAd
    {
        /// <summary>
        /// Null until the code under test registers a listener; the test then plays the advert's
        /// part by calling it.
        /// </summary>
        public IRewardAdInteractionListener? Listener;
        public int Shows;

        public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => Listener = listener;

        public void ShowRewardVideoAd() => Shows++;
    }
}
