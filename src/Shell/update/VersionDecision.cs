using System.Collections;
using System.Globalization;
using Core.Resource;
using Engine;

namespace HotUpdate;

/// <summary>
/// Decides whether and what to update: the install check, the remote minimum-version record with its
/// retries and the version decision, the device's records, and the remote list checked by its digest.
/// </summary>
internal sealed class VersionDecision(UpdateMgr mgr)
{
    // ---- Step 1: install check ----

    public void CheckInstall(Action checkCallback)
    {
        var files = FileHandleSample.Instance;
        files.readFileStringAboutReadOnly(UpdateFiles.MinVersionRecord, shipped => CompareInstalled(files, (string)shipped, checkCallback));
    }

    /// <summary>Wipes the update when the shipped record differs from the one the installation recorded, or none was.</summary>
    private static void CompareInstalled(FileHandleSample files, string ver, Action checkCallback)
    {
        if (!FileUtil.FileExist(UpdateFiles.InstallMarker, FileUtil.DirectoryType.WritePath))
        {
            WipeUpdate(ver);
            checkCallback();
            return;
        }
        files.readFileStringAboutWrite(UpdateFiles.InstallMarker, installed =>
        {
            var instVer = (string)installed;
            XDebug.Log("版本ver, instVer：" + ver + " - " + instVer);
            if (ver != instVer) WipeUpdate(ver);
            checkCallback();
        });
    }

    /// <summary>The application was installed or replaced: downloads of an older installation are dropped.</summary>
    private static void WipeUpdate(string shippedRecord)
    {
        foreach (var dir in UpdateFiles.WipedDirectories) FileUtil.deleteDirs(dir);
        FileUtil.Fremove(UpdateFiles.UpdatingMarker);
        UpdateMgr.SaveText(shippedRecord, UpdateFiles.InstallMarker);
    }

    // ---- Steps 3 to 5: the remote record, the device's records, the remote list ----

    /// <summary>
    /// A version check starts with its own attempt count: a check run again after the update scene was loaded again
    /// (the game's own scene load, without clearInfo) gives up after the same attempts as the first one, never retrying without end.
    /// </summary>
    public void CheckVersion(Action<bool> checkCallBack)
    {
        mgr.request_mvd_times = 0;
        mgr.checkRemoteCsharpVersion(() => ReadLocal(checkCallBack));
    }

    private void ReadLocal(Action<bool> checkCallBack) =>
        mgr.StartRoutine(mgr.LocalVersion((localVersion, localList) => CompareWithRemote(localVersion, localList, checkCallBack)));

    private void CompareWithRemote(int localVersion, VersionList localList, Action<bool> checkCallBack)
    {
        if (localVersion == mgr.m_v_d_version)
        {
            checkCallBack(false);
            return;
        }
        mgr.remoteVersionList(remoteList =>
        {
            mgr.updateList = mgr.compare_version_list(remoteList, localList);
            checkCallBack(mgr.updateList.Count > 0);
        });
    }

    public void CheckRemoteRecord(Action callback)
    {
        mgr.request_mvd_times++;
        bool updating = FileUtil.FileExist(UpdateFiles.UpdatingMarker, FileUtil.DirectoryType.WritePath);
        XDebug.Log("新热更新逻辑1：" + mgr.request_mvd_times + "   " + (updating ? "True" : "False"));
        if (mgr.request_mvd_times == mgr.MAX_REQUEST_MVD_TIMES && !updating)
        {
            // No update is pending: the game starts with what the device holds.
            XDebug.Log("新热更新逻辑2：" + mgr.request_mvd_times);
            mgr.Complete();
            return;
        }
        XDebug.Log("新热更新逻辑3：" + mgr.request_mvd_times);
        // The retry screen starts a new flow while this one may still be retrying: only the newest goes on.
        int flow = mgr.Flow.Number;
        mgr.getMVDHttp(raw =>
        {
            if (flow == mgr.Flow.Number) OnRemoteRecord(raw, callback);
        }, status =>
        {
            if (flow != mgr.Flow.Number) return;
            HostLog.Info("m_v_d:::" + status);
            if (mgr.request_mvd_times > mgr.MAX_REQUEST_MVD_TIMES) mgr.Progress(PROGRESS_TAG.NotNetwork);
            RetryAfterDelay(callback);
        });
    }

    private const float FirstRetryDelay = 0.25f;
    private const float MostRetryDelay = 4f;

    /// <summary>
    /// The next attempt after a failed one. The attempts up to the one that may give up follow at once, so a start
    /// without a server is as quick as ever; after that each waits a delay that doubles up to a few seconds, so that
    /// a missing server costs neither the frame nor a flooded log.
    /// </summary>
    private void RetryAfterDelay(Action callback)
    {
        int beyond = mgr.request_mvd_times - mgr.MAX_REQUEST_MVD_TIMES;
        if (beyond < 0)
        {
            mgr.checkRemoteCsharpVersion(callback);
            return;
        }
        float delay = MathF.Min(MostRetryDelay, FirstRetryDelay * MathF.Pow(2, Math.Min(beyond, 16)));
        mgr.StartRoutine(RetryLater(delay, mgr.Flow.Number, callback));
    }

    private IEnumerator RetryLater(float delay, int flow, Action callback)
    {
        yield return new WaitForSeconds(delay);
        if (flow == mgr.Flow.Number) mgr.checkRemoteCsharpVersion(callback);
    }

    private void OnRemoteRecord(string raw, Action callback)
    {
        XDebug.Log("最需求低版本：：：：：" + raw);
        if (raw.Length > UpdateFiles.MaxRecordLength)
        {
            XDebug.LogWarning("获取字符串m_v_d过长：" + raw.Length);
            RetryRecord(callback);
            return;
        }
        string[] fields;
        int version;
        try
        {
            var decoded = UpdateMgr.binToString(raw);
            XDebug.Log("最需求低版本22222222：：：：：" + decoded);
            fields = decoded.Split('|');
            if (fields.Length != 4 || fields[3] != UpdateFiles.GameIdentifier)
            {
                RetryRecord(callback);
                return;
            }
            version = int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            mgr.m_v_d_all = decoded;
        }
        catch (FormatException)
        {
            XDebug.LogWarning("格式化错误Unable to parse ");
            RetryRecord(callback);
            return;
        }
        catch (OverflowException)
        {
            HostLog.Info("溢出OverflowException");
            RetryRecord(callback);
            return;
        }
        AppConst.miniVersion = fields[0];
        mgr.m_v_d_version = version;
        mgr.m_v_d_md5 = fields[2];
        mgr.m_v_d_game = fields[3];
        DecideVersion(callback);
    }

    private void RetryRecord(Action callback)
    {
        mgr.Progress(PROGRESS_TAG.NotNetwork);
        RetryAfterDelay(callback);
    }

    /// <summary>"100": maintenance for every client; "200": maintenance except for build version 0.0.1; otherwise an older client must reinstall.</summary>
    private void DecideVersion(Action callback)
    {
        var mini = AppConst.miniVersion;
        if (mini == "100" || (mini == "200" && Application.Version != "0.0.1"))
        {
            mgr.Progress(PROGRESS_TAG.UploadLua);
            return;
        }
        if (mini != "200")
        {
            var client = Application.Version + "." + CallNativeUtil.Instance.getBundleVersionCore();
            if (mgr.compareCSharpVersion(client, mini))
            {
                mgr.Progress(PROGRESS_TAG.ReInstall);
                return;
            }
        }
        callback();
    }

    /// <summary>True when localV is older than miniV; see <see cref="UpdateMgr.compareCSharpVersion"/>.</summary>
    public static bool IsOlder(string localV, string miniV)
    {
        XDebug.Log(localV + " ——  " + miniV);
        var local = localV.Split('.');
        var mini = miniV.Split('.');
        for (int i = 0; i < 4; i++)
        {
            long l = VersionPart(local, i), m = VersionPart(mini, i);
            if (l < m) return true;
            if (l > m) return false;
        }
        return false;
    }

    private static long VersionPart(string[] parts, int i)
    {
        if (i >= parts.Length) return 0;
        if (long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out long v)) return v;
        XDebug.LogWarning($"The version part '{parts[i]}' is not a decimal number; it counts as 0.");
        return 0;
    }

    public static IEnumerator ReadLocalRecords(Action<int, VersionList> callback)
    {
        int localVersion = -1;
        string? record = null, list = null;
        FileHandleSample.Instance.readFileString(UpdateFiles.MinVersionRecord, text => record = (string)text);
        yield return new WaitUntil(() => record is not null);
        if (!string.IsNullOrEmpty(record) && TryDecode(record, out var decoded))
        {
            var fields = decoded.Split('|');
            if (fields.Length == 4 && int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) localVersion = v;
        }
        FileHandleSample.Instance.readFileString(UpdateFiles.VersionList, text => list = (string)text);
        yield return new WaitUntil(() => list is not null);
        var localList = new VersionList();
        if (!string.IsNullOrEmpty(record) && !string.IsNullOrEmpty(list))
        {
            try
            {
                localList = VersionList.FromJson(UpdateMgr.binToString(list));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                XDebug.LogWarning("The device's version list does not decode; it counts as empty: " + e.Message);
            }
        }
        callback(localVersion, localList);
    }

    private static bool TryDecode(string code, out string text)
    {
        try
        {
            text = UpdateMgr.binToString(code);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            XDebug.LogWarning("A record on the device does not decode; it counts as absent.");
            text = "";
            return false;
        }
    }

    public void FetchRemoteList(Action<VersionList> callback) =>
        mgr.http_get(AppConst.UpdateResUrl, UpdateFiles.VersionList + mgr.m_v_d_md5, text =>
        {
            if (ReadRemoteList(text) is { } list) callback(list);
            else mgr.Progress(PROGRESS_TAG.NotNetwork);
        }, _ => mgr.Progress(PROGRESS_TAG.NotNetwork));

    /// <summary>The remote list when it decodes, matches the record's digest and parses; otherwise logs why and yields null.</summary>
    private VersionList? ReadRemoteList(string text)
    {
        string json;
        try
        {
            json = UpdateMgr.binToString(text);
        }
        catch (FormatException)
        {
            HostLog.Info("vjbin格式化错误Unable to parse ");
            json = "";
        }
        catch (OverflowException)
        {
            HostLog.Info("vjbin溢出OverflowException");
            json = "";
        }
        if (!string.Equals(Core.Resource.Utils.Md5(json), mgr.m_v_d_md5, StringComparison.OrdinalIgnoreCase))
        {
            XDebug.LogError("The server's version list does not match the digest its record names it by; it is not used.");
            return null;
        }
        try
        {
            return VersionList.FromJson(json);
        }
        catch (FormatException e)
        {
            XDebug.LogError("The server's version list cannot be read: " + e.Message);
            return null;
        }
    }
}
