/*
 * Ends one load that XUnionManager.LoadRewardAd began. Success puts the advert into adMap, where
 * showVideo takes it, and queues sucObj; failure queues failObj. Either way the placement leaves
 * loadingMap, whose entry makes LoadRewardAd turn down a second request while the first is
 * running.
 */
using Engine;
using System.Collections.Concurrent;

/// <summary>The listener of one load: queues the success or the failure record and keeps the two maps; safe on any thread.</summary>
public sealed class RewardVideoAdListener(
    ConcurrentQueue<XUnionCallbackObj> callbackQueue,
    XUnionCallbackObj sucObj,
    XUnionCallbackObj failObj,
    ConcurrentDictionary<string, IRewardVideoAd> adMap,
    ConcurrentDictionary<string, bool> loadingMap) : IRewardVideoLoadListener
{
    public readonly ConcurrentQueue<XUnionCallbackObj> _callback_queue = callbackQueue;
    public readonly XUnionCallbackObj sucObj = sucObj;
    public readonly XUnionCallbackObj failObj = failObj;
    public readonly ConcurrentDictionary<string, IRewardVideoAd> adMap = adMap;
    public readonly ConcurrentDictionary<string, bool> loadingMap = loadingMap;

    public void OnError(int code, string message)
    {
        XDebug.LogError("OnRewardError: " + message);
        try
        {
            _callback_queue.Enqueue(failObj);
        }
        catch (Exception e)
        {
            XDebug.LogError("ad 队列 异常：" + e);
        }
        finally
        {
            // In finally, since a mark left behind would make LoadRewardAd refuse this placement
            // until clearInfo. A null id becomes empty text because the dictionary throws on a
            // null key.
            loadingMap.TryRemove(failObj.placementId ?? "", out _);
        }
    }

    public void OnRewardVideoAdLoad(IRewardVideoAd ad)
    {
        HostLog.Info("OnRewardVideoAdLoad");
        try
        {
            // Stored before the record is queued, so that a success callback calling isVideoReady
            // or showVideo finds the advert.
            adMap[sucObj.placementId ?? ""] = ad;
            _callback_queue.Enqueue(sucObj);
        }
        catch (Exception e)
        {
            XDebug.LogError("ad  队列异常：" + e);
        }
        finally
        {
            loadingMap.TryRemove(sucObj.placementId ?? "", out _);
        }
    }

    public void OnExpressRewardVideoAdLoad(IRewardVideoAd ad) => HostLog.Info("OnExpressRewardVideoAdLoad");

    public void OnRewardVideoCached() => HostLog.Info("OnRewardVideoCached");
}
