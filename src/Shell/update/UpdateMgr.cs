using System.Collections;
using System.Globalization;
using System.Text;
using Core;
using Core.Resource;
using Engine;
using XHttp;

namespace HotUpdate;

/// <summary>
/// Brings the writable root up to date before the game starts: detects a new installation, fetches
/// the server's minimum-version record, decides whether the client may run, compares the version
/// lists and downloads the changed files through two chains, each file checked by its MD5 and
/// written beside the old one before it replaces it. Progress is saved at checkpoints, and the
/// marker "_updating_tag" stays until every file has arrived, so an interrupted update resumes.
/// </summary>
public sealed class UpdateMgr : PersistentSingleton<UpdateMgr>
{
    public int DOWN_CHANEL_MAX = 2;
    public Dictionary<string, VersionItem> newVersionList = new();
    public int total_file_num;
    public int cur_file_num;
    public long total_file_size;
    public long cur_file_size;
    public long record_last_file_num;
    public long record_last_file_size;
    public int MAX_REQUEST_MVD_TIMES = 3;
    public int request_mvd_times;
    public int down_index = -1;
    public List<VersionItem>? updateList;
    public Dictionary<string, long> updateSizeMap = new();
    public Action<PROGRESS_TAG, long[]?>? _onProgressCallBack;
    public Action<PROGRESS_TAG>? _onCompleteCallBack;
    public string m_v_d_all = "";
    public int m_v_d_version;
    public string m_v_d_md5 = "";
    public string m_v_d_game = "";

    /// <summary>Files of this run that failed (transport, digest, unsafe path or write).</summary>
    private int failed_file_num;

    /// <summary>Counts calls of <see cref="startUpdate"/>; an answer to an attempt of an earlier flow ends that flow.</summary>
    private int _flow;

    private readonly ScriptSignatureCheck _scriptCheck = new();

    /// <summary>
    /// Seconds per fixed step while files download. The request manager starts one request a step and
    /// reports it in a later one, so at the engine's usual rate many small files wait on the steps,
    /// not on the network; a 30-frame-a-second frame then runs the most steps the engine allows.
    /// </summary>
    private const float DownloadFixedDeltaTime = 1f / 240;

    /// <summary>The fixed step in force before the download phase, put back when it ends.</summary>
    private float? _usualFixedDeltaTime;

    private const long CheckpointBytes = 5 * 1024 * 1024;
    private const int CheckpointFiles = 20;
    private const long NearEndBytes = 1024 * 1024;
    private const int NearEndFiles = 5;

    public void startUpdate(Action<PROGRESS_TAG, long[]?> onProgressCallBack, Action<PROGRESS_TAG> onCompleteCallBack)
    {
        _onProgressCallBack = onProgressCallBack;
        _onCompleteCallBack = onCompleteCallBack;
        _flow++;
        check_install(() =>
        {
            Progress(PROGRESS_TAG.CheckVersioning);
            check_version(needUpdate =>
            {
                if (!needUpdate)
                {
                    XDebug.Log("不需要更新。。。");
                    if (FinishInterruptedUpdate()) Complete();
                    return;
                }
                Progress(PROGRESS_TAG.UpdateListing);
                SaveText(UpdateFiles.UpdatingMarkerText, UpdateFiles.UpdatingMarker);
                update_list(OnAllFilesDone);
            });
        });
    }

    public override void clearInfo()
    {
        newVersionList = new Dictionary<string, VersionItem>();
        updateSizeMap = new Dictionary<string, long>();
        total_file_size = cur_file_size = record_last_file_num = record_last_file_size = 0;
        total_file_num = cur_file_num = request_mvd_times = m_v_d_version = 0;
        failed_file_num = 0;
        down_index = -1;
        updateList = null;
        _onProgressCallBack = null;
        _onCompleteCallBack = null;
        m_v_d_all = "";
        m_v_d_md5 = "";
    }

    // ---- Step 1: install check ----

    public void check_install(Action checkCallback)
    {
        var files = FileHandleSample.Instance;
        files.readFileStringAboutReadOnly(UpdateFiles.MinVersionRecord, shipped =>
        {
            var ver = (string)shipped;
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
        });
    }

    /// <summary>The application was installed or replaced: downloads of an older installation are dropped.</summary>
    private static void WipeUpdate(string shippedRecord)
    {
        foreach (var dir in UpdateFiles.WipedDirectories) FileUtil.deleteDirs(dir);
        FileUtil.Fremove(UpdateFiles.UpdatingMarker);
        SaveText(shippedRecord, UpdateFiles.InstallMarker);
    }

    // ---- Steps 3 to 5: version check, local records, remote list ----

    public void check_version(Action<bool> checkCallBack)
    {
        checkRemoteCsharpVersion(() => StartRoutine(LocalVersion((localVersion, localList) =>
        {
            if (localVersion == m_v_d_version)
            {
                checkCallBack(false);
                return;
            }
            remoteVersionList(remoteList =>
            {
                updateList = compare_version_list(remoteList, localList);
                checkCallBack(updateList.Count > 0);
            });
        })));
    }

    /// <summary>One attempt to fetch the remote minimum-version record; calls back once the client may go on.</summary>
    public void checkRemoteCsharpVersion(Action callback)
    {
        request_mvd_times++;
        bool updating = FileUtil.FileExist(UpdateFiles.UpdatingMarker, FileUtil.DirectoryType.WritePath);
        XDebug.Log("新热更新逻辑1：" + request_mvd_times + "   " + (updating ? "True" : "False"));
        if (request_mvd_times == MAX_REQUEST_MVD_TIMES && !updating)
        {
            // No update is pending: the game starts with what the device holds.
            XDebug.Log("新热更新逻辑2：" + request_mvd_times);
            Complete();
            return;
        }
        XDebug.Log("新热更新逻辑3：" + request_mvd_times);
        // The retry screen starts a new flow while this one may still be retrying: only the newest goes on.
        int flow = _flow;
        getMVDHttp(raw =>
        {
            if (flow == _flow) OnRemoteRecord(raw, callback);
        }, status =>
        {
            if (flow != _flow) return;
            HostLog.Info("m_v_d:::" + status);
            if (request_mvd_times > MAX_REQUEST_MVD_TIMES) Progress(PROGRESS_TAG.NotNetwork);
            checkRemoteCsharpVersion(callback);
        });
    }

    public void getMVDHttp(Action<string> onSuc, Action<int> onErr) =>
        http_get(AppConst.UpdateResUrl_mvd, UpdateFiles.MinVersionRecord, onSuc, onErr);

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
            var decoded = binToString(raw);
            XDebug.Log("最需求低版本22222222：：：：：" + decoded);
            fields = decoded.Split('|');
            if (fields.Length != 4 || fields[3] != UpdateFiles.GameIdentifier)
            {
                RetryRecord(callback);
                return;
            }
            version = int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            m_v_d_all = decoded;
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
        m_v_d_version = version;
        m_v_d_md5 = fields[2];
        m_v_d_game = fields[3];
        DecideVersion(callback);
    }

    private void RetryRecord(Action callback)
    {
        Progress(PROGRESS_TAG.NotNetwork);
        checkRemoteCsharpVersion(callback);
    }

    /// <summary>"100": maintenance for every client; "200": maintenance except for build version 0.0.1; otherwise an older client must reinstall.</summary>
    private void DecideVersion(Action callback)
    {
        var mini = AppConst.miniVersion;
        if (mini == "100" || (mini == "200" && Application.Version != "0.0.1"))
        {
            Progress(PROGRESS_TAG.UploadLua);
            return;
        }
        if (mini != "200")
        {
            var client = Application.Version + "." + CallNativeUtil.Instance.getBundleVersionCore();
            if (compareCSharpVersion(client, mini))
            {
                Progress(PROGRESS_TAG.ReInstall);
                return;
            }
        }
        callback();
    }

    /// <summary>True when localV is older than miniV, comparing up to four dotted numbers (missing ones are 0).
    /// A part that is not a decimal number counts as 0 and is logged.</summary>
    public bool compareCSharpVersion(string localV, string miniV)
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

    /// <summary>Reads the device's minimum-version record and version list (writable copy first). A record or list
    /// that does not decode counts as absent.</summary>
    public IEnumerator LocalVersion(Action<int, VersionList> callback)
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
                localList = VersionList.FromJson(binToString(list));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                XDebug.LogWarning("The device's version list does not decode; it counts as empty: " + e.Message);
            }
        }
        callback(localVersion, localList);
    }

    /// <summary>Fetches the remote version list named by the record's digest. A list that fails to arrive or to
    /// decode reports <see cref="PROGRESS_TAG.NotNetwork"/>, so that the user can retry.</summary>
    public void remoteVersionList(Action<VersionList> callback)
    {
        http_get(AppConst.UpdateResUrl, UpdateFiles.VersionList + m_v_d_md5, text =>
        {
            string json;
            try
            {
                json = binToString(text);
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
            if (!string.Equals(Core.Resource.Utils.Md5(json), m_v_d_md5, StringComparison.OrdinalIgnoreCase))
            {
                XDebug.LogError("The server's version list does not match the digest its record names it by; it is not used.");
                Progress(PROGRESS_TAG.NotNetwork);
                return;
            }
            VersionList list;
            try
            {
                list = VersionList.FromJson(json);
            }
            catch (FormatException e)
            {
                XDebug.LogError("The server's version list cannot be read: " + e.Message);
                Progress(PROGRESS_TAG.NotNetwork);
                return;
            }
            callback(list);
        }, _ => Progress(PROGRESS_TAG.NotNetwork));
    }

    // ---- Steps 7 and 8: downloading ----

    public void update_list(Action updateCallBack)
    {
        var list = updateList!;
        StartDownloadPhase();
        _usualFixedDeltaTime ??= Time.FixedDeltaTime;
        Time.FixedDeltaTime = Math.Min(Time.FixedDeltaTime, DownloadFixedDeltaTime);
        total_file_num = list.Count;
        long size = 0;
        foreach (var item in list) size += item.s;
        total_file_size += size;
        XDebug.Log("需要更新，数量:" + total_file_num + "  ，大小：" + size);
        for (int i = 0; i < DOWN_CHANEL_MAX; i++) next_down(updateCallBack);
    }

    /// <summary>
    /// A download phase counts only its own files: a phase that ended with failures leaves its counters
    /// behind, and the retry's list holds just the files still missing.
    /// </summary>
    private void StartDownloadPhase()
    {
        down_index = -1;
        cur_file_num = failed_file_num = 0;
        total_file_size = cur_file_size = record_last_file_num = record_last_file_size = 0;
        updateSizeMap.Clear();
    }

    public void next_down(Action updateCallBack)
    {
        down_index++;
        if (down_index >= total_file_num)
        {
            XDebug.Log("已经下载完了down_index：" + down_index + "  -  total_file_num：" + total_file_num);
            return;
        }
        Progress(PROGRESS_TAG.UpdateListing, cur_file_num, total_file_num);
        var item = updateList![down_index];
        if (!UpdateFiles.IsAllowedStoredName(UpdateFiles.StoredName(item.n, item.m)))
        {
            XDebug.LogError("The version list names a file outside the data folder or one of the update's own records; it is not downloaded: " + item.n);
            OnFileFailed(item, updateCallBack);
            return;
        }
        http_down(AppConst.UpdateResUrl, item,
            () => OnFileSucceeded(item, updateCallBack),
            _ => OnFileFailed(item, updateCallBack),
            (_, current, _) => OnFileProgress(item, current));
    }

    private void OnFileSucceeded(VersionItem item, Action updateCallBack)
    {
        newVersionList[item.n] = item;
        cur_file_num++;
        Progress(PROGRESS_TAG.UpdateListing, cur_file_num, total_file_num);
        if (cur_file_num == total_file_num)
        {
            XDebug.Log("全部资源更新完成！");
            updateCallBack();
            return;
        }
        bool last = AllFilesHandled;
        ApplyCheckpointRule();
        next_down(updateCallBack);
        if (last) EndWithFailures();
    }

    private void OnFileFailed(VersionItem item, Action updateCallBack)
    {
        failed_file_num++;
        if (updateSizeMap.Remove(item.n, out long reported) && reported != 0)
        {
            cur_file_size -= reported;
            Progress(PROGRESS_TAG.UpdatePregress, cur_file_size, total_file_size);
        }
        bool last = AllFilesHandled;
        next_down(updateCallBack);
        XDebug.LogError("更新文件失败：" + item.n);
        if (last) EndWithFailures();
    }

    /// <summary>Every file has had its turn (the one just handled was the last), and some failed.</summary>
    private bool AllFilesHandled => failed_file_num > 0 && cur_file_num + failed_file_num == total_file_num;

    /// <summary>Keeps what arrived and lets the user retry; the marker stays, so the next run resumes with the missing files.</summary>
    private void EndWithFailures()
    {
        EndDownloadPhase();
        XDebug.LogWarning($"{failed_file_num} of {total_file_num} files did not arrive; the update stops and can be retried.");
        saveChangeNewVersionList(false);
        Progress(PROGRESS_TAG.NotNetwork);
    }

    private void EndDownloadPhase()
    {
        if (_usualFixedDeltaTime is not { } usual) return;
        Time.FixedDeltaTime = usual;
        _usualFixedDeltaTime = null;
    }

    private void OnFileProgress(VersionItem item, long current)
    {
        updateSizeMap.TryGetValue(item.n, out long previous);
        updateSizeMap[item.n] = current;
        cur_file_size += current - previous;
        Progress(PROGRESS_TAG.UpdatePregress, cur_file_size, total_file_size);
    }

    /// <summary>Saves the list every 5 MiB or 20 files, but not near the end, where the final save follows soon.</summary>
    private void ApplyCheckpointRule()
    {
        bool farFromEnd = total_file_num - cur_file_num > NearEndFiles || total_file_size - cur_file_size > NearEndBytes;
        long bytesSince = cur_file_size - record_last_file_size;
        long filesSince = cur_file_num - record_last_file_num;
        if (!farFromEnd || (bytesSince < CheckpointBytes && filesSince < CheckpointFiles)) return;
        XDebug.Log("cur_file_size - record_last_file_size :" + bytesSince / 1048576);
        XDebug.Log("cur_file_num - record_last_file_num :" + filesSince);
        record_last_file_size = cur_file_size;
        record_last_file_num = cur_file_num;
        saveChangeNewVersionList(false);
    }

    private void OnAllFilesDone()
    {
        EndDownloadPhase();
        if (!SaveFinalRecords()) return;
        FileUtil.Fremove(UpdateFiles.UpdatingMarker);
        Complete();
    }

    /// <summary>Writes the final list and record; when either cannot be written the update is not complete: the marker
    /// stays and the user can retry.</summary>
    private bool SaveFinalRecords()
    {
        if (saveChangeNewVersionList(true)) return true;
        XDebug.LogError("The update's records could not be written to the data folder; the update stops and can be retried.");
        Progress(PROGRESS_TAG.NotNetwork);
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
        if (updateList is not null && !SaveFinalRecords()) return false;
        FileUtil.Fremove(UpdateFiles.UpdatingMarker);
        return true;
    }

    /// <summary>Downloads one file; on a matching digest writes it under its plain path.</summary>
    public void http_down(string uri, VersionItem item, Action onSuccess, Action<DownloadInfo> onError, Action<RequestState, long, long> onProgress)
    {
        var info = new DownloadInfo
        {
            uri = uri,
            md5 = item.m,
            filePath = item.n,
            url = uri + UpdateFiles.ServerName(item),
            contentSize = item.s,
        };
        Request(info.url, info, rs =>
        {
            var body = rs.bytes.Segment;
            using var stream = new MemoryStream(body.Array!, body.Offset, body.Count, writable: false, publiclyVisible: true);
            rs.bytes.Clear();
            if (Core.Resource.Utils.Md5(stream) != info.md5)
            {
                HostLog.Info("下载文件被破坏:" + info.filePath);
                onError(info);
                return;
            }
            stream.Position = 0;
            var storedName = UpdateFiles.StoredName(info.filePath, info.md5);
            // A script that fails its signature would stop every later boot: it has not arrived.
            if (ScriptSignatureCheck.IsScript(storedName) && !_scriptCheck.IsValid(storedName, body))
            {
                onError(info);
                return;
            }
            // A file that cannot be written has not arrived: counting it would mark stale content as current.
            if (!FileUtil.Save(stream, storedName))
            {
                onError(info);
                return;
            }
            onSuccess();
        }, _ =>
        {
            HostLog.Info("下载失败:" + info.filePath);
            onError(info);
        }, (rs, _, _, _) =>
        {
            // A request that failed brought nothing: its progress does not count.
            float p = rs.wwwResponse is { Error: null } www ? www.Progress : 0f;
            onProgress(rs, Math.Min(info.contentSize, (long)(p * info.contentSize)), info.contentSize);
        });
    }

    /// <summary>One GET of uri + filePath; the body goes to onSuccess as UTF-8 text, the status of a failure to onError.</summary>
    public void http_get(string uri, string filePath, Action<string> onSuccess, Action<int> onError)
    {
        var info = new DownloadInfo { uri = uri, filePath = filePath, url = uri + filePath };
        Request(info.url, info, rs => onSuccess(Encoding.UTF8.GetString(rs.bytes.Segment)), rs =>
        {
            XDebug.Log("下载失败" + filePath + "   错误状态：" + rs.status + " ");
            onError(rs.status);
        }, null);
    }

    /// <summary>Queues a GET with the time suffix. A URL that cannot be requested fails in the next frame
    /// (not at once, so that a retry loop cannot recurse), as a request that could not start.</summary>
    private void Request(string url, DownloadInfo info, SuccessCallback onSuccess, ErrorCallback onError, DowningCallback? onProgress)
    {
        var full = url + getUrlTimeVersion();
        if (!Uri.TryCreate(full, UriKind.Absolute, out _))
        {
            XDebug.LogError($"The update address '{url}' is not a URL; check the update server setting.");
            StartRoutine(FailNextFrame(onError, info));
            return;
        }
        HttpRequestManager.Instance.Get(full, onSuccess, onError, onProgress, info);
    }

    private static IEnumerator FailNextFrame(ErrorCallback onError, DownloadInfo info)
    {
        yield return null;
        onError(new RequestState { status = 400, errStr = "not a URL: " + info.url, userData = info });
    }

    // ---- Records ----

    /// <summary>Yields the files of the remote list that the local list lacks or holds with another digest;
    /// the local list plus nothing else becomes the list being updated.</summary>
    public List<VersionItem> compare_version_list(VersionList r_list, VersionList l_list)
    {
        var local = new Dictionary<string, VersionItem>();
        foreach (var item in l_list.version_list) local[item.n] = item;
        var changed = new List<VersionItem>();
        foreach (var item in r_list.version_list)
            if (!local.TryGetValue(item.n, out var have) || have.m != item.m) changed.Add(item);
        newVersionList = local;
        return changed;
    }

    /// <summary>Writes the list being updated; when the update is complete also the accepted minimum-version record.
    /// False when a record could not be written.</summary>
    public bool saveChangeNewVersionList(bool isAllOk)
    {
        var list = new VersionList { version_list = newVersionList.Values.ToArray() };
        if (!SaveText(stringTobin(list.ToJson()), UpdateFiles.VersionList)) return false;
        return !isAllOk || SaveText(stringTobin(m_v_d_all), UpdateFiles.MinVersionRecord);
    }

    /// <summary>
    /// A file of the writable root failed at boot (a script whose signature does not hold): removes it and
    /// its entry from the device's list, drops the device's record so that the next start compares the
    /// lists again, and marks the update unfinished, so that the next start downloads the file again.
    /// </summary>
    public static void DiscardBrokenFile(string storedName)
    {
        FileUtil.Fremove(storedName);
        var listPath = FileUtil.GetWritePath(UpdateFiles.VersionList);
        if (File.Exists(listPath))
        {
            try
            {
                var list = VersionList.FromJson(binToString(File.ReadAllText(listPath)));
                list.version_list = list.version_list.Where(i => UpdateFiles.StoredName(i.n, i.m) != storedName).ToArray();
                SaveText(stringTobin(list.ToJson()), UpdateFiles.VersionList);
            }
            catch (Exception e) when (e is FormatException or OverflowException or IOException)
            {
                FileUtil.Fremove(UpdateFiles.VersionList);
            }
        }
        FileUtil.Fremove(UpdateFiles.MinVersionRecord);
        SaveText(UpdateFiles.UpdatingMarkerText, UpdateFiles.UpdatingMarker);
        XDebug.LogWarning(storedName + " in the data folder is broken and was removed; the next start downloads it again.");
    }

    public static string stringTobin(string str) => DecimalCode.Encode(str);

    public static string binToString(string binStr) => DecimalCode.Decode(binStr);

    public static string getUrlTimeVersion() => UpdateFiles.TimeSuffix(DateTime.Now);

    private static bool TryDecode(string code, out string text)
    {
        try
        {
            text = binToString(code);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            XDebug.LogWarning("A record on the device does not decode; it counts as absent.");
            text = "";
            return false;
        }
    }

    private static bool SaveText(string text, string path) => FileUtil.Save(text.ToCharArray(), path);

    private void Progress(PROGRESS_TAG tag) => _onProgressCallBack?.Invoke(tag, null);

    private void Progress(PROGRESS_TAG tag, long a, long b) => _onProgressCallBack?.Invoke(tag, [a, b]);

    private void Complete() => _onCompleteCallBack?.Invoke(PROGRESS_TAG.UpdateOk);
}
