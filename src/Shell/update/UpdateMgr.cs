using System.Collections;
using Core;
using Core.Resource;
using XHttp;

namespace HotUpdate;

/// <summary>
/// Brings the writable root up to date before the game starts: detects a new installation, fetches
/// the server's minimum-version record, decides whether the client may run, compares the version
/// lists and downloads the changed files through two chains, each file checked by its MD5 and
/// written beside the old one before it replaces it. Progress is saved at checkpoints, and the
/// marker "_updating_tag" stays until every file has arrived, so an interrupted update resumes.
/// The manager holds the update's state and operations as the scripts see them; the work is done by
/// <see cref="UpdateFlow"/> (the steps in order), <see cref="VersionDecision"/> (whether and what to
/// update), <see cref="UpdateDownloader"/> (the download phase) and <see cref="UpdateRequests"/> (one request).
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

    internal readonly UpdateFlow Flow;
    private readonly VersionDecision _decision;
    internal readonly UpdateDownloader Downloader;
    private readonly UpdateRequests _requests;
    private readonly VersionListFile _listFile = new();

    public UpdateMgr()
    {
        Flow = new UpdateFlow(this);
        _decision = new VersionDecision(this);
        Downloader = new UpdateDownloader(this);
        _requests = new UpdateRequests(this);
    }

    public void startUpdate(Action<PROGRESS_TAG, long[]?> onProgressCallBack, Action<PROGRESS_TAG> onCompleteCallBack)
    {
        _onProgressCallBack = onProgressCallBack;
        _onCompleteCallBack = onCompleteCallBack;
        Flow.Start();
    }

    public override void clearInfo()
    {
        newVersionList = new Dictionary<string, VersionItem>();
        updateSizeMap = new Dictionary<string, long>();
        total_file_size = cur_file_size = record_last_file_num = record_last_file_size = 0;
        total_file_num = cur_file_num = request_mvd_times = m_v_d_version = 0;
        Downloader.ForgetFailures();
        _listFile.Forget();
        down_index = -1;
        updateList = null;
        _onProgressCallBack = null;
        _onCompleteCallBack = null;
        m_v_d_all = "";
        m_v_d_md5 = "";
    }

    public void check_install(Action checkCallback) => _decision.CheckInstall(checkCallback);

    public void check_version(Action<bool> checkCallBack) => _decision.CheckVersion(checkCallBack);

    /// <summary>One attempt to fetch the remote minimum-version record; calls back once the client may go on.</summary>
    public void checkRemoteCsharpVersion(Action callback) => _decision.CheckRemoteRecord(callback);

    public void getMVDHttp(Action<string> onSuc, Action<int> onErr) =>
        http_get(AppConst.UpdateResUrl_mvd, UpdateFiles.MinVersionRecord, onSuc, onErr);

    /// <summary>True when localV is older than miniV, comparing up to four dotted numbers (missing ones are 0).
    /// A part that is not a decimal number counts as 0 and is logged.</summary>
    public bool compareCSharpVersion(string localV, string miniV) => VersionDecision.IsOlder(localV, miniV);

    /// <summary>Reads the device's minimum-version record and version list (writable copy first). A record or list
    /// that does not decode counts as absent.</summary>
    public IEnumerator LocalVersion(Action<int, VersionList> callback) => VersionDecision.ReadLocalRecords(callback);

    /// <summary>Fetches the remote version list named by the record's digest. A list that fails to arrive or to
    /// decode reports <see cref="PROGRESS_TAG.NotNetwork"/>, so that the user can retry.</summary>
    public void remoteVersionList(Action<VersionList> callback) => _decision.FetchRemoteList(callback);

    public void update_list(Action updateCallBack) => Downloader.Start(updateCallBack);

    public void next_down(Action updateCallBack) => Downloader.Next(updateCallBack);

    /// <summary>Downloads one file; on a matching digest writes it under its plain path.</summary>
    public void http_down(string uri, VersionItem item, Action onSuccess, Action<DownloadInfo> onError, Action<RequestState, long, long> onProgress) =>
        _requests.Download(uri, item, onSuccess, onError, onProgress);

    /// <summary>One GET of uri + filePath; the body goes to onSuccess as UTF-8 text, the status of a failure to onError.</summary>
    public void http_get(string uri, string filePath, Action<string> onSuccess, Action<int> onError) =>
        _requests.Get(uri, filePath, onSuccess, onError);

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
        if (!_listFile.Save(newVersionList, UpdateFiles.VersionList)) return false;
        if (!isAllOk) return true;
        _listFile.Forget();
        return SaveText(stringTobin(m_v_d_all), UpdateFiles.MinVersionRecord);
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

    internal static bool SaveText(string text, string path) => FileUtil.Save(text.ToCharArray(), path);

    internal void Progress(PROGRESS_TAG tag) => _onProgressCallBack?.Invoke(tag, null);

    internal void Progress(PROGRESS_TAG tag, long a, long b) => _onProgressCallBack?.Invoke(tag, [a, b]);

    internal void Complete() => _onCompleteCallBack?.Invoke(PROGRESS_TAG.UpdateOk);
}
