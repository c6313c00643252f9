using Engine;
using XHttp;

namespace HotUpdate;

/// <summary>
/// The download phase: starts the changed files through the manager's chains one request at a time, counts
/// progress, successes and failures in the manager's counters, saves the list at checkpoints, and ends
/// either with every file (the flow's next step) or with failures (the user can retry).
/// </summary>
internal sealed class UpdateDownloader(UpdateMgr mgr)
{
    /// <summary>
    /// The request manager starts one request a fixed step and reports it in a later one, so at the engine's
    /// usual pacing many small files wait on the steps and frames, not on the network. While files download,
    /// steps come every millisecond, up to this many a frame, and a step may wait for the request in flight
    /// for this share of the frame's interval; the rest of the frame stays for the screen.
    /// </summary>
    private const float DownloadFixedDeltaTime = 1f / 1000;
    private const int DownloadMaxFixedSteps = 40;
    private const float DownloadFrameShareToWait = 3f / 4;

    private const long CheckpointBytes = 5 * 1024 * 1024;
    private const int CheckpointFiles = 20;
    private const long NearEndBytes = 1024 * 1024;
    private const int NearEndFiles = 5;

    /// <summary>Files of this phase that failed (transport, digest, unsafe path or write).</summary>
    private int _failedFiles;

    /// <summary>The fixed step and its cap in force before the download phase, put back when it ends.</summary>
    private (float DeltaTime, int MaxSteps)? _usualFixedSteps;

    public void ForgetFailures() => _failedFiles = 0;

    public void Start(Action updateCallBack)
    {
        var list = mgr.updateList!;
        StartPhase();
        _usualFixedSteps ??= (Time.FixedDeltaTime, Time.MaxFixedStepsPerFrame);
        Time.FixedDeltaTime = Math.Min(Time.FixedDeltaTime, DownloadFixedDeltaTime);
        Time.MaxFixedStepsPerFrame = Math.Max(Time.MaxFixedStepsPerFrame, DownloadMaxFixedSteps);
        HttpRequestManager.Instance.frameShareToWait = DownloadFrameShareToWait;
        mgr.total_file_num = list.Count;
        long size = 0;
        foreach (var item in list) size += item.s;
        mgr.total_file_size += size;
        XDebug.Log("需要更新，数量:" + mgr.total_file_num + "  ，大小：" + size);
        for (int i = 0; i < mgr.DOWN_CHANEL_MAX; i++) mgr.next_down(updateCallBack);
    }

    /// <summary>
    /// A download phase counts only its own files: a phase that ended with failures leaves its counters
    /// behind, and the retry's list holds just the files still missing.
    /// </summary>
    private void StartPhase()
    {
        mgr.down_index = -1;
        mgr.cur_file_num = _failedFiles = 0;
        mgr.total_file_size = mgr.cur_file_size = mgr.record_last_file_num = mgr.record_last_file_size = 0;
        mgr.updateSizeMap.Clear();
    }

    /// <summary>Puts back the fixed steps the phase replaced; the request manager no longer waits.</summary>
    public void EndPhase()
    {
        if (_usualFixedSteps is not { } usual) return;
        (Time.FixedDeltaTime, Time.MaxFixedStepsPerFrame) = usual;
        if (HttpRequestManager.HasInstance) HttpRequestManager.Instance.frameShareToWait = 0;
        _usualFixedSteps = null;
    }

    public void Next(Action updateCallBack)
    {
        mgr.down_index++;
        if (mgr.down_index >= mgr.total_file_num)
        {
            XDebug.Log("已经下载完了down_index：" + mgr.down_index + "  -  total_file_num：" + mgr.total_file_num);
            return;
        }
        mgr.Progress(PROGRESS_TAG.UpdateListing, mgr.cur_file_num, mgr.total_file_num);
        var item = mgr.updateList![mgr.down_index];
        if (!UpdateFiles.IsAllowedStoredName(UpdateFiles.StoredName(item.n, item.m)))
        {
            XDebug.LogError("The version list names a file outside the data folder or one of the update's own records; it is not downloaded: " + item.n);
            OnFileFailed(item, updateCallBack);
            return;
        }
        mgr.http_down(AppConst.UpdateResUrl, item,
            () => OnFileSucceeded(item, updateCallBack),
            _ => OnFileFailed(item, updateCallBack),
            (_, current, _) => OnFileProgress(item, current));
    }

    private void OnFileSucceeded(VersionItem item, Action updateCallBack)
    {
        mgr.newVersionList[item.n] = item;
        mgr.cur_file_num++;
        mgr.Progress(PROGRESS_TAG.UpdateListing, mgr.cur_file_num, mgr.total_file_num);
        if (mgr.cur_file_num == mgr.total_file_num)
        {
            XDebug.Log("全部资源更新完成！");
            updateCallBack();
            return;
        }
        bool last = AllFilesHandled;
        ApplyCheckpointRule();
        mgr.next_down(updateCallBack);
        if (last) EndWithFailures();
    }

    private void OnFileFailed(VersionItem item, Action updateCallBack)
    {
        _failedFiles++;
        if (mgr.updateSizeMap.Remove(item.n, out long reported) && reported != 0)
        {
            mgr.cur_file_size -= reported;
            mgr.Progress(PROGRESS_TAG.UpdatePregress, mgr.cur_file_size, mgr.total_file_size);
        }
        bool last = AllFilesHandled;
        mgr.next_down(updateCallBack);
        XDebug.LogError("更新文件失败：" + item.n);
        if (last) EndWithFailures();
    }

    private void OnFileProgress(VersionItem item, long current)
    {
        mgr.updateSizeMap.TryGetValue(item.n, out long previous);
        mgr.updateSizeMap[item.n] = current;
        mgr.cur_file_size += current - previous;
        mgr.Progress(PROGRESS_TAG.UpdatePregress, mgr.cur_file_size, mgr.total_file_size);
    }

    /// <summary>Every file has had its turn (the one just handled was the last), and some failed.</summary>
    private bool AllFilesHandled => _failedFiles > 0 && mgr.cur_file_num + _failedFiles == mgr.total_file_num;

    /// <summary>Keeps what arrived and lets the user retry; the marker stays, so the next run resumes with the missing files.</summary>
    private void EndWithFailures()
    {
        EndPhase();
        XDebug.LogWarning($"{_failedFiles} of {mgr.total_file_num} files did not arrive; the update stops and can be retried.");
        mgr.saveChangeNewVersionList(false);
        mgr.Progress(PROGRESS_TAG.NotNetwork);
    }

    /// <summary>Saves the list every 5 MiB or 20 files, but not near the end, where the final save follows soon.</summary>
    private void ApplyCheckpointRule()
    {
        bool farFromEnd = mgr.total_file_num - mgr.cur_file_num > NearEndFiles || mgr.total_file_size - mgr.cur_file_size > NearEndBytes;
        long bytesSince = mgr.cur_file_size - mgr.record_last_file_size;
        long filesSince = mgr.cur_file_num - mgr.record_last_file_num;
        if (!farFromEnd || (bytesSince < CheckpointBytes && filesSince < CheckpointFiles)) return;
        XDebug.Log("cur_file_size - record_last_file_size :" + bytesSince / 1048576);
        XDebug.Log("cur_file_num - record_last_file_num :" + filesSince);
        mgr.record_last_file_size = mgr.cur_file_size;
        mgr.record_last_file_num = mgr.cur_file_num;
        mgr.saveChangeNewVersionList(false);
    }
}
