using System.Text;
using System.Text.Json;
using Core.Resource;
using Engine;

/// <summary>
/// The analytics events waiting to be sent: kept in memory and in <see cref="FileName"/> under the writable root, one
/// JSON object a line, each beginning with its unique "id". The game thread only hands events over (<see cref="Add"/>);
/// a worker appends them to the file and posts them in batches (a JSON array) to the collector, when one is named.
/// A batch leaves the file once the collector accepted it (2xx): the file is rewritten without the events gone once
/// they outweigh the ones still waiting, and at the run's end, so a normal end leaves no delivered event in it; after a
/// crash the file may still hold delivered events, which go again and which the collector recognises by their ids.
/// The queue is bounded: past <see cref="MaxEvents"/> events or <see cref="MaxBytes"/> the oldest are dropped, with a warning.
/// </summary>
public sealed class AnalyticsQueue : IDisposable
{
    public const string FileName = "analytics/events.jsonl";
    public const int BatchSize = 50;
    public const int MaxEvents = 10_000;
    public const int MaxBytes = 4 << 20;
    private const int MaxBatchBytes = 1 << 20;
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(1);

    // One process may end a run while the next one starts, or run two side by side: all reach a file under its lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> FileLocks = new(StringComparer.Ordinal);

    private static object LockOf(string path) => FileLocks.GetOrAdd(Path.GetFullPath(path), static _ => new object());

    private readonly object _fileLock;

    private readonly string _root;
    private readonly Uri? _collector;
    private readonly HttpClient? _http;
    private readonly CancellationTokenSource _closing = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly SemaphoreSlim _wake = new(0);
    private int _signalled;
    private readonly Task _worker;

    // Handed over by the game thread; swapped out by the worker.
    private readonly object _incomingLock = new();
    private List<Entry> _incoming = new();
    private int _oversized;

    // The worker's own.
    private List<Entry> _spare = new();
    private readonly Queue<Entry> _pending = new();
    private long _pendingBytes;
    private readonly HashSet<string> _gone = new(StringComparer.Ordinal); // delivered or dropped, still in the file
    private long _goneBytes;
    private bool _failing, _fileWarned;
    private int _unreportedDropped, _unreportedOversized;
    private DateTime _lastDropWarning = DateTime.MinValue;

    private readonly record struct Entry(string Id, string Line, int Bytes)
    {
        public Entry(string id, string line) : this(id, line, Encoding.UTF8.GetByteCount(line) + 1) { }
    }

    /// <summary>Starts the worker; events are sent to <paramref name="collector"/> when given, else only kept.</summary>
    public AnalyticsQueue(string writableRoot, Uri? collector)
    {
        _root = writableRoot.Length == 0 || writableRoot[^1] == '/' ? writableRoot : writableRoot + "/";
        _fileLock = LockOf(_root + FileName);
        _collector = collector;
        if (collector is not null) _http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        _worker = Task.Run(Work);
    }

    public bool HasCollector => _collector is not null;

    /// <summary>A new id for an event: 32 lowercase hexadecimal digits.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>Hands one event line (beginning with its id, see <see cref="NewId"/>) to the worker; never waits for the disk.</summary>
    public void Add(string id, string line)
    {
        lock (_incomingLock) _incoming.Add(new Entry(id, line));
        if (Interlocked.Exchange(ref _signalled, 1) == 0) _wake.Release();
    }

    /// <summary>Counts an event that was too large to keep; the worker's next warning names how many.</summary>
    public void CountOversized() => Interlocked.Increment(ref _oversized);

    /// <summary>The lines in the file under <paramref name="writableRoot"/>.</summary>
    public static IReadOnlyList<string> Pending(string writableRoot)
    {
        var path = Path.Combine(writableRoot, FileName);
        lock (LockOf(path)) return File.Exists(path) ? File.ReadAllLines(path, Encoding.UTF8).Where(l => l.Length > 0).ToList() : [];
    }

    private async Task Work()
    {
        try
        {
            Load();
            while (true)
            {
                bool closing = _closing.IsCancellationRequested;
                Volatile.Write(ref _signalled, 0); // what is handed over from now on wakes the next pass
                WriteIncoming();
                if (_collector is not null && !closing) await SendPending().ConfigureAwait(false);
                ReportDrops(final: closing);
                if (closing) return;
                try
                {
                    await _wake.WaitAsync(Interval, _closing.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                }
            }
        }
        finally
        {
            if (_gone.Count > 0) Compact();
        }
    }

    /// <summary>
    /// Does <paramref name="work"/> on the file under its lock; false when the file cannot be used: its name would follow
    /// a link out of the root, or it cannot be read or written. Either is warned of once; the events are then held in
    /// memory only (and still sent).
    /// </summary>
    private bool OnFile(Action<string> work)
    {
        string? problem;
        lock (_fileLock)
        {
            problem = RootPath.Refusal(_root, FileName);
            if (problem is null)
            {
                try
                {
                    work(_root + FileName);
                    return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    problem = e.Message;
                }
            }
        }
        if (!_fileWarned)
            HostLog.Warning($"The analytics events cannot be kept in {_root}{FileName} ({problem}); until that is mended they are only held in memory.");
        _fileWarned = true;
        return false;
    }

    /// <summary>
    /// Takes over what an earlier run left: at most <see cref="MaxBytes"/> of its newest lines. Lines cut short by a
    /// crash are left out, lines of the format without ids get one; the file is rewritten when any of that happened.
    /// </summary>
    private void Load()
    {
        int damaged = 0;
        long skipped = 0;
        OnFile(path =>
        {
            if (!File.Exists(path)) return;
            bool rewrite = false;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                if (file.Length > MaxBytes) skipped = SkipToNewest(file);
                using var reader = new StreamReader(file, Encoding.UTF8);
                while (reader.ReadLine() is { } line)
                {
                    if (line.Length == 0) continue;
                    if (!IsJsonObject(line))
                    {
                        damaged++;
                        continue;
                    }
                    var id = IdOf(line);
                    if (id is null)
                    {
                        id = NewId();
                        line = WithId(id, line);
                        rewrite = true;
                    }
                    Enqueue(new Entry(id, line));
                }
            }
            Bound();
            if (rewrite || damaged > 0 || skipped > 0 || _gone.Count > 0) Rewrite(path, _pending.Select(e => e.Line));
        });
        _gone.Clear();
        _goneBytes = 0;
        if (damaged > 0) HostLog.Warning($"{damaged} damaged line(s) of {_root}{FileName} (an event cut short by a crash) are left out.");
        _unreportedDropped += (int)Math.Min(int.MaxValue, skipped);
    }

    /// <summary>Moves the stream to the first whole line of its last <see cref="MaxBytes"/>; yields how many lines lie before it.</summary>
    private static long SkipToNewest(FileStream file)
    {
        long start = file.Length - MaxBytes, lines = 0;
        var buffer = new byte[1 << 16];
        file.Position = 0;
        while (file.Position < start)
        {
            int n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, start - file.Position));
            if (n == 0) break;
            lines += buffer.AsSpan(0, n).Count((byte)'\n');
        }
        // The line the cut falls in goes too.
        int b;
        while ((b = file.ReadByte()) >= 0 && b != '\n') { }
        return lines + 1;
    }

    private void WriteIncoming()
    {
        List<Entry> batch;
        lock (_incomingLock)
        {
            batch = _incoming;
            _incoming = _spare;
        }
        _spare = batch;
        if (batch.Count == 0) return;
        var text = new StringBuilder();
        foreach (var e in batch)
        {
            text.Append(e.Line).Append('\n');
            Enqueue(e);
        }
        batch.Clear();
        OnFile(path =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            if (file.CanSeek) file.Seek(0, SeekOrigin.End);
            file.Write(Encoding.UTF8.GetBytes(text.ToString()));
            file.Flush(flushToDisk: true);
        });
        Bound();
        CompactWhenWorthIt();
    }

    private void Enqueue(Entry e)
    {
        _pending.Enqueue(e);
        _pendingBytes += e.Bytes;
    }

    /// <summary>Drops the oldest events past the bounds.</summary>
    private void Bound()
    {
        while (_pending.Count > MaxEvents || _pendingBytes > MaxBytes)
        {
            Forget(_pending.Dequeue());
            _unreportedDropped++;
        }
    }

    private void Forget(Entry e)
    {
        _pendingBytes -= e.Bytes;
        _gone.Add(e.Id);
        _goneBytes += e.Bytes;
    }

    /// <summary>Sends what is pending, batch after batch, until it is all sent, a batch fails or the run ends.</summary>
    private async Task SendPending()
    {
        var batch = new List<Entry>();
        while (_pending.Count > 0 && !_closing.IsCancellationRequested)
        {
            batch.Clear();
            long bytes = 0;
            foreach (var e in _pending)
            {
                if (batch.Count == BatchSize || (batch.Count > 0 && bytes + e.Bytes > MaxBatchBytes)) break;
                batch.Add(e);
                bytes += e.Bytes;
            }
            if (!await PostAsync(batch).ConfigureAwait(false)) return;
            foreach (var _ in batch) Forget(_pending.Dequeue());
            CompactWhenWorthIt();
        }
    }

    private async Task<bool> PostAsync(List<Entry> batch)
    {
        var body = new StringBuilder("[");
        for (int i = 0; i < batch.Count; i++) body.Append(i == 0 ? "" : ",").Append(batch[i].Line);
        body.Append(']');
        string? problem;
        try
        {
            // Cancelled only when a run's end has waited its grace: a batch the collector is taking is seen through.
            using var response = await _http!.PostAsync(_collector, new StringContent(body.ToString(), Encoding.UTF8, "application/json"), _abort.Token).ConfigureAwait(false);
            problem = response.IsSuccessStatusCode ? null : $"answered {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !_abort.IsCancellationRequested)
        {
            problem = "cannot be reached (" + e.Message + ")";
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        if (problem is null)
        {
            if (_failing) HostLog.Info($"The analytics collector {_collector} takes events again.");
            _failing = false;
            return true;
        }
        if (!_failing)
            HostLog.Warning($"The analytics collector {_collector} {problem}; the events are kept in the data folder and sent once it answers.");
        _failing = true;
        return false;
    }

    /// <summary>Rewrites the file once the events gone from it outweigh the ones waiting, so each byte is rewritten a bounded number of times.</summary>
    private void CompactWhenWorthIt()
    {
        if (_gone.Count > 0 && _goneBytes >= _pendingBytes) Compact();
    }

    /// <summary>Rewrites the file without the events delivered or dropped; lines another run added stay.</summary>
    private void Compact()
    {
        OnFile(path =>
        {
            if (!File.Exists(path)) return;
            var kept = File.ReadLines(path, Encoding.UTF8).Where(l => l.Length > 0 && !(IdOf(l) is { } id && _gone.Contains(id))).ToList();
            Rewrite(path, kept);
        });
        _gone.Clear();
        _goneBytes = 0;
    }

    /// <summary>A new file beside the old one, then moved over it.</summary>
    private static void Rewrite(string path, IEnumerable<string> lines)
    {
        var temp = path + ".part";
        File.Delete(temp);
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
        {
            foreach (var line in lines)
            {
                writer.Write(line);
                writer.Write('\n');
            }
            writer.Flush();
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>One warning at most a minute (and one at the run's end) naming how many events were dropped since the last.</summary>
    private void ReportDrops(bool final)
    {
        _unreportedOversized += Interlocked.Exchange(ref _oversized, 0);
        if (_unreportedDropped == 0 && _unreportedOversized == 0) return;
        if (!final && DateTime.UtcNow - _lastDropWarning < WarningInterval) return;
        var parts = new List<string>();
        if (_unreportedDropped > 0)
            parts.Add($"the queue was full ({MaxEvents} events or {MaxBytes >> 20} MiB), so its {_unreportedDropped} oldest event(s) were dropped; " +
                      "start the collector named by _ANALYTICS_URL in HotConfig so that events leave the queue");
        if (_unreportedOversized > 0)
            parts.Add($"{_unreportedOversized} event(s) longer than {Analytics.MaxEventLength} characters were not kept; report shorter values");
        HostLog.Warning("Analytics: " + string.Join("; ", parts) + ".");
        _unreportedDropped = _unreportedOversized = 0;
        _lastDropWarning = DateTime.UtcNow;
    }

    private const string IdPrefix = "{\"id\":\"";
    private const int IdLength = 32;

    /// <summary>The id a line begins with, or null for a line of the format without ids.</summary>
    private static string? IdOf(string line) =>
        line.Length > IdPrefix.Length + IdLength && line.StartsWith(IdPrefix, StringComparison.Ordinal) && line[IdPrefix.Length + IdLength] == '"'
            ? line.Substring(IdPrefix.Length, IdLength)
            : null;

    private static string WithId(string id, string line) =>
        IdPrefix + id + "\"" + (line.AsSpan(1).TrimStart().StartsWith("}") ? "" : ",") + line[1..];

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Ends the worker: what was handed over is written, a batch on its way may finish within a grace of a few seconds
    /// (so that a batch the collector took is not sent again), and the file is rewritten without what was delivered.
    /// </summary>
    public void Dispose()
    {
        _closing.Cancel();
        try
        {
            if (!_worker.Wait(ExitGrace))
            {
                _abort.Cancel();
                _worker.Wait(TimeSpan.FromSeconds(2));
            }
        }
        catch (AggregateException)
        {
        }
        _http?.Dispose();
    }
}
