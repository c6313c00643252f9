/*
 * Serves files from a folder over a small hand-written HTTP/1.1 subset and misbehaves on demand
 * for tests. LoopbackListener hands a connection to Serve, which loops: RequestReader cuts one
 * request head out of the stream, Answer replies, and a null request or a false result ends the
 * loop. Answer decides in a fixed order: count and log, delay, method check, fault, file lookup,
 * body. Run parses the command line, starts a server and blocks until Ctrl+C; tests can instead
 * construct one, set Faults and Delay, and call Start. The listener's Stopping token cancels
 * pending reads, writes and waits.
 */
using System.Net.Sockets;
using System.Text;

namespace DevServers.Update;

/// <summary>
/// A static file server for the update layout on loopback: GET of a path under the root answers the
/// file (the query, such as the cache-busting "?v=", is ignored). Faults can be injected per path
/// for tests: status codes, dropped connections, truncated, corrupted or stalled bodies, and a delay
/// before every answer. Any static HTTP server or CDN serves the same layout in production.
/// </summary>
public sealed class UpdateServer : IDisposable
{
    private const string Usage = """
        usage: DevServers update --root DIR [--port N] [--delay-ms MS] [--fault FAULT]...
          serves the update layout in DIR on http://127.0.0.1:N/ (N 0: any free port; default 8720, the demo's setting)
          --delay-ms MS  wait before every answer
          --fault FAULT  kind[=value][@path][+skip][*count]: kinds status=CODE, drop, truncate, corrupt,
                         stall=SECONDS; applied to requests whose path contains "path", after "skip"
                         matching requests, for "count" of them (default: all)
        """;

    private readonly LoopbackListener _listener;
    private readonly string _root;
    /// <summary>
    /// Changed with Interlocked and read with Volatile, so RequestCount needs no lock.
    /// </summary>
    private int _requests;

    public UpdateServer(string root, int port = 0)
    {
        // Made absolute because Resolve compares it as a text prefix with full paths.
        _root = Path.GetFullPath(root);
        _listener = new LoopbackListener(port);
    }

    /// <summary>
    /// Asked of the listener rather than kept from the constructor, since port 0 means any free
    /// port.
    /// </summary>
    public int Port => _listener.Port;

    /// <summary>The base URL, ending in "/".</summary>
    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>Faults in force; the first that applies to a request is used. Safe to replace while running.</summary>
    public IReadOnlyList<UpdateFault> Faults { get; set; } = [];

    /// <summary>Wait before every answer.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>Requests received so far.</summary>
    public int RequestCount => Volatile.Read(ref _requests);

    /// <summary>Paths of the requests received, in order (without the query).</summary>
    public List<string> RequestLog { get; } = new();

    /// <summary>
    /// Serve is handed over only here, so Faults and Delay can be set between construction and this
    /// call. Returns the server itself to allow chaining.
    /// </summary>
    public UpdateServer Start()
    {
        _listener.Start(Serve);
        return this;
    }

    public void Dispose() => _listener.Dispose();

    private async Task Serve(TcpClient client)
    {
        client.NoDelay = true;
        var stream = client.GetStream();
        // One reader for the whole connection: it may already hold the start of the next request,
        // which a new reader would lose.
        var reader = new RequestReader(stream);
        while (!_listener.Stopping.IsCancellationRequested)
        {
            var request = await reader.ReadAsync(_listener.Stopping);
            if (request is null) return;
            if (!await Answer(stream, request)) return;
        }
    }

    /// <summary>Answers one request; false when the connection is to be closed.</summary>
    private async Task<bool> Answer(NetworkStream stream, Request request)
    {
        Interlocked.Increment(ref _requests);
        // The list is not thread-safe; code that reads it while requests are being served needs
        // this same lock.
        lock (RequestLog) RequestLog.Add(request.Path);
        if (Delay > TimeSpan.Zero) await Task.Delay(Delay, _listener.Stopping);
        if (request.Method != "GET" && request.Method != "HEAD")
        {
            await WriteHead(stream, 405, "Method Not Allowed", 0);
            return request.KeepAlive;
        }
        // Applies counts as it tests, and the search stops at the first hit, so faults later in
        // the list do not count a request taken by an earlier one. Requests refused with 405 never
        // reach this point, while paths without a file do count.
        var fault = Faults.FirstOrDefault(f => f.Applies(request.Path));
        if (fault?.Kind == UpdateFaultKind.Drop) return false;
        if (fault?.Kind == UpdateFaultKind.Status)
        {
            await WriteHead(stream, fault.Value, "Injected Fault", 0);
            return request.KeepAlive;
        }
        var file = Resolve(request.Path);
        if (file is null)
        {
            await WriteHead(stream, 404, "Not Found", 0);
            return request.KeepAlive;
        }
        await using var content = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        long length = content.Length;
        // The full length is announced whatever the fault. Truncate and Stall therefore have to
        // return false: on a connection kept open, the client would take the next answer for the
        // missing half.
        await WriteHead(stream, 200, "OK", length);
        if (request.Method == "HEAD") return request.KeepAlive;
        switch (fault?.Kind)
        {
            case UpdateFaultKind.Truncate:
                // Integer division: of a 5-byte file, 2 bytes are sent.
                await CopyAsync(content, stream, length / 2);
                return false;
            case UpdateFaultKind.Stall:
                await CopyAsync(content, stream, length / 2);
                await Task.Delay(TimeSpan.FromSeconds(fault.Value), _listener.Stopping);
                return false;
            case UpdateFaultKind.Corrupt:
                var bytes = new byte[length];
                await content.ReadExactlyAsync(bytes, _listener.Stopping);
                // Changes at most a handful of evenly spaced bytes and keeps the length, so only a
                // content check notices. For 100 bytes the step is 12, giving offsets 0, 12 up to
                // 96; below 8 bytes the quotient is 0, and Max makes the step 1 so the loop
                // advances. XOR with a non-zero value always alters the byte.
                for (long i = 0; i < length; i += Math.Max(1, length / 8)) bytes[i] ^= 0x5A;
                await stream.WriteAsync(bytes, _listener.Stopping);
                return request.KeepAlive;
            default:
                await CopyAsync(content, stream, length);
                return request.KeepAlive;
        }
    }

    private async Task CopyAsync(Stream from, Stream to, long count)
    {
        var buffer = new byte[1 << 16];
        while (count > 0)
        {
            // The cap keeps the copy from passing count: for 100000 bytes, at most 65536 are read
            // first and the rest after.
            int n = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), _listener.Stopping);
            if (n == 0) break;
            await to.WriteAsync(buffer.AsMemory(0, n), _listener.Stopping);
            count -= n;
        }
    }

    private Task WriteHead(NetworkStream stream, int status, string reason, long length) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nCache-Control: no-store\r\n\r\n"),
            _listener.Stopping).AsTask();

    /// <summary>The file a request path names inside the root, or null (missing, a directory, or outside the root).</summary>
    private string? Resolve(string path)
    {
        // Unescaped before the checks below, so an encoded ".." is judged like a plain one.
        // Leading slashes go because Path.Combine drops the root when its second part is rooted.
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\')) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        // GetFullPath has already folded any ".." segments. The added separator stops a sibling
        // from matching: with root /srv/up, /srv/up2/a is refused.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    /// <summary>The "update" verb: serves a folder until Ctrl+C.</summary>
    public static int Run(string[] args)
    {
        string? root = null;
        int port = 8720, delayMs = 0;
        var faults = new List<UpdateFault>();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i on to the value, so the option's name is at args[i - 1] from here on. A
                // value that fails its "when" test falls through to the default case and is
                // reported there.
                string value = i + 1 < args.Length ? args[++i] : throw new FormatException($"option '{args[i]}' needs a value.");
                switch (args[i - 1])
                {
                    case "--root": root = value; break;
                    case "--port" when int.TryParse(value, out port) && port is >= 0 and <= 65535: break;
                    case "--delay-ms" when int.TryParse(value, out delayMs) && delayMs >= 0: break;
                    case "--fault": faults.Add(UpdateFault.Parse(value)); break;
                    default: throw new FormatException($"unknown or invalid option '{args[i - 1]} {value}'.");
                }
            }
            if (root is null) throw new FormatException("--root DIR is required.");
            if (!Directory.Exists(root)) throw new FormatException($"the root folder '{root}' does not exist; build it with 'content publish'.");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("update: " + e.Message + "\n" + Usage);
            return 2;
        }
        using var server = new UpdateServer(root, port) { Faults = faults, Delay = TimeSpan.FromMilliseconds(delayMs) };
        server.Start();
        Console.WriteLine($"update server: {server._root} on {server.Url} (press Ctrl+C to stop)");
        var stopped = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the process alive on Ctrl+C, so Wait returns and the using declaration
            // disposes the server.
            e.Cancel = true;
            stopped.Set();
        };
        stopped.Wait();
        return 0;
    }

    private sealed record Request(string Method, string Path, bool KeepAlive);

    /// <summary>Reads HTTP/1.1 request heads from a connection (bodies are not expected).</summary>
    private sealed class RequestReader(Stream stream)
    {
        private readonly byte[] _buffer = new byte[8192];
        /// <summary>
        /// Number of unread bytes, held at the front of _buffer.
        /// </summary>
        private int _count;

        public async Task<Request?> ReadAsync(CancellationToken cancel)
        {
            while (true)
            {
                // Searches from the start after each read, so an end marker split across two reads
                // is still found.
                int end = _buffer.AsSpan(0, _count).IndexOf("\r\n\r\n"u8);
                if (end >= 0)
                {
                    var head = Encoding.ASCII.GetString(_buffer, 0, end);
                    _count -= end + 4;
                    // Moves bytes after the head to the front for the next call. With 120 bytes
                    // held and end at 96, 100 are used up and 20 remain.
                    Array.Copy(_buffer, end + 4, _buffer, 0, _count);
                    return Parse(head);
                }
                if (_count == _buffer.Length) return null; // a head this long is not a request of ours
                int n = await stream.ReadAsync(_buffer.AsMemory(_count), cancel);
                if (n == 0) return null;
                _count += n;
            }
        }

        private static Request? Parse(string head)
        {
            var lines = head.Split("\r\n");
            var first = lines[0].Split(' ');
            // A null here makes Serve end the connection without an answer.
            if (first.Length != 3) return null;
            var target = first[1];
            int query = target.IndexOf('?');
            if (query >= 0) target = target[..query];
            // HTTP/1.1 stays open by default and other versions close; a Connection header
            // overrides this, any value but "close" meaning stay open.
            bool keepAlive = first[2] == "HTTP/1.1";
            foreach (var line in lines.Skip(1))
            {
                if (!line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)) continue;
                var v = line["Connection:".Length..].Trim();
                keepAlive = !v.Equals("close", StringComparison.OrdinalIgnoreCase);
            }
            return new Request(first[0], target, keepAlive);
        }
    }
}
