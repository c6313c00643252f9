using System.Collections;
using System.Text;
using Engine;
using NetHttp = System.Net.Http;

namespace XHttp;

/// <summary>
/// Carries out one request: a GET through the engine's frame-driven web request (<see cref="GetWWW"/>),
/// or an asynchronous request whose completions run on worker threads and end by setting the state's
/// finish flag (<see cref="Post"/>, <see cref="Get"/>). The manager makes a new client for each request.
/// </summary>
public sealed class HttpClient
{
    /// <summary>Time-out of connecting, in milliseconds.</summary>
    public const int TIMEOUT = 5000;

    /// <summary>Time-out of each read or write, and of the wait for the response, in milliseconds.</summary>
    public const int READWRITETIMEOUT = 15000;

    /// <summary>Size of a request's read buffer, in bytes.</summary>
    public const int BUFFER_SIZE = 1024;

    private readonly int _readWriteTimeout;
    private Stream? _body;

    /// <param name="readWriteTimeout">Time-out of each read or write and of the wait for the response, in milliseconds.</param>
    public HttpClient(int readWriteTimeout = READWRITETIMEOUT) => _readWriteTimeout = readWriteTimeout;

    /// <summary>A routine the manager runs over frames: the request through the engine's web request.</summary>
    public IEnumerator GetWWW(RequestState rs)
    {
        var url = rs.request!.uri.OriginalString;
        XDebug.Log("[HttpClient GetWWW] request: " + url);
        if (rs.request.method == "GET")
        {
            var www = WebRequest.Get(url);
            rs.wwwResponse = www;
            yield return www;
            if (www.Error is not null)
            {
                FailWWW(rs, www.Error, url);
                yield break;
            }
            rs.bytes.AddWhole(www.Bytes);
            if (rs.downingCallback is not null)
            {
                rs.totalSize = rs.bytes.Count;
                rs.downSize = rs.totalSize;
            }
            rs.Finish(200);
        }
        else
        {
            // The engine's web request only reads; a post given to this routine is sent whole and waited for.
            var content = rs.postBinary is not null
                ? new NetHttp.ByteArrayContent(rs.postBinary) { Headers = { { "Content-Type", "application/octet-stream" } } }
                : (NetHttp.HttpContent)new NetHttp.FormUrlEncodedContent([new("key", rs.postData)]);
            var post = HttpTransport.Client.PostAsync(url, content);
            yield return new WaitUntil(() => post.IsCompleted);
            string? error = post.IsCompletedSuccessfully
                ? post.Result.IsSuccessStatusCode ? null : $"HTTP/1.1 {(int)post.Result.StatusCode} {post.Result.ReasonPhrase}"
                : HttpTransport.FullText(post.Exception!.GetBaseException());
            if (error is not null)
            {
                FailWWW(rs, error, url);
                yield break;
            }
            var read = post.Result.Content.ReadAsByteArrayAsync();
            yield return new WaitUntil(() => read.IsCompleted);
            if (!read.IsCompletedSuccessfully)
            {
                FailWWW(rs, HttpTransport.FullText(read.Exception!.GetBaseException()), url);
                yield break;
            }
            rs.bytes.AddWhole(read.Result);
            rs.Finish(200);
        }
    }

    private static void FailWWW(RequestState rs, string error, string url)
    {
        rs.errStr = error;
        XDebug.LogError("[HttpClient GetWWW] errorMessage:" + error + ", path:" + url);
        rs.Finish(403);
    }

    /// <summary>An asynchronous GET with the time-outs and response handling of <see cref="Post"/>.</summary>
    public void Get(RequestState rs)
    {
        XDebug.Log("[HttpClient Get] request: " + rs.request!.uri.OriginalString);
        try
        {
            SetTimeouts(rs);
            Send(rs, new NetHttp.HttpRequestMessage(NetHttp.HttpMethod.Get, rs.request.uri));
        }
        catch (Exception e)
        {
            FailStart(rs, "[HttpClient Get] Exception: ", e);
        }
    }

    /// <summary>An asynchronous POST: the body is written on a worker thread, then the response is read in 1024-byte pieces.</summary>
    public void Post(RequestState rs)
    {
        try
        {
            SetTimeouts(rs);
            Task.Run(() => GetRequestStreamCallback(rs));
        }
        catch (Exception e)
        {
            FailStart(rs, "[HttpClient Post] Exception: ", e);
        }
    }

    private void SetTimeouts(RequestState rs)
    {
        rs.request!.timeout = TIMEOUT;
        rs.request.readWriteTimeout = _readWriteTimeout;
    }

    /// <summary>Worker thread: builds and sends the body, then waits for the response.</summary>
    public void GetRequestStreamCallback(RequestState rs)
    {
        try
        {
            var body = rs.postBinary ?? Encoding.UTF8.GetBytes(string.Format("{0}={1}", "post", rs.postData));
            var message = new NetHttp.HttpRequestMessage(NetHttp.HttpMethod.Post, rs.request!.uri)
            {
                Content = new NetHttp.ByteArrayContent(body) { Headers = { { "Content-Type", rs.request.contentType } } },
            };
            Send(rs, message);
        }
        catch (Exception e)
        {
            FailStart(rs, "[HttpClient GetRequestStreamCallback] Exception: ", e);
        }
    }

    /// <summary>Starts the request and a one-shot wait on its response, limited to the read/write time-out.</summary>
    private void Send(RequestState rs, NetHttp.HttpRequestMessage message)
    {
        var pending = HttpTransport.Client.SendAsync(message, NetHttp.HttpCompletionOption.ResponseHeadersRead, rs.request!.aborted);
        Task.WhenAny(pending, Task.Delay(rs.request.readWriteTimeout)).ContinueWith(
            done => TimeoutCallback(rs, done.Result != pending), TaskScheduler.Default);
        pending.ContinueWith(RespCallback, rs, TaskScheduler.Default);
    }

    private static void FailStart(RequestState rs, string prefix, Exception e)
    {
        var text = HttpTransport.FullText(e);
        XDebug.LogError(prefix + text);
        rs.errStr = text;
        rs.Finish(400);
    }

    /// <summary>Worker thread: the response wait ended. A time-out marks the state and aborts the request.</summary>
    public void TimeoutCallback(RequestState rs, bool timedOut)
    {
        if (!timedOut) return;
        rs.timeOut = true;
        rs.request!.Abort();
    }

    /// <summary>Worker thread: the response headers arrived, or the request failed.</summary>
    public void RespCallback(Task<NetHttp.HttpResponseMessage> pending, object? state)
    {
        var rs = (RequestState)state!;
        if (pending.IsCompletedSuccessfully)
        {
            var response = pending.Result;
            rs.response = response;
            if (response.IsSuccessStatusCode)
            {
                try
                {
                    _body = response.Content.ReadAsStream(rs.request!.aborted);
                    BeginRead(rs);
                }
                catch (Exception e)
                {
                    FailRead(rs, e);
                }
                return;
            }
            // Like a protocol failure that carries its response: the status is the server's.
            int code = (int)response.StatusCode;
            FailResponse(rs, code, $"The remote server returned an error: ({code}) {response.ReasonPhrase}.");
            return;
        }
        var failure = pending.Exception?.GetBaseException() ?? new TaskCanceledException();
        int status = rs.timeOut || failure is OperationCanceledException or TimeoutException ? 408
            : failure is NetHttp.HttpRequestException { StatusCode: { } answered } ? (int)answered
            : 500; // a connection failure, and every other failure without an answer
        FailResponse(rs, status, HttpTransport.FullText(failure));
    }

    private static void FailResponse(RequestState rs, int status, string text)
    {
        rs.errStr = text;
        XDebug.LogError("[HttpClient RespCallback] Exception: " + text);
        rs.Finish(status);
    }

    /// <summary>Starts reading up to <see cref="BUFFER_SIZE"/> bytes of the body into the state's buffer.</summary>
    public void BeginRead(RequestState rs)
    {
        var read = new CancellationTokenSource(rs.request!.readWriteTimeout);
        var linked = CancellationTokenSource.CreateLinkedTokenSource(read.Token, rs.request.aborted);
        _body!.ReadAsync(rs.buffer, 0, BUFFER_SIZE, linked.Token).ContinueWith(done =>
        {
            linked.Dispose();
            read.Dispose();
            ReadCallBack(rs, done);
        }, TaskScheduler.Default);
    }

    /// <summary>Worker thread: one read ended; an empty read is the end of the body.</summary>
    public void ReadCallBack(RequestState rs, Task<int> read)
    {
        if (!read.IsCompletedSuccessfully)
        {
            FailRead(rs, read.Exception?.GetBaseException() ?? new TimeoutException("The read timed out."));
            return;
        }
        int n = read.Result;
        if (n > 0)
        {
            rs.bytes.Add(rs.buffer.AsSpan(0, n));
            if (rs.downingCallback is not null) rs.AddDownSize(n);
            BeginRead(rs);
            return;
        }
        _body!.Dispose();
        rs.Finish((int)rs.response!.StatusCode);
    }

    private static void FailRead(RequestState rs, Exception e)
    {
        var text = HttpTransport.FullText(e);
        rs.errStr = text;
        XDebug.LogError("[HttpClient ReadCallBack] Exception: " + text);
        rs.Finish(rs.timeOut || e is OperationCanceledException or TimeoutException ? 408 : 500);
    }
}
