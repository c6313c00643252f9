using System.Collections;
using Core;
using Engine;

namespace XHttp;

/// <summary>
/// Runs the shell's HTTP requests one at a time, first in first out. Each fixed step it starts the
/// oldest queued request when none is in flight, resumes a GET whose engine request is done, reports
/// progress of the one in flight, and reports it once it has finished; the next request starts in a
/// later step.
/// </summary>
public sealed class HttpRequestManager : PersistentSingleton<HttpRequestManager>
{
    public readonly Queue<RequestState> m_req_queue = new();
    public readonly List<RequestState> m_req_sent = new();

    /// <summary>Read/write time-out of the asynchronous requests, in milliseconds.</summary>
    public int readWriteTimeout = HttpClient.READWRITETIMEOUT;

    protected override void Awake()
    {
        base.Awake();
        HttpTransport.Install();
    }

    /// <summary>The run ends or the manager goes: the requests in flight are aborted, and none is reported.</summary>
    protected override void OnDestroy()
    {
        foreach (var rs in m_req_sent) rs.request?.Abort();
    }

    /// <summary>Queues a GET of uri. The success and error callbacks are required; doingCallback may be absent.</summary>
    public void Get(string uri, SuccessCallback suCallback, ErrorCallback erCallback, DowningCallback? doingCallback, object? userData)
    {
        XDebug.Log("http请求：" + uri);
        Enqueue(uri, "GET", "", suCallback, erCallback, doingCallback, userData, null, null);
    }

    /// <summary>Queues a form POST whose body is "post=" followed by postData, unescaped.</summary>
    public void Post(string uri, string postData, SuccessCallback suCallback, ErrorCallback erCallback, DowningCallback? doingCallback, object? userData) =>
        Enqueue(uri, "POST", "application/x-www-form-urlencoded", suCallback, erCallback, doingCallback, userData, postData, null);

    /// <summary>Queues a POST of the bytes as application/octet-stream.</summary>
    public void Post(string uri, byte[] postBinary, SuccessCallback suCallback, ErrorCallback erCallback, DowningCallback? doingCallback, object? userData) =>
        Enqueue(uri, "POST", "application/octet-stream", suCallback, erCallback, doingCallback, userData, null, postBinary ?? []);

    private void Enqueue(string uri, string method, string contentType, SuccessCallback suCallback, ErrorCallback erCallback,
        DowningCallback? doingCallback, object? userData, string? postData, byte[]? postBinary)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(suCallback);
            ArgumentNullException.ThrowIfNull(erCallback);
            var rs = new RequestState
            {
                request = new HttpRequestDescriptor(new Uri(uri), method, contentType),
                successCallback = suCallback,
                errorCallback = erCallback,
                downingCallback = doingCallback,
                userData = userData,
                postData = postData ?? "",
                postBinary = postBinary,
            };
            Queue(rs);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            XDebug.LogError($"The HTTP request to '{uri}' was dropped: {e.Message}");
        }
    }

    public void Queue(RequestState rs) => m_req_queue.Enqueue(rs);

    public RequestState DeQueue() => m_req_queue.Dequeue();

    public void AddSentRequest(RequestState req) => m_req_sent.Add(req);

    /// <summary>The first finished request, removed from the sent list; null when none has finished.</summary>
    public RequestState? GetFinishRequest()
    {
        for (int i = 0; i < m_req_sent.Count; i++)
        {
            var rs = m_req_sent[i];
            if (!rs.IsFinished) continue;
            m_req_sent.RemoveAt(i);
            return rs;
        }
        return null;
    }

    protected override void FixedUpdate()
    {
        if (m_req_queue.Count > 0 && m_req_sent.Count == 0)
        {
            var rs = DeQueue();
            var client = new HttpClient(readWriteTimeout);
            if (rs.request!.method == "GET") StartGet(client.GetWWW(rs));
            else client.Post(rs);
            AddSentRequest(rs);
        }
        if (m_req_sent.Count > 0)
        {
            AdvanceGet();
            // Seen finished before its progress is taken: every byte a worker added before it finished is reported first.
            bool finished = AnyFinished();
            HandleDowningRequests();
            if (finished) HandleFinishRequest(GetFinishRequest()!);
        }
    }

    /// <summary>
    /// The GET routine of the request in flight. The pump resumes it itself in each fixed step rather than
    /// the frame's routine phase: an engine request is done at the start of a frame, and so its body is
    /// reported in that frame's steps, not one frame later after the routines ran.
    /// </summary>
    private IEnumerator? _get;

    /// <summary>Runs the routine at once up to its first wait, so that wwwResponse is set.</summary>
    private void StartGet(IEnumerator routine)
    {
        _get = routine;
        if (!_get.MoveNext()) _get = null;
    }

    private void AdvanceGet()
    {
        while (_get is not null && _get.Current is not IYieldInstruction { KeepWaiting: true })
            if (!_get.MoveNext()) _get = null;
    }

    private bool AnyFinished()
    {
        foreach (var rs in m_req_sent)
            if (rs.IsFinished) return true;
        return false;
    }

    /// <summary>Reports progress of every started request.</summary>
    public void HandleDowningRequests()
    {
        for (int i = 0; i < m_req_sent.Count; i++)
        {
            var rs = m_req_sent[i];
            if (rs.wwwResponse is not null && rs.downingCallback is not null)
            {
                rs.downingCallback(rs, rs.downSize, rs.bytes.Count, rs.totalSize);
                rs.TakeDownSize();
            }
            else
            {
                int down = rs.TakeDownSize();
                if (down > 0)
                    rs.downingCallback?.Invoke(rs, down, rs.bytes.Count, rs.response?.Content.Headers.ContentLength ?? -1);
            }
        }
    }

    /// <summary>Releases the engine request and calls the success or the error callback; then drops the state.</summary>
    public void HandleFinishRequest(RequestState rs)
    {
        rs.wwwResponse = null;
        try
        {
            if (rs.status == 200) rs.successCallback!(rs);
            else rs.errorCallback!(rs);
        }
        finally
        {
            rs.Dispose();
        }
    }
}
