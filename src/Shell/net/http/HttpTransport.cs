using System.Net;
using System.Net.Sockets;
using Engine;
using WebRequest = Engine.WebRequest;
using NetHttp = System.Net.Http;

namespace XHttp;

/// <summary>
/// The one System.Net.Http client of the shell, and the reader that lets the engine's web request
/// fetch http:// URLs. Connecting times out after <see cref="HttpClient.TIMEOUT"/>; a GET body
/// that stalls for <see cref="HttpClient.READWRITETIMEOUT"/> between two reads fails, so that a
/// stalled server cannot hold the single request slot for ever.
/// </summary>
public static class HttpTransport
{
    public static readonly NetHttp.HttpClient Client = new(new NetHttp.SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromMilliseconds(HttpClient.TIMEOUT),
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Makes the engine's web request read http:// and https:// URLs through this client.</summary>
    public static void Install() => WebRequest.HttpHandler ??= Fetch;

    /// <summary>Reads a URL whole. A status other than 2xx, or any transport failure, yields an error text.</summary>
    public static async Task<WebRequest.Response> Fetch(string url, CancellationToken cancel)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            stall.CancelAfter(HttpClient.READWRITETIMEOUT);
            using var response = await Client.GetAsync(url, NetHttp.HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new WebRequest.Response(code, [], $"HTTP/1.1 {code} {response.ReasonPhrase}");
            await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            var bytes = await ReadBody(body, response.Content.Headers.ContentLength, stall).ConfigureAwait(false);
            return new WebRequest.Response(code, bytes, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new WebRequest.Response(0, [], $"No answer from {url} within {HttpClient.READWRITETIMEOUT} ms.");
        }
        catch (Exception e) when (e is NetHttp.HttpRequestException or IOException or OperationCanceledException or SocketException or InvalidOperationException)
        {
            return new WebRequest.Response(0, [], FullText(e));
        }
    }

    /// <summary>Reads the body into one array of its declared length (grown only when none is declared).</summary>
    private static async Task<byte[]> ReadBody(Stream body, long? declared, CancellationTokenSource stall)
    {
        var buffer = new byte[declared is > 0 and < int.MaxValue ? (int)declared : 64 * 1024];
        int count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (declared is not null && count >= declared)
                {
                    // Declared length reached: anything more is a server fault.
                    if (await body.ReadAsync(new byte[1], stall.Token).ConfigureAwait(false) == 0) return buffer;
                    throw new IOException("The response body is longer than its declared length.");
                }
                Array.Resize(ref buffer, checked(buffer.Length * 2));
            }
            stall.CancelAfter(HttpClient.READWRITETIMEOUT);
            int n = await body.ReadAsync(buffer.AsMemory(count), stall.Token).ConfigureAwait(false);
            if (n == 0) break;
            count += n;
        }
        if (declared is not null && count != declared)
            throw new IOException($"The response ended after {count} of {declared} bytes.");
        return count == buffer.Length ? buffer : buffer[..count];
    }

    /// <summary>The failure's message and those of its inner failures.</summary>
    public static string FullText(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException) text += " ---> " + inner.Message;
        return text;
    }
}
