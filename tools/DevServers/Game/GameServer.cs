using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace DevServers.Game;

/// <summary>
/// The demo game server on loopback: heartbeats at an interval, a few demo requests (see <see cref="GameMessages"/>),
/// requests that inject faults, and the account requests of game/proto/game.proto (see <see cref="AccountRequests"/>).
/// Every connection writes from a send queue of its own, so a client that stops reading holds up nobody else; it is
/// closed once it falls <see cref="SendQueueLimit"/> behind or a write waits past <see cref="WriteTimeout"/>.
/// Runs in-process for tests or from the command line.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>Bytes of heartbeats and broadcasts that may wait for one client; past that it is closed.</summary>
    public const int SendQueueLimit = 4 << 20;

    /// <summary>A write that a client has not taken in by then closes it.</summary>
    public static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The wait before a wrong secret is answered, on that connection alone.</summary>
    public static readonly TimeSpan WrongSecretDelay = TimeSpan.FromSeconds(1);

    private readonly TcpListener listener;
    private readonly TimeSpan heartbeatInterval;
    private readonly TextWriter? log;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Doubles as its own lock object. Serve tasks remove entries while the accept loop adds them,
    /// so code that writes to clients works on a Snapshot copy.
    /// </summary>
    private readonly List<Connection> connections = new();
    private readonly AccountStore store;
    private readonly AccountRequests accounts;
    private Task? acceptLoop;
    private Task? heartbeatLoop;
    /// <summary>
    /// Counts Login requests, not clients: a second Login on the same connection takes a new
    /// number.
    /// </summary>
    private int playerCount;
    private long heartbeatEchoes;
    private long messagesReceived;

    /// <param name="port">Loopback port; 0 picks a free one (see <see cref="Port"/>).</param>
    /// <param name="heartbeatInterval">Time between heartbeats; zero or less sends none.</param>
    /// <param name="store">The account database, owned by the server from here on; null keeps accounts in memory.</param>
    /// <param name="clock">Decides the day of the daily wheel and advert bonuses; the system clock when null.</param>
    /// <param name="random">Chooses the wheel's slot; a random seed when null.</param>
    /// <param name="levels">The game's levels, which results are checked against; with none, every result is refused.</param>
    public GameServer(int port, TimeSpan heartbeatInterval, TextWriter? log = null, AccountStore? store = null, TimeProvider? clock = null, Random? random = null,
        LevelBook? levels = null)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        this.heartbeatInterval = heartbeatInterval;
        this.log = log;
        this.store = store ?? AccountStore.Open(null, log);
        accounts = new AccountRequests(this.store, levels ?? LevelBook.Empty, clock ?? TimeProvider.System, random ?? new Random(), log);
    }

    /// <summary>
    /// With port 0 the real number is known only once Start has bound the listener.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Heartbeat echoes received from clients.</summary>
    public long HeartbeatEchoes => Interlocked.Read(ref heartbeatEchoes);

    /// <summary>Messages received from clients, heartbeat echoes excluded.</summary>
    public long MessagesReceived => Interlocked.Read(ref messagesReceived);

    public int ConnectionCount
    {
        get { lock (connections) return connections.Count; }
    }

    public void Start()
    {
        listener.Start(512);
        acceptLoop = AcceptLoop();
        // PeriodicTimer rejects a zero or negative period, so such an interval must skip the loop.
        if (heartbeatInterval > TimeSpan.Zero) heartbeatLoop = HeartbeatLoop();
        log?.WriteLine($"game server listening on 127.0.0.1:{Port}");
    }

    /// <summary>Body of message <paramref name="seq"/> of a stream: the sequence number, then a filler of a size that cycles through small, boundary and large values.</summary>
    public static byte[] StreamBody(int seq)
    {
        // The sizes sit on both sides of the compression limit: seq 2 gives 100 bytes, sent plain,
        // and seq 3 gives 101, sent gzipped; seq 10 gives 101 again because 10 % 7 is 3. The
        // smallest, 8, leaves room for the four-byte number.
        ReadOnlySpan<int> sizes = [8, 64, 100, 101, 512, 2048, 6000];
        var body = new byte[sizes[seq % sizes.Length]];
        BinaryPrimitives.WriteInt32LittleEndian(body, seq);
        // The filler depends only on seq and position, so a receiver can recompute it; for seq 300
        // the byte at index 4 is 304 % 251 = 53.
        for (int i = 4; i < body.Length; i++) body[i] = (byte)((seq + i) % 251);
        return body;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            tcp.NoDelay = true;
            var connection = new Connection(tcp, log);
            lock (connections) connections.Add(connection);
            _ = Serve(connection);
        }
    }

    private async Task HeartbeatLoop()
    {
        int beat = 0;
        using var timer = new PeriodicTimer(heartbeatInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token))
            {
                var frame = GameFrame.Build(GameMessages.Heartbeat, Encoding.UTF8.GetBytes("heartbeat " + ++beat));
                foreach (var c in Snapshot()) c.Post(frame);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Serve(Connection c)
    {
        var header = new byte[GameFrame.HeaderSize];
        try
        {
            while (true)
            {
                await c.Stream.ReadExactlyAsync(header, stop.Token);
                var (id, _, compressed, length) = GameFrame.ReadHeader(header);
                if (length < 0 || length > GameFrame.MaxBody) throw new InvalidDataException($"client announced a body of {length} bytes");
                var body = new byte[length];
                await c.Stream.ReadExactlyAsync(body, stop.Token);
                if (compressed) body = GameFrame.Gunzip(body);
                if (id == GameMessages.Heartbeat) Interlocked.Increment(ref heartbeatEchoes);
                else
                {
                    Interlocked.Increment(ref messagesReceived);
                    if (!await Answer(c, id, body)) break;
                }
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or InvalidDataException or OperationCanceledException or SocketException or ObjectDisposedException or ConnectionClosedException)
        {
            if (!stop.IsCancellationRequested && e is InvalidDataException) log?.WriteLine("dropping a client: " + e.Message);
        }
        finally
        {
            lock (connections) connections.Remove(c);
            await c.DisposeAsync();
        }
    }

    /// <summary>Handles one request; false when the connection is to be closed.</summary>
    private async Task<bool> Answer(Connection c, ushort id, byte[] body)
    {
        switch (id)
        {
            case GameMessages.Login:
                int n = Interlocked.Increment(ref playerCount);
                await c.Write(GameFrame.Build(id, Encoding.UTF8.GetBytes($"welcome {Encoding.UTF8.GetString(body)}, player #{n}")));
                return true;
            case GameMessages.Echo:
                await c.Write(GameFrame.Build(id, body));
                return true;
            case GameMessages.Broadcast:
                var frame = GameFrame.Build(id, body);
                foreach (var other in Snapshot()) other.Post(frame);
                return true;
            case GameMessages.Large:
                var text = new StringBuilder();
                for (int line = 0; text.Length < 60000; line++) text.Append($"line {line} of the large reply\n");
                await c.Write(GameFrame.Build(id, Encoding.UTF8.GetBytes(text.ToString(0, 60000))));
                return true;
            case GameMessages.Stream:
                int count = int.TryParse(Encoding.ASCII.GetString(body), out var parsed) ? Math.Clamp(parsed, 0, 1_000_000) : 0;
                for (int seq = 0; seq < count; seq++) await c.Write(GameFrame.Build(id, StreamBody(seq)));
                return true;
            case GameMessages.FaultClose:
                log?.WriteLine("fault: closing a stream");
                return false;
            case GameMessages.FaultGarbage:
                log?.WriteLine("fault: sending garbage");
                await c.Write(RandomBytes(64));
                return true;
            case GameMessages.FaultSplit:
                var reply = GameFrame.Build(GameMessages.Echo, Encoding.UTF8.GetBytes("this reply came in three pieces"));
                await c.Write(reply[..3]);
                await Task.Delay(20);
                await c.Write(reply[3..12]);
                await Task.Delay(20);
                await c.Write(reply[12..]);
                return true;
            case GameMessages.FaultShortBody:
                log?.WriteLine("fault: announcing 1000 body bytes, sending 10");
                var partial = new byte[GameFrame.HeaderSize + 10];
                GameFrame.WriteHeader(partial, GameMessages.Echo, 0, false, 1000);
                await c.Write(partial);
                return true;
            case var _ when AccountRequests.Handles(id):
                var (error, answer) = await accounts.Handle(id, body, c.Session);
                if (error == (ushort)Proto.ErrorCode.WrongSecret) await Task.Delay(WrongSecretDelay, stop.Token);
                await c.Write(GameFrame.Build(id, answer, error));
                return true;
            default:
                return true;
        }
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
        return bytes;
    }

    private Connection[] Snapshot()
    {
        // C# does not allow await inside a lock, so callers loop over this copy after the lock is
        // released.
        lock (connections) return connections.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in Snapshot()) c.Close();
        if (acceptLoop != null) await acceptLoop;
        if (heartbeatLoop != null) await heartbeatLoop;
        store.Dispose();
        stop.Dispose();
    }

    /// <summary>Ends a request of a connection that was closed while its reply waited.</summary>
    private sealed class ConnectionClosedException() : Exception("the connection was closed");

    /// <summary>
    /// One client: replies, broadcasts and heartbeats go through one queue and one writer, so frames never interleave
    /// and no other connection ever waits for this one's writes.
    /// </summary>
    private sealed class Connection : IAsyncDisposable
    {
        private readonly TcpClient tcp;
        private readonly TextWriter? log;
        private readonly Channel<(byte[] Frame, TaskCompletionSource? Written)> queue =
            Channel.CreateUnbounded<(byte[], TaskCompletionSource?)>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource closing = new();
        private readonly Task writer;
        private long queuedBytes;
        public readonly NetworkStream Stream;
        public readonly AccountRequests.Session Session = new();

        public Connection(TcpClient tcp, TextWriter? log)
        {
            this.tcp = tcp;
            this.log = log;
            Stream = tcp.GetStream();
            writer = WriteLoop();
        }

        /// <summary>Sends a reply of this connection's own; completes once it is written, which paces the client's requests.</summary>
        public Task Write(byte[] frame)
        {
            var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Interlocked.Add(ref queuedBytes, frame.Length);
            if (!queue.Writer.TryWrite((frame, written))) written.TrySetException(new ConnectionClosedException());
            return written.Task;
        }

        /// <summary>Queues a message from elsewhere (a heartbeat, a broadcast) without waiting; a client too far behind is closed.</summary>
        public void Post(byte[] frame)
        {
            long queued = Interlocked.Add(ref queuedBytes, frame.Length);
            if (queued > SendQueueLimit)
            {
                log?.WriteLine($"closing a client that fell {queued} bytes behind");
                Close();
                return;
            }
            queue.Writer.TryWrite((frame, null));
        }

        private async Task WriteLoop()
        {
            using var timeout = new CancellationTokenSource();
            using var closed = closing.Token.Register(timeout.Cancel);
            try
            {
                await foreach (var (frame, written) in queue.Reader.ReadAllAsync(closing.Token))
                {
                    timeout.CancelAfter(WriteTimeout);
                    await Stream.WriteAsync(frame, timeout.Token);
                    if (!timeout.TryReset()) throw new OperationCanceledException();
                    Interlocked.Add(ref queuedBytes, -frame.Length);
                    written?.TrySetResult();
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                if (timeout.IsCancellationRequested && !closing.IsCancellationRequested)
                    log?.WriteLine($"closing a client that took no data for {WriteTimeout.TotalSeconds:0} s");
            }
            Close();
            while (queue.Reader.TryRead(out var left)) left.Written?.TrySetException(new ConnectionClosedException());
        }

        /// <summary>Closes the stream: the read loop and the writer end, and waiting replies fail.</summary>
        public void Close()
        {
            queue.Writer.TryComplete();
            try
            {
                closing.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
            tcp.Dispose();
        }

        public async ValueTask DisposeAsync()
        {
            Close();
            await writer;
            closing.Dispose();
        }
    }
}
