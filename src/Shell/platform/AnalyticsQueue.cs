using System.Text;
using Engine;

/// <summary>
/// The analytics events waiting to be sent: one JSON object a line in <see cref="FileName"/> under the writable
/// root, posted in batches (a JSON array) to the collector from a worker. A batch leaves the file only once the
/// collector accepted it (2xx); otherwise it stays and goes with the next one. The run's end stops the sender.
/// </summary>
public sealed class AnalyticsQueue : IDisposable
{
    public const string FileName = "analytics/events.jsonl";
    public const int BatchSize = 50;
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);

    // One process may end a run while the next one starts: both reach the file under this lock.
    private static readonly object FileLock = new();

    private readonly string _path;
    private readonly Uri _collector;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Task _sender;
    private bool _failing;

    public AnalyticsQueue(string writableRoot, Uri collector)
    {
        _path = PathIn(writableRoot);
        _collector = collector;
        _sender = Task.Run(SendLoop);
    }

    /// <summary>Adds one event line to the file.</summary>
    public static void Append(string writableRoot, string line)
    {
        var path = PathIn(writableRoot);
        lock (FileLock)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            // A line cut short by a crash ends where the next one starts, so that only it is lost.
            bool cutShort = file.Length > 0 && ReadLast(file) != '\n';
            file.Seek(0, SeekOrigin.End);
            file.Write(Encoding.UTF8.GetBytes((cutShort ? "\n" : "") + line + "\n"));
            file.Flush(flushToDisk: true);
        }
    }

    private static int ReadLast(FileStream file)
    {
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte();
    }

    /// <summary>The lines waiting in the file.</summary>
    public static IReadOnlyList<string> Pending(string writableRoot)
    {
        lock (FileLock) return ReadLines(PathIn(writableRoot));
    }

    /// <summary>Asks the sender to send now rather than at its next interval.</summary>
    public void Wake() => _wake.Release();

    /// <summary>Sends what the file holds, batch after batch; false when a batch could not be sent.</summary>
    public async Task<bool> SendPendingAsync(CancellationToken cancel)
    {
        while (true)
        {
            IReadOnlyList<string> batch;
            lock (FileLock) batch = ReadLines(_path).Take(BatchSize).ToList();
            if (batch.Count == 0) return true;
            var events = batch.Where(IsJson).ToList();
            if (events.Count < batch.Count)
                HostLog.Warning($"{batch.Count - events.Count} damaged line(s) of {_path} (an event cut short by a crash) are left out.");
            if (events.Count > 0 && !await PostAsync(events, cancel).ConfigureAwait(false)) return false;
            lock (FileLock) RemoveFirst(batch.Count);
        }
    }

    private async Task SendLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await SendPendingAsync(_stop.Token).ConfigureAwait(false);
                await _wake.WaitAsync(Interval, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
        }
    }

    private async Task<bool> PostAsync(IReadOnlyList<string> batch, CancellationToken cancel)
    {
        var body = "[" + string.Join(",", batch) + "]";
        string? problem;
        try
        {
            using var response = await _http.PostAsync(_collector, new StringContent(body, Encoding.UTF8, "application/json"), cancel).ConfigureAwait(false);
            problem = response.IsSuccessStatusCode ? null : $"answered {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            problem = "cannot be reached (" + e.Message + ")";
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

    /// <summary>Rewrites the file without its first count lines: a new file moved over the old one.</summary>
    private void RemoveFirst(int count)
    {
        var rest = File.ReadAllLines(_path, Encoding.UTF8).Where(l => l.Length > 0).Skip(count);
        var temp = _path + ".part";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(Encoding.UTF8.GetBytes(string.Concat(rest.Select(l => l + "\n"))));
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }

    private static bool IsJson(string line)
    {
        try
        {
            using var _ = System.Text.Json.JsonDocument.Parse(line);
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static IReadOnlyList<string> ReadLines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path, Encoding.UTF8).Where(l => l.Length > 0).ToList() : [];

    private static string PathIn(string writableRoot) => Path.Combine(writableRoot, FileName);

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _sender.Wait(TimeSpan.FromSeconds(5)); // a batch on its way is not sent twice by the next run
        }
        catch (AggregateException)
        {
        }
        _http.Dispose();
        _stop.Dispose();
    }
}
