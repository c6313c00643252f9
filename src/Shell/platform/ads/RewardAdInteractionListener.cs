/*
 * Turns the notices of one playback into queued records for the scripts. XUnionManager.showVideo
 * builds the four records beforehand; a click, close, error or reward notice only enqueues its
 * own, and updateCallback later invokes it from the frame loop, so no script function runs on the
 * service's thread. Show and completion are only logged.
 */
using Engine;
using System.Collections.Concurrent;

/// <summary>The listener of one playback: queues the click, close, error and reward records; safe on any thread.</summary>
public sealed class RewardAdInteractionListener(
    ConcurrentQueue<XUnionCallbackObj> callbackQueue,
    XUnionCallbackObj rewardObj,
    XUnionCallbackObj closeObj,
    XUnionCallbackObj errorObj,
    XUnionCallbackObj clickObj) : IRewardAdInteractionListener
{
    /// <summary>
    /// The manager's queue at the time of showVideo; clearInfo swaps in a new one, so notices
    /// arriving after that land here undelivered.
    /// </summary>
    public readonly ConcurrentQueue<XUnionCallbackObj> _callback_queue = callbackQueue;
    public readonly XUnionCallbackObj rewardObj = rewardObj;
    public readonly XUnionCallbackObj closeObj = closeObj;
    public readonly XUnionCallbackObj errorObj = errorObj;
    public readonly XUnionCallbackObj clickObj = clickObj;

    public void OnAdShow() => HostLog.Info("rewardVideoAd show");

    public void OnAdVideoBarClick()
    {
        HostLog.Info("rewardVideoAd bar click");
        Queue(clickObj);
    }

    public void OnAdClose()
    {
        HostLog.Info("rewardVideoAd close");
        Queue(closeObj);
    }

    public void OnVideoComplete() => HostLog.Info("rewardVideoAd complete");

    public void OnVideoError()
    {
        XDebug.LogError("rewardVideoAd error");
        // showVideo has already taken the advert out of the map, so another try needs a new load.
        Queue(errorObj);
    }

    /// <summary>The reward is delivered whatever the service says of its verification.</summary>
    public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName)
    {
        HostLog.Info("verify:" + (rewardVerify ? "True" : "False") + " amount:" + rewardAmount + " name:" + rewardName);
        Queue(rewardObj);
    }

    private void Queue(XUnionCallbackObj record)
    {
        try
        {
            _callback_queue.Enqueue(record);
        }
        catch (Exception e)
        {
            XDebug.LogError("ad  队列异常：" + e);
        }
    }
}
