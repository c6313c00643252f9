using System.Text;

namespace Engine;

/// <summary>
/// A frame-driven request for the contents of a URL: a plain path or a file:// URL (http:// and
/// https:// through <see cref="HttpHandler"/>). It runs in the background; <see cref="IsDone"/> turns true
/// on the main thread, at the start of a frame or in a <see cref="Wait"/>, and only then are the results readable.
/// </summary>
public sealed class WebRequest : AsyncOperation, IFramePolled
{
    private Task<Response>? _task;

    private WebRequest(string url) => Url = url;

    /// <summary>Reads http:// and https:// URLs; installed by whoever provides networking. Returns status code and body.</summary>
    public static Func<string, CancellationToken, Task<Response>>? HttpHandler { get => RunContext.Current.Web.HttpHandler; set => RunContext.Current.Web.HttpHandler = value; }

    public string Url { get; }

    /// <summary>The body as bytes once done (empty on failure).</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body decoded as UTF-8 once done (empty on failure).</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
    private string? _text;

    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>HTTP status code (200 for a file read that succeeded, 0 when there was no answer).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Starts a request for url.</summary>
    public static WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        var web = RunContext.Current.Web;
        var handler = web.HttpHandler;
        var cancel = web.Cancel.Token;
        request._task = Task.Run(() => Fetch(url, handler, cancel));
        World.AddPolled(request);
        return request;
    }

    public readonly record struct Response(long StatusCode, byte[] Body, string? Error);

    private static async Task<Response> Fetch(string url, Func<string, CancellationToken, Task<Response>>? handler, CancellationToken cancel)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (handler is null) return new Response(0, [], "HTTP requests are not available");
            return await handler(url, cancel).ConfigureAwait(false);
        }
        var path = ToFilePath(url);
        try
        {
            return new Response(200, await File.ReadAllBytesAsync(path).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Response(404, [], e is FileNotFoundException or DirectoryNotFoundException ? $"Cannot find {path}" : e.Message);
        }
    }

    /// <summary>The file path of a plain path or file:// URL ("file:///home/a" and "file:///C:/a" both work).</summary>
    public static string ToFilePath(string url)
    {
        if (!url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return url;
        var rest = url["file://".Length..];
        // "file:///" + "/abs/path" yields "//abs/path"; collapse to one leading slash. A drive letter keeps no slash.
        rest = "/" + rest.TrimStart('/');
        if (rest.Length > 2 && rest[2] == ':') rest = rest[1..];
        return Uri.UnescapeDataString(rest);
    }

    /// <summary>
    /// Waits on the main thread up to timeout for the request to end; once it has, the request is done at once
    /// instead of at the start of the next frame. True when it is done.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        if (IsDone) return true;
        if (_task is null) return false;
        try
        {
            _task.Wait(timeout);
        }
        catch (AggregateException)
        {
            // A failed fetch is done too; its error is read below.
        }
        return ((IFramePolled)this).Poll();
    }

    bool IFramePolled.Poll()
    {
        if (IsDone) return true;
        if (_task is null || !_task.IsCompleted) return false;
        if (_task.IsFaulted)
        {
            Error = _task.Exception!.InnerException?.Message ?? "request failed";
        }
        else
        {
            var r = _task.Result;
            Bytes = r.Body;
            Error = r.Error;
            ResponseCode = r.StatusCode;
        }
        Finish();
        return true;
    }
}

/// <summary>The web side of a run: the HTTP handler, the asset resolvers, and the signal that ends its requests.</summary>
internal sealed class WebState
{
    public Func<string, CancellationToken, Task<WebRequest.Response>>? HttpHandler;
    public Func<string, Type, object?>? AssetResolver;
    public Func<string, Type, object?>? AssetResolverBehindBundles;
    public readonly CancellationTokenSource Cancel = new();
}
