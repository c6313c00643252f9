using Core.Resource;

namespace HotUpdate;

/// <summary>
/// The update's steps in order, each started when the one before has called back: install check,
/// version check, download, final records. The steps are the manager's operations.
/// </summary>
internal sealed class UpdateFlow(UpdateMgr mgr)
{
    /// <summary>Counts the flows started; an answer to an attempt of an earlier flow ends that flow.</summary>
    public int Number { get; private set; }

    public void Start()
    {
        Number++;
        mgr.check_install(AfterInstallCheck);
    }

    private void AfterInstallCheck()
    {
        mgr.Progress(PROGRESS_TAG.CheckVersioning);
        mgr.check_version(AfterVersionCheck);
    }

    private void AfterVersionCheck(bool needUpdate)
    {
        if (!needUpdate)
        {
            XDebug.Log("不需要更新。。。");
            if (FinishInterruptedUpdate()) mgr.Complete();
            return;
        }
        mgr.Progress(PROGRESS_TAG.UpdateListing);
        UpdateMgr.SaveText(UpdateFiles.UpdatingMarkerText, UpdateFiles.UpdatingMarker);
        mgr.update_list(AfterAllFiles);
    }

    private void AfterAllFiles()
    {
        mgr.Downloader.EndPhase();
        if (!SaveFinalRecords()) return;
        FileUtil.Fremove(UpdateFiles.UpdatingMarker);
        mgr.Complete();
    }

    /// <summary>Writes the final list and record; when either cannot be written the update is not complete: the marker
    /// stays and the user can retry.</summary>
    private bool SaveFinalRecords()
    {
        if (mgr.saveChangeNewVersionList(true)) return true;
        XDebug.LogError("The update's records could not be written to the data folder; the update stops and can be retried.");
        mgr.Progress(PROGRESS_TAG.NotNetwork);
        return false;
    }

    /// <summary>
    /// Nothing is left to download although the marker says a download phase did not finish (the
    /// application stopped after the last file arrived but before the records were final): write
    /// the final records now, so the marker does not outlive the update.
    /// </summary>
    private bool FinishInterruptedUpdate()
    {
        if (!FileUtil.FileExist(UpdateFiles.UpdatingMarker, FileUtil.DirectoryType.WritePath)) return true;
        if (mgr.updateList is not null && !SaveFinalRecords()) return false;
        FileUtil.Fremove(UpdateFiles.UpdatingMarker);
        return true;
    }
}
