using Engine;

/// <summary>What shows a notification where no desktop notification service answers: the game window's notice, or the log.</summary>
public sealed record NotificationFallback(Action<string, string> Show);

/// <summary>
/// The run's local notifications: each shown at its time, once or repeating, until cancelled. They go to the
/// desktop's notification service on the session D-Bus; without one, and always on Windows, to
/// <see cref="NotificationFallback"/> (set by the host) or the log. Timers fire on worker threads; the run's end stops them.
/// </summary>
public sealed class LocalNotifications : IDisposable
{
    private readonly object _lock = new();
    private readonly Dictionary<int, Timer> _timers = new();
    private readonly Dictionary<int, uint> _shown = new();
    private readonly Task<FreedesktopNotifications?> _service;
    private readonly Action<string, string> _fallback;
    private bool _disposed;

    /// <summary>Uses the bus at busAddress (the session bus when null); without a service there, shows through fallback.</summary>
    public LocalNotifications(string? busAddress, Action<string, string> fallback)
    {
        _fallback = fallback;
        _service = Task.Run(() => Connect(busAddress)); // free of the caller's synchronization context, since callers wait for it
    }

    /// <summary>The run's notifications, made on first use; the run's end stops them.</summary>
    public static LocalNotifications Current => RunContext.Current.Get<LocalNotifications>() ?? Create();

    private static LocalNotifications Create()
    {
        var run = RunContext.Current;
        var show = run.Get<NotificationFallback>()?.Show ?? ((title, message) => HostLog.Info("notification: " + title + " · " + message));
        var made = run.Own(new LocalNotifications(null, show));
        run.Set(made);
        return made;
    }

    /// <summary>True when notifications go to the desktop's service; waits for the connection to be tried.</summary>
    public bool UsesDesktopService => _service.GetAwaiter().GetResult() is not null;

    /// <summary>Shows the notification after delay, then every repeat when given; replaces one scheduled under the same id.</summary>
    public void Schedule(int id, TimeSpan delay, TimeSpan? repeat, string title, string message, string icon)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        lock (_lock)
        {
            if (_disposed) return;
            if (_timers.Remove(id, out var old)) old.Dispose();
            _timers[id] = new Timer(_ => Show(id, repeat is null, title, message, icon), null, delay, repeat ?? Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Stops the notification of that id and takes it off the desktop.</summary>
    public void Cancel(int id)
    {
        uint shown;
        lock (_lock)
        {
            if (_timers.Remove(id, out var timer)) timer.Dispose();
            if (!_shown.Remove(id, out shown)) return;
        }
        Close(shown);
    }

    public void ClearAll()
    {
        List<uint> shown;
        lock (_lock)
        {
            foreach (var t in _timers.Values) t.Dispose();
            _timers.Clear();
            shown = _shown.Values.ToList();
            _shown.Clear();
        }
        foreach (var s in shown) Close(s);
    }

    private void Show(int id, bool once, string title, string message, string icon)
    {
        uint replaces;
        lock (_lock)
        {
            if (_disposed || !_timers.ContainsKey(id)) return;
            if (once && _timers.Remove(id, out var timer)) timer.Dispose();
            replaces = _shown.GetValueOrDefault(id);
        }
        var service = _service.GetAwaiter().GetResult();
        if (service is null)
        {
            _fallback(title, message);
            return;
        }
        try
        {
            var shown = service.NotifyAsync(replaces, title, message, icon).GetAwaiter().GetResult();
            lock (_lock) _shown[id] = shown;
        }
        catch (Exception e) // whatever failed on the bus, the notification still shows
        {
            HostLog.Warning($"The desktop notification service did not show '{title}' ({e.Message}); it shows in the game instead.");
            _fallback(title, message);
        }
    }

    private void Close(uint shown)
    {
        if (_service.GetAwaiter().GetResult() is not { } service) return;
        _ = service.CloseAsync(shown).ContinueWith(t => HostLog.Warning("The desktop notification service did not close a notification: " + t.Exception!.InnerException!.Message),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    private static async Task<FreedesktopNotifications?> Connect(string? address)
    {
        // Windows has no freedesktop service (a session bus address seen there is the host's, under Wine).
        if (address is null && OperatingSystem.IsWindows()) return null;
        try
        {
            return await FreedesktopNotifications.ConnectAsync(address).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            HostLog.Warning($"Notifications show inside the game window: no desktop notification service answers ({e.Message}). " +
                            "On a desktop session they go to its notification area.");
            return null;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            foreach (var t in _timers.Values) t.Dispose();
            _timers.Clear();
        }
        if (_service.IsCompletedSuccessfully) _service.Result?.Dispose();
        else _ = _service.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
