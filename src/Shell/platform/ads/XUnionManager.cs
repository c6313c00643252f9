using System.Collections.Concurrent;
using Core;
using Engine;

/// <summary>
/// Between the scripts and the rewarded-video service: keeps the loaded adverts by placement, turns each of the
/// service's notices (on any thread) into a queued callback, and delivers the queue to the scripts on the main
/// thread, one record per frame, from the frame loop.
/// </summary>
public sealed class XUnionManager : PersistentSingleton<XUnionManager>
{
    public const string NoPlacementId = "no_placement_id";

    public bool isInitedAds;
    public bool isDebug;
    public IRewardVideoLoader? adNative;
    public ConcurrentDictionary<string, IRewardVideoAd>? rewardVideoAdMap;
    public ConcurrentDictionary<string, bool>? loadingAdMap;
    public ConcurrentQueue<XUnionCallbackObj> callback_queue = new();

    /// <summary>Creates the service's loader once; a later call only updates <see cref="isDebug"/>.</summary>
    public void initXAd(string? state)
    {
        isDebug = state == "debug";
        if (isInitedAds) return;
        rewardVideoAdMap = new();
        loadingAdMap = new();
        adNative = IRewardVideoSdk.Current.CreateAdNative();
        isInitedAds = true;
    }

    public void LoadRewardAd(string useId, string placementId, string? loadSuccessCallback, string? loadFailCallback)
    {
        if (!isInitedAds || adNative is null || rewardVideoAdMap is null || loadingAdMap is null)
        {
            XDebug.Log("广告还没有初始化");
            return;
        }
        if (rewardVideoAdMap.ContainsKey(placementId))
        {
            XDebug.Log("广告已经加载");
            return;
        }
        if (!loadingAdMap.TryAdd(placementId, true))
        {
            XDebug.Log("广告正在加载中");
            return;
        }
        var suc = Record(placementId, loadSuccessCallback);
        var fail = Record(placementId, loadFailCallback);
        var slot = new AdSlot(placementId, useId, AdOrientation.Horizontal);
        adNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(callback_queue, suc, fail, rewardVideoAdMap, loadingAdMap));
    }

    public bool isVideoReady(string placementId) => rewardVideoAdMap?.ContainsKey(placementId) == true;

    public void showVideo(string placementId, string? rewardCallback, string? closeCallback, string? errorCallback, string? clickCallback)
    {
        var reward = Record(placementId, rewardCallback);
        var close = Record(placementId, closeCallback);
        var error = Record(placementId, errorCallback);
        var click = Record(placementId, clickCallback);
        if (rewardVideoAdMap is null || !rewardVideoAdMap.TryRemove(placementId, out var ad))
        {
            XDebug.Log("请先加载广告");
            return;
        }
        ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(callback_queue, reward, close, error, click));
        ad.ShowRewardVideoAd();
    }

    /// <summary>Delivers the oldest queued record, if any: at most one a frame.</summary>
    public void updateCallback()
    {
        if (!isInitedAds || !callback_queue.TryDequeue(out var record)) return;
        record.callback?.Invoke(record.placementId ?? NoPlacementId);
    }

    /// <summary>Back to uninitialised; records still queued go with the old queue.</summary>
    public override void clearInfo()
    {
        isInitedAds = false;
        isDebug = false;
        rewardVideoAdMap = null;
        loadingAdMap = null;
        adNative = null;
        callback_queue = new();
    }

    private static XUnionCallbackObj Record(string placementId, string? path)
    {
        var function = ScriptPath.Resolve(path);
        return new XUnionCallbackObj(placementId, function is null ? null : id => function.Call(id));
    }
}
