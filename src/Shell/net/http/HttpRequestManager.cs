using System.Collections;
using System.Diagnostics;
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

    /// <summary>
    /// Share of each frame's interval (0 to 1, from the frame's first fixed step) in which a fixed step may wait
    /// for the GET in flight to end, so that the next can start in the following step of the same frame; 0, the
    /// default, never waits. A fast server then serves many requests a frame instead of one.
    /// </summary>
    public float frameShareToWait;

    private int _waitFrame = -1;
    private long _waitDeadline;

    protected override void Awake()
    {
        base.Awake();
        HttpTransport.Install();
    }

    /// <summary>The run ends or the manager goes: the requests in flight are aborted, and none is reported.</summary>
    protected override void OnDestroy()
    {
        // An abort can end a request at once, and its ending takes it off the list: the list is walked as it was.
        foreach (var rs in m_req_sent.ToArray()) rs.request?.Abort();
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
            if (_get is not null && WaitForGet()) AdvanceGet();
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

    /// <summary>Waits for the engine request of the GET in flight while the frame's share allows; true when it ended.</summary>
    private bool WaitForGet()
    {
        if (frameShareToWait <= 0 || m_req_sent[0].wwwResponse is not { IsDone: false } www) return false;
        long now = Stopwatch.GetTimestamp();
        if (_waitFrame != Time.FrameCount)
        {
            _waitFrame = Time.FrameCount;
            double interval = 1.0 / (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);
            _waitDeadline = now + (long)(Math.Min(frameShareToWait, 1f) * interval * Stopwatch.Frequency);
        }
        if (now >= _waitDeadline) return false;
        return www.Wait(Stopwatch.GetElapsedTime(now, _waitDeadline));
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
