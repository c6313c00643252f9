using System.Text;
using Core.Resource;
using HotUpdate;
using Scripting;
using XHttp;

/// <summary>
/// The scripts' HTTP requests. Each function queues one request to uri + filePath on the request
/// manager; its outcome is reported to the script globals named by the caller, looked up when the
/// request ends. An absent or empty name means that no call is made.
/// </summary>
[ScriptExport]
public static class XHttpWaper
{
    /// <summary>GET; the body reaches onSuccessStr as text, a failure reaches onErrorStr as (status, errStr).</summary>
    public static void request_get(string uri, string filePath, string onSuccessStr, string onErrorStr)
    {
        XDebug.Log("http请求 get ：" + uri + ", " + filePath);
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        HttpRequestManager.Instance.Get(info.url, OnRequestSuccess, OnRequestError, null, info);
    }

    /// <summary>Form POST of "post=" + postData; the answer reaches onSuccessStr as text.</summary>
    public static void request_post(string uri, string filePath, string onSuccessStr, string onErrorStr, string postData)
    {
        XDebug.Log("http请求 post ：" + uri + ", " + filePath);
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        HttpRequestManager.Instance.Post(info.url, postData, OnRequestSuccess, OnRequestError, null, info);
    }

    /// <summary>Binary POST; the answer reaches onSuccessStr as a byte string.</summary>
    public static void request_post_binary(string uri, string filePath, string onSuccessStr, string onErrorStr, byte[] postBinary)
    {
        XDebug.Log("http请求 post binary：" + uri + ", " + filePath);
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        HttpRequestManager.Instance.Post(info.url, postBinary, OnRequestSuccess, OnRequestError, null, info);
    }

    /// <summary>GET saved as the file filePath under the writable root; onDowning gets filePath at every step while it runs,
    /// onSuccessStr whether the file was saved.</summary>
    public static void down(string uri, string filePath, string onSuccessStr, string onErrorStr, string onDowning)
    {
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        info.onDowningStr = onDowning;
        HttpRequestManager.Instance.Get(info.url, OnDownSuccess, OnDownError, OnDowning, info);
    }

    private static DownloadInfo Info(string uri, string filePath, string onSuccessStr, string onErrorStr) => new()
    {
        uri = uri,
        filePath = filePath,
        url = uri + filePath,
        onDownSuccessStr = onSuccessStr,
        onDownErrorStr = onErrorStr,
    };

    internal static void OnRequestSuccess(RequestState req)
    {
        var info = (DownloadInfo)req.userData!;
        var body = req.bytes.ToArray();
        Call(info.onDownSuccessStr, req.postBinary is not null ? body : Utf8Text(body));
    }

    /// <summary>UTF-8 text with a leading byte-order mark removed.</summary>
    private static string Utf8Text(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public static void OnRequestError(RequestState req)
    {
        var info = (DownloadInfo)req.userData!;
        Call(info.onDownErrorStr, req.status, req.errStr);
    }

    public static void OnDownSuccess(RequestState req)
    {
        var info = (DownloadInfo)req.userData!;
        var body = req.bytes.Segment;
        var stream = new MemoryStream(body.Array!, body.Offset, body.Count, writable: false, publiclyVisible: true);
        req.bytes.Clear();
        bool saved = FileUtil.Save(stream, info.filePath);
        stream.Close();
        Call(info.onDownSuccessStr, saved);
    }

    public static void OnDowning(RequestState req, int down, long current, long total)
    {
        var info = (DownloadInfo)req.userData!;
        Call(info.onDowningStr, info.filePath);
    }

    public static void OnDownError(RequestState req)
    {
        var info = (DownloadInfo)req.userData!;
        Call(info.onDownErrorStr, req.status, req.errStr);
    }

    private static void Call(string name, params object?[] args)
    {
        if (string.IsNullOrEmpty(name)) return;
        LuaEnvSingleton.Instance.CallGlobal(name, args);
    }
}
