/*
 * Runs LocalNotifications against a real message bus and checks what reaches the notification
 * service, and when. StartService launches a dbus-daemon for the one test, then connects a
 * NotificationServer to it that records Notify and CloseNotification calls. The shell side gets
 * the same bus address, so a scheduled notification travels from its timer over the bus into the
 * server's lists, which the test polls. One test uses an address with no bus behind it and checks
 * the fallback callback instead. Tests that need the daemon carry DBusFact, which skips them where
 * it is not installed.
 */
using System.Diagnostics;
using Engine;
using Tmds.DBus.Protocol;

namespace Shell.Tests.Platform;

/// <summary>
/// Local notifications on a private D-Bus of the test's own (dbus-daemon) with a stand-in of the desktop's
/// notification service on it; and without any bus, the in-window fallback.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class NotificationTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Both stay null in the test without a bus, so Dispose has to allow for that.
    /// </summary>
    private PrivateBus? _bus;
    private NotificationServer? _server;

    /// <summary>
    /// The bus and the service, started from the test method itself: a service connected from an xunit
    /// InitializeAsync was seen never to receive its calls.
    /// </summary>
    private (PrivateBus Bus, NotificationServer Server) StartService()
    {
        _bus = PrivateBus.Start();
        var address = _bus.Address;
        // Task.Run starts the connection on a pool thread, away from the test's synchronization
        // context, so blocking on the result here cannot hold up its continuations.
        _server = Task.Run(() => NotificationServer.StartAsync(address)).GetAwaiter().GetResult();
        return (_bus, _server);
    }

    public void Dispose()
    {
        // The service disconnects while its bus still runs; killing the daemon first would break
        // the connection under it.
        _server?.Dispose();
        _bus?.Dispose();
    }

    [DBusFact]
    public void A_notification_shows_at_its_time_with_the_fixed_presentation()
    {
        var (bus, server) = StartService();
        var fallback = new List<string>();
        using var notifications = new LocalNotifications(bus.Address, (t, m) => fallback.Add(t));
        Assert.True(notifications.UsesDesktopService);
        // Started before Schedule, so the measured time includes the whole delay plus delivery.
        var scheduled = Stopwatch.StartNew();

        // The 7 is the caller's own key for the notification; the service hands out a separate id
        // in its reply.
        notifications.Schedule(7, TimeSpan.FromMilliseconds(300), null, "Timer done", "Your crops are ready", "/icons/big.png");

        var shown = server.WaitForNotify(1, Wait)[0];
        // 10 ms less than the delay asked for, to allow for the coarseness of timers.
        Assert.True(scheduled.Elapsed >= TimeSpan.FromMilliseconds(290), $"shown after {scheduled.Elapsed.TotalMilliseconds} ms");
        // Replaces is 0 for a first showing, and no actions are offered. SuppressSound is false
        // also when the hint is absent.
        Assert.Equal(("Lua Shell", 0u, "Timer done", "Your crops are ready", 0, "/icons/big.png", false), (shown.App, shown.Replaces, shown.Title, shown.Body, shown.Actions, shown.Image, shown.SuppressSound));
        // Another full delay passes, so a notification that wrongly repeated would show up in the
        // list.
        Thread.Sleep(300);
        Assert.Single(server.Notified);
        Assert.Empty(fallback);
    }

    [DBusFact]
    public void A_repeating_notification_shows_again_replacing_itself_until_cancelled_and_cancel_takes_it_off()
    {
        var (bus, server) = StartService();
        using var notifications = new LocalNotifications(bus.Address, (_, _) => { });

        // Shows at once, then every 150 ms.
        notifications.Schedule(3, TimeSpan.Zero, TimeSpan.FromMilliseconds(150), "Energy", "full again", "");
        var shown = server.WaitForNotify(3, Wait);
        notifications.Cancel(3);
        // Taken after Cancel has returned, as the baseline for later arrivals; the 500 ms that
        // follow would hold three more repeats.
        int atCancel = server.Notified.Count;
        Thread.Sleep(500);

        Assert.Equal(0u, shown[0].Replaces);
        // The server answers the first call with id 1, and later calls must send that 1 as the id
        // to replace. Without it the desktop would pile up a new bubble at each repeat.
        Assert.All(shown.Skip(1), n => Assert.Equal(shown[0].Id, n.Replaces));
        Assert.InRange(server.Notified.Count, atCancel, atCancel + 1); // one may have been on its way
        // Closing goes by the id the service gave, not by the key 3, and arrives in its own time,
        // so it is polled for.
        Assert.True(SpinWait.SpinUntil(() => server.Closed.Contains(shown[0].Id), Wait), "the shown notification was not closed");
    }

    [DBusFact]
    public void Clearing_all_stops_every_scheduled_notification()
    {
        var (bus, server) = StartService();
        using var notifications = new LocalNotifications(bus.Address, (_, _) => { });
        // Rules out an empty pass: with the fallback in use the server's list would be empty
        // whether or not clearing worked.
        Assert.True(notifications.UsesDesktopService);
        notifications.Schedule(1, TimeSpan.FromMilliseconds(200), null, "a", "a", "");
        notifications.Schedule(2, TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(100), "b", "b", "");
        notifications.ClearAll();
        // Long enough for the single notification at 200 ms and for several repeats of the other,
        // had either survived.
        Thread.Sleep(600);
        Assert.Empty(server.Notified);
    }

    /// <summary>
    /// A plain Fact, since it needs no dbus-daemon.
    /// </summary>
    [Fact]
    public void Without_a_notification_service_a_notification_shows_through_the_fallback_with_one_warning()
    {
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        try
        {
            var shown = new List<string>();
            // The fresh GUID gives a socket path that nobody listens on, so connecting fails.
            using var notifications = new LocalNotifications("unix:path=" + Path.Combine(Path.GetTempPath(), "no-bus-" + Guid.NewGuid().ToString("N")), (t, m) =>
            {
                // The callback may come from another thread than the one polling the list, so both
                // sides take the lock.
                lock (shown) shown.Add(t + ": " + m);
            });
            notifications.Schedule(1, TimeSpan.Zero, null, "Timer done", "come back", "");
            Assert.True(SpinWait.SpinUntil(() => { lock (shown) return shown.Count == 1; }, Wait));
            Assert.False(notifications.UsesDesktopService);
            Assert.Equal("Timer done: come back", shown[0]);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Notifications show inside the game window", StringComparison.Ordinal));
        }
        finally
        {
            HostLog.RemoveSink(log);
        }
    }

    /// <summary>A dbus-daemon of the test's own, listening on an abstract socket.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;

        private PrivateBus(Process daemon, string address)
        {
            _daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start()
        {
            // An abstract socket: a path under a long temporary folder would pass the socket path's 108-byte limit.
            var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
            // With --nofork the started process is the daemon itself, so killing it ends the bus.
            // --print-address=1 writes the address to standard output, and the GUID keeps buses of
            // simultaneous runs apart.
            foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:abstract=luashell-test-" + Guid.NewGuid().ToString("N") }) start.ArgumentList.Add(a);
            var daemon = Process.Start(start)!;
            // Blocks until the daemon has printed its address, which also tells that it is up. A
            // null line means its output ended without one, for example because it failed to
            // start.
            var address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
            return new PrivateBus(daemon, address.Trim());
        }

        public void Dispose()
        {
            _daemon.Kill();
            // Kill does not wait for the process to be gone, so this does.
            _daemon.WaitForExit();
            _daemon.Dispose();
        }
    }

    /// <summary>
    /// One Notify call as the server saw it. Id is the id it replied with, Replaces the one it was
    /// sent, and Actions the number of strings in the actions array.
    /// </summary>
    public sealed record Notify(uint Id, string App, uint Replaces, string Title, string Body, int Actions, string Image, bool SuppressSound);

    /// <summary>The notification service's three methods that the shell calls, recording what it was asked.</summary>
    private sealed class NotificationServer : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;
        /// <summary>
        /// Filled by the connection's handler and read by the test's thread. Each list is its own
        /// lock, and the properties hand out copies, so a test can enumerate while calls still
        /// arrive.
        /// </summary>
        private readonly List<Notify> _notified = new();
        private readonly List<uint> _closed = new();
        /// <summary>
        /// The last id given out. It is incremented before use, so ids start at 1 and 0 stays free
        /// to mean "replaces nothing".
        /// </summary>
        private uint _next;

        private NotificationServer(DBusConnection connection) => _connection = connection;

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public IReadOnlyList<Notify> Notified
        {
            get { lock (_notified) return _notified.ToArray(); }
        }

        public IReadOnlyList<uint> Closed
        {
            get { lock (_closed) return _closed.ToArray(); }
        }

        /// <summary>
        /// The handler is added before the well-known name is requested, so whoever finds the
        /// service by name also finds its methods answered.
        /// </summary>
        public static async Task<NotificationServer> StartAsync(string address)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var server = new NotificationServer(connection);
            connection.AddMethodHandler(server);
            await connection.RequestNameAsync("org.freedesktop.Notifications");
            return server;
        }

        /// <summary>
        /// Returns the first calls up to the count even if more have arrived, so a repeating
        /// notification cannot change the size of the result.
        /// </summary>
        public List<Notify> WaitForNotify(int count, TimeSpan timeout)
        {
            Assert.True(SpinWait.SpinUntil(() => Notified.Count >= count, timeout), $"{Notified.Count} of {count} notifications shown");
            return Notified.Take(count).ToList();
        }

        /// <summary>
        /// Answers a call according to its member name. The body must be read in the order of its
        /// D-Bus signature, as the reader moves forward with each value.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    var app = reader.ReadString();
                    var replaces = reader.ReadUInt32();
                    // The icon name is not recorded, but it has to be read to reach the title
                    // behind it.
                    reader.ReadString();
                    var title = reader.ReadString();
                    var body = reader.ReadString();
                    var actions = reader.ReadArrayOfString();
                    var hints = reader.ReadDictionaryOfStringToVariantValue();
                    // The expiry timeout, the last argument, is read and dropped.
                    reader.ReadInt32();
                    // A replacement keeps its id, as the notification specification asks: replaces
                    // 1 gives 1 again, while 0 takes the next new number.
                    uint id = replaces != 0 ? replaces : Interlocked.Increment(ref _next);
                    // A missing hint is recorded as an empty path, and below as sound not
                    // suppressed.
                    var image = hints.TryGetValue("image-path", out var i) ? i.GetString() : "";
                    var quiet = hints.TryGetValue("suppress-sound", out var s) && s.GetBool();
                    // Recorded before the reply goes out, so once the caller has its answer the
                    // call is visible to the test.
                    lock (_notified) _notified.Add(new Notify(id, app, replaces, title, body, actions.Length, image, quiet));
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    var id = reader.ReadUInt32();
                    lock (_closed) _closed.Add(id);
                    // A null signature makes a reply with an empty body; the caller still needs it
                    // to see the call completed.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "GetServerInformation":
                {
                    // Four strings, as the specification has it: name, vendor, version and the
                    // specification version supported.
                    using var writer = context.CreateReplyWriter("ssss");
                    foreach (var v in new[] { "test", "tests", "1", "1.2" }) writer.WriteString(v);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    // An error reply lets a caller of another method fail at once instead of
                    // waiting for its timeout.
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }

        public void Dispose() => _connection.Dispose();
    }
}

/// <summary>A test that needs dbus-daemon; skipped without it.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    /// <summary>
    /// Looks through the PATH folders for the bare program name that PrivateBus.Start launches. An
    /// unset PATH counts as empty instead of throwing.
    /// </summary>
    private static bool PrivateBusAvailable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "dbus-daemon")));

    public DBusFactAttribute()
    {
        // A Skip reason set while the attribute is constructed makes xunit report the test as
        // skipped without running its body.
        if (!PrivateBusAvailable()) Skip = "dbus-daemon is not installed (apt-get install dbus-daemon).";
    }
}
