/// <summary>The scripts' rewarded-video API; callbacks are paths of script functions ("f" or "table.field"), resolved when called.</summary>
public static class XUnionWaper
{
    /// <summary>
    /// A null state logs as nothing after the label.
    /// </summary>
    public static void initXAd(string? state)
    {
        XDebug.Log("初始化union广告---：" + state);
        XUnionManager.Instance.initXAd(state);
    }

    /// <summary>
    /// Both callback paths go on as plain strings and only placementId is logged, so a misspelt
    /// path does not show here.
    /// </summary>
    public static void loadVideo(string useId, string placementId, string? loadSuccessCallback, string? loadFailCallback)
    {
        XDebug.Log("load union 视频广告---：" + placementId);
        XUnionManager.Instance.LoadRewardAd(useId, placementId, loadSuccessCallback, loadFailCallback);
    }

    /// <summary>
    /// Answers by its return value, not through a callback path.
    /// </summary>
    public static bool isReadyVideo(string placementId) => XUnionManager.Instance.isVideoReady(placementId);

    /// <summary>
    /// The four paths are matched by position alone: reward, close, error, click.
    /// </summary>
    public static void showVideo(string placementId, string? rewardCallback, string? closeCallback, string? errorCallback, string? clickCallback)
    {
        XDebug.Log("显示Union  视频广告---：" + placementId);
        XUnionManager.Instance.showVideo(placementId, rewardCallback, closeCallback, errorCallback, clickCallback);
    }
}
