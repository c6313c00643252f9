/*
 * Serves a fixed dictionary of byte arrays over raw TCP sockets. The constructor starts listening
 * and launches the accept loop, which hands each connection to its own unawaited serving task.
 * Those tasks share only the dictionary, which they read without locking, so it must not change
 * while the server runs. Disposal stops the listener, and that ends the accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bench.Update;

/// <summary>A minimal HTTP/1.1 static server on loopback answering GETs from files held in memory (keep-alive; the query is ignored).</summary>
public sealed class LoopbackFileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, byte[]> _files;

    public LoopbackFileServer(Dictionary<string, byte[]> files)
    {
        _files = files;
        _listener.Start();
        _ = Accept();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private async Task Accept()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        client.NoDelay = true;
        var stream = client.GetStream();
        var buffer = new byte[8192];
        int count = 0;
        try
        {
            while (true)
            {
                int end;
                // A request may arrive in pieces, so reading continues until the blank line that
                // ends the headers.
                while ((end = buffer.AsSpan(0, count).IndexOf("\r\n\r\n"u8)) < 0)
                {
                    int n = await stream.ReadAsync(buffer.AsMemory(count));
                    if (n == 0) return;
                    count += n;
                }
                var line = Encoding.ASCII.GetString(buffer, 0, buffer.AsSpan(0, end).IndexOf("\r\n"u8));
                // Bytes after the headers belong to the next request and move to the front: count
                // 100 with end 60 leaves 36.
                count -= end + 4;
                Array.Copy(buffer, end + 4, buffer, 0, count);
                var target = line.Split(' ')[1];
                int q = target.IndexOf('?');
                // Keys have no leading slash and are unescaped: "/a%20b?x=1" looks up "a b".
                var path = Uri.UnescapeDataString(q < 0 ? target[1..] : target[1..q]);
                if (_files.TryGetValue(path, out var body))
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n"));
                    await stream.WriteAsync(body);
                }
                else
                {
                    await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose() => _listener.Stop();
}
