using Engine;

/// <summary>
/// The rewarded-video advertising service the manager talks to. Its notices may come on any thread.
/// The run's service is <see cref="Current"/>: the null one unless the host sets another.
/// </summary>
public interface IRewardVideoSdk
{
    /// <summary>Makes an object able to load rewarded videos.</summary>
    IRewardVideoLoader CreateAdNative();

    /// <summary>The run's service.</summary>
    static IRewardVideoSdk Current
    {
        get => RunContext.Current.Get<IRewardVideoSdk>() ?? NullRewardVideoSdk.Instance;
        set => RunContext.Current.Set(value);
    }
}

/// <summary>What the scripts want loaded: the placement (code id), the user and the orientation.</summary>
public sealed record AdSlot(string CodeId, string UserId, AdOrientation Orientation);

public enum AdOrientation
{
    Horizontal,
    Vertical,
}

public interface IRewardVideoLoader
{
    /// <summary>Later reports exactly one of a load error or a loaded advert to the listener.</summary>
    void LoadRewardVideoAd(AdSlot slot, IRewardVideoLoadListener listener);
}

/// <summary>One loaded advert; shown at most once.</summary>
public interface IRewardVideoAd
{
    void SetRewardAdInteractionListener(IRewardAdInteractionListener listener);

    void ShowRewardVideoAd();
}

/// <summary>Notices of one load.</summary>
public interface IRewardVideoLoadListener
{
    void OnError(int code, string message);

    void OnRewardVideoAdLoad(IRewardVideoAd ad);

    void OnExpressRewardVideoAdLoad(IRewardVideoAd ad);

    void OnRewardVideoCached();
}

/// <summary>Notices of one playback.</summary>
public interface IRewardAdInteractionListener
{
    void OnAdShow();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError();

    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);
}

/// <summary>No advertising in this run (headless runs and tests): every load fails at once, saying so.</summary>
public sealed class NullRewardVideoSdk : IRewardVideoSdk, IRewardVideoLoader
{
    public const int NoService = -1;
    public static readonly NullRewardVideoSdk Instance = new();

    public IRewardVideoLoader CreateAdNative() => this;

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoLoadListener listener) =>
        listener.OnError(NoService, "no advertising service in this run (a headless run has none); placement " + slot.CodeId);
}
