/*
 * Serves a minimal HTTP/1.1 endpoint that gathers JSON events in memory for inspection. Start
 * hands Serve to the listener; Serve then loops over one connection, where ReadRequest cuts a
 * single request out of the stream and Answer judges it, updates the state and picks the status.
 * The event list and the id set share one lock, taken on the list, while the two counters go
 * through Interlocked and Volatile, so connections may overlap. Run wraps the same class for the
 * command line and holds it open until Ctrl+C.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace DevServers.Analytics;

/// <summary>
/// The analytics collector on loopback: takes POSTed batches (a JSON array of events), keeps and prints each
/// event, and answers 204; or answers <see cref="FailStatus"/> and keeps nothing, to show that the client keeps
/// its events. An event whose "id" it already took (a batch sent again after a crash) is dropped, not kept twice.
/// </summary>
public sealed class AnalyticsCollector : IDisposable
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4 × 1,048,576 = 4,194,304 bytes; ReadRequest tests the announced length
    /// against it before allocating the body.
    /// </summary>
    private const int MaxBody = 4 << 20;

    private readonly LoopbackListener _listener;
    private readonly TextWriter? _log;
    private readonly List<JsonElement> _events = new();
    /// <summary>
    /// Ids are compared ordinally, so "a1" and "A1" are two events. Touch this set only under the
    /// lock on _events, so that an id and its event are recorded together.
    /// </summary>
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);
    private int _repeats;

    public AnalyticsCollector(int port = 0, TextWriter? log = null)
    {
        _listener = new LoopbackListener(port);
        _log = log;
    }

    public int Port => _listener.Port;

    public string Url => $"http://127.0.0.1:{Port}/events";

    /// <summary>When set, every batch is refused with this status.</summary>
    public int? FailStatus { get; set; }

    /// <summary>How long the answer to a batch waits after the batch was taken (a slow network), for tests.</summary>
    public TimeSpan AnswerDelay { get; set; }

    /// <summary>
    /// Counts bodies that parsed as a JSON array, including an empty array or one made wholly of
    /// repeats; refused requests are not counted.
    /// </summary>
    public int Batches => Volatile.Read(ref _batches);

    private int _batches;

    /// <summary>Events dropped because their id had been taken before.</summary>
    public int Repeats => Volatile.Read(ref _repeats);

    public IReadOnlyList<JsonElement> Events
    {
        // The copy is made under the lock, so a caller can enumerate it while further batches
        // arrive.
        get { lock (_events) return _events.ToArray(); }
    }

    public AnalyticsCollector Start()
    {
        _listener.Start(Serve);
        return this;
    }

    public void Dispose() => _listener.Dispose();

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            // A null request means the client closed its end, which ends the loop; until then one
            // connection may carry several requests in turn.
            while (await ReadRequest(stream) is { } request)
            {
                var (status, reason) = Answer(request.Method, request.Body);
                // The wait comes after Answer has stored the events, so a client that gives up
                // here and sends the batch again meets the id check.
                if (AnswerDelay > TimeSpan.Zero) await Task.Delay(AnswerDelay, _listener.Stopping);
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Length: 0\r\n\r\n"), _listener.Stopping);
            }
        }
        catch (InvalidDataException)
        {
            // The client sent no HTTP; the connection is closed.
        }
    }

    private (int, string) Answer(string method, byte[] body)
    {
        // The method is judged before FailStatus, so a GET gets 405 even while faults are
        // injected; FailStatus in turn comes before parsing, so a refused batch leaves no trace.
        if (method != "POST") return (405, "Method Not Allowed");
        if (FailStatus is { } fail)
        {
            _log?.WriteLine($"refused a batch with {fail} (--fail-status)");
            return (fail, "Injected Fault");
        }
        JsonElement batch;
        try
        {
            batch = JsonDocument.Parse(body).RootElement;
        }
        catch (JsonException e)
        {
            _log?.WriteLine("refused a batch that is no JSON: " + e.Message);
            return (400, "Bad Request");
        }
        if (batch.ValueKind != JsonValueKind.Array) return (400, "Bad Request");
        Interlocked.Increment(ref _batches);
        int repeats = 0;
        foreach (var e in batch.EnumerateArray())
        {
            // Only a string id takes part in the repeat check. An event with no id, or with a
            // number such as 7, gets null here and is kept every time it is sent.
            var id = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            lock (_events)
            {
                if (id is not null && !_ids.Add(id))
                {
                    repeats++;
                    continue;
                }
                // Clone detaches the event from the parsed batch, so the list does not depend on
                // that document.
                _events.Add(e.Clone());
            }
            _log?.WriteLine("event " + Describe(e));
        }
        if (repeats > 0)
        {
            Interlocked.Add(ref _repeats, repeats);
            _log?.WriteLine($"dropped {repeats} event(s) taken before (sent again)");
        }
        return (204, "No Content");
    }

    /// <summary>"name {params} channel time".</summary>
    private static string Describe(JsonElement e)
    {
        string Text(string name) => e.TryGetProperty(name, out var v) ? v.ToString() : "";
        return $"{Text("event")} {Text("params")} channel={Text("channel")} at {Text("time")}";
    }

    private async Task<(string Method, byte[] Body)?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time until the last four are CR LF CR LF, so no byte of the body is
        // consumed along with the head.
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, _listener.Stopping) == 0) return null;
            head.Add(one[0]);
            if (head.Count > 16384) throw new InvalidDataException("request head too long");
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var method = lines[0].Split(' ')[0];
        // Without a Content-Length header the body is empty, which Answer then refuses as no JSON
        // with 400.
        int length = 0;
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        if (length is < 0 or > MaxBody) throw new InvalidDataException("body too large");
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, _listener.Stopping);
        return (method, body);
    }

    /// <summary>The "analytics" verb: collects and prints events until Ctrl+C.</summary>
    public static async Task<int> Run(string[] args)
    {
        int port = 9200;
        int? fail = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The last argument has no value after it; null then fails TryParse, and the option
            // falls through to the error case.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // A failed TryParse overwrites port with 0, which does no harm because the default
                // case then ends the run.
                case "--port" when int.TryParse(value, out port) && port is >= 0 and <= 65535:
                    i++;
                    break;
                case "--fail-status" when int.TryParse(value, out var status) && status is >= 400 and <= 599:
                    fail = status;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"analytics: unknown or invalid option '{args[i]}'; expected --port 0-65535 or --fail-status 400-599");
                    return 2;
            }
        }
        using var collector = new AnalyticsCollector(port, Console.Out) { FailStatus = fail }.Start();
        Console.WriteLine($"analytics collector at {collector.Url}; set _ANALYTICS_URL = \"{collector.Url}\" in HotConfig. Press Ctrl+C to stop");
        var stopped = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default action keeps the process alive, so Run can return and dispose
            // the collector.
            e.Cancel = true;
            stopped.TrySetResult();
        };
        await stopped.Task;
        return 0;
    }
}
