using System.Collections;
using System.Text;
using Core.Resource;
using Engine;
using XHttp;

namespace HotUpdate;

/// <summary>
/// One request of the update through the HTTP request manager: a record as text, or one file checked by its
/// digest (and a script by its signature) before it is written under its plain path.
/// </summary>
internal sealed class UpdateRequests(UpdateMgr mgr)
{
    private readonly ScriptSignatureCheck _scriptCheck = new();

    public void Download(string uri, VersionItem item, Action onSuccess, Action<DownloadInfo> onError, Action<RequestState, long, long> onProgress)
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
            if (Store(info, rs)) onSuccess();
            else onError(info);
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

    /// <summary>Writes the received file when its digest and (for a script) its signature hold; false when it has not arrived.</summary>
    private bool Store(DownloadInfo info, RequestState rs)
    {
        var body = rs.bytes.Segment;
        using var stream = new MemoryStream(body.Array!, body.Offset, body.Count, writable: false, publiclyVisible: true);
        rs.bytes.Clear();
        if (Core.Resource.Utils.Md5(stream) != info.md5)
        {
            HostLog.Info("下载文件被破坏:" + info.filePath);
            return false;
        }
        stream.Position = 0;
        var storedName = UpdateFiles.StoredName(info.filePath, info.md5);
        // A script that fails its signature would stop every later boot: it has not arrived.
        if (ScriptSignatureCheck.IsScript(storedName) && !_scriptCheck.IsValid(storedName, body)) return false;
        // A file that cannot be written has not arrived: counting it would mark stale content as current.
        return FileUtil.Save(stream, storedName);
    }

    public void Get(string uri, string filePath, Action<string> onSuccess, Action<int> onError)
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
        var full = url + UpdateMgr.getUrlTimeVersion();
        if (!Uri.TryCreate(full, UriKind.Absolute, out _))
        {
            XDebug.LogError($"The update address '{url}' is not a URL; check the update server setting.");
            mgr.StartRoutine(FailNextFrame(onError, info));
            return;
        }
        HttpRequestManager.Instance.Get(full, onSuccess, onError, onProgress, info);
    }

    private static IEnumerator FailNextFrame(ErrorCallback onError, DownloadInfo info)
    {
        yield return null;
        onError(new RequestState { status = 400, errStr = "not a URL: " + info.url, userData = info });
    }
}
