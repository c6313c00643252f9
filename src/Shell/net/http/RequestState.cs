using Engine;

namespace XHttp;

/// <summary>
/// One HTTP request from queueing to its completion callback. Worker threads write the results
/// (status, errStr, response, bytes) before they set <see cref="finish"/>; the main thread reads
/// them only after it has seen the flag.
/// </summary>
public sealed class RequestState : IDisposable
{
    public HttpRequestDescriptor? request;
    public HttpResponseMessage? response;
    public SuccessCallback? successCallback;
    public ErrorCallback? errorCallback;
    public DowningCallback? downingCallback;
    public string postData = "";
    public byte[]? postBinary;
    public byte[] buffer = new byte[HttpClient.BUFFER_SIZE];
    public ByteList bytes = new();
    public object? userData;
    public bool timeOut;
    public string errStr = "";
    public int status = -1;
    public bool finish;
    public int downSize;
    public int totalSize;
    public WebRequest? wwwResponse;

    /// <summary>True once the request has ended (acquire read of the hand-over flag).</summary>
    public bool IsFinished => Volatile.Read(ref finish);

    /// <summary>Ends the request with its results in place (release write of the hand-over flag).</summary>
    public void Finish(int statusCode)
    {
        status = statusCode;
        Volatile.Write(ref finish, true);
    }

    /// <summary>Bytes received since the last call; the reading thread may add to the count meanwhile.</summary>
    public int TakeDownSize() => Interlocked.Exchange(ref downSize, 0);

    public void AddDownSize(int n) => Interlocked.Add(ref downSize, n);

    /// <summary>Closes the response body, if a response is held.</summary>
    public void Dispose()
    {
        response?.Dispose();
        response = null;
    }
}
