/// <summary>Where the desktop service plays an advert: the window's full-screen overlay.</summary>
public interface IAdvertScreen
{
    /// <summary>Plays an advert; rewarded once its countdown ends, closed once the player closes it. Called on the main thread.</summary>
    void Show(string placementId, TimeSpan countdown, Action rewarded, Action closed);
}

/// <summary>The development switch of the desktop advert service: adverts that fail to load or fail to play.</summary>
public enum AdFault
{
    None,
    Load,
    Playback,
}

/// <summary>
/// The desktop stand-in for a rewarded-video service: a load succeeds after a short delay and the advert plays on
/// the window's overlay with a countdown. Its notices come on worker threads, as a phone service's do.
/// </summary>
public sealed class DesktopRewardVideoSdk(IAdvertScreen screen, AdFault fault = AdFault.None, IReadOnlyCollection<string>? placements = null) : IRewardVideoSdk, IRewardVideoLoader
{
    private readonly IAdvertScreen _screen = screen;
    private readonly AdFault _fault = fault;

    public const int UnknownPlacement = 40006;
    public const int LoadFault = 20001;

    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan Countdown { get; init; } = TimeSpan.FromSeconds(3);

    public IRewardVideoLoader CreateAdNative() => this;

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoLoadListener listener) => _ = Task.Run(async () =>
    {
        await Task.Delay(LoadDelay);
        if (slot.CodeId.Length == 0 || placements is not null && !placements.Contains(slot.CodeId))
        {
            var known = placements is null ? "any non-empty id" : string.Join(", ", placements.Select(p => "'" + p + "'"));
            listener.OnError(UnknownPlacement, $"unknown placement id '{slot.CodeId}': this run knows {known}; load a placement the game is set up with");
            return;
        }
        if (_fault == AdFault.Load)
        {
            listener.OnError(LoadFault, $"the advert for '{slot.CodeId}' failed to load (development switch --ad-fault load)");
            return;
        }
        listener.OnRewardVideoCached();
        listener.OnRewardVideoAdLoad(new Advert(this, slot.CodeId));
    });

    private sealed class Advert(DesktopRewardVideoSdk sdk, string placementId) : IRewardVideoAd
    {
        private IRewardAdInteractionListener? _listener;
        private int _shown;

        public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => _listener = listener;

        public void ShowRewardVideoAd()
        {
            if (Interlocked.Exchange(ref _shown, 1) != 0) throw new InvalidOperationException($"The advert for '{placementId}' was shown already; load it again.");
            var listener = _listener ?? throw new InvalidOperationException("Set the advert's interaction listener before showing it.");
            Notify(listener.OnAdShow);
            if (sdk._fault == AdFault.Playback)
            {
                Notify(listener.OnVideoError);
                return;
            }
            sdk._screen.Show(placementId, sdk.Countdown,
                rewarded: () => Notify(() =>
                {
                    listener.OnVideoComplete();
                    listener.OnRewardVerify(true, 1, "reward");
                }),
                closed: () => Notify(listener.OnAdClose));
        }

        private readonly object _noticesLock = new();
        private Task _notices = Task.CompletedTask;

        /// <summary>On a worker thread, in the order of the calls.</summary>
        private void Notify(Action notice)
        {
            lock (_noticesLock) _notices = _notices.ContinueWith(_ => notice(), TaskScheduler.Default);
        }
    }
}
