namespace XHttp;

/// <summary>What a request is: its URL, method and content type, its time-outs, and the means to abort it.</summary>
public sealed class HttpRequestDescriptor(Uri uri, string method, string contentType = "")
{
    private readonly CancellationTokenSource _abort = new();

    public Uri uri { get; } = uri;

    /// <summary>"GET" or "POST".</summary>
    public string method { get; } = method;

    public string contentType { get; } = contentType;

    /// <summary>Time-out of connecting, in milliseconds.</summary>
    public int timeout { get; set; } = Timeout.Infinite;

    /// <summary>Time-out of each read or write, and of the wait for the response, in milliseconds.</summary>
    public int readWriteTimeout { get; set; } = Timeout.Infinite;

    /// <summary>Cancelled by <see cref="Abort"/>.</summary>
    public CancellationToken aborted => _abort.Token;

    public void Abort() => _abort.Cancel();
}
