/*
 * Connects sockets to a loopback server that hangs up at once and checks that the XSocketManager
 * singleton registers, pumps and releases its clients properly. A background task accepts and
 * drops connections, while the test thread plays the frame loop: Frame advances the counter and
 * calls updateProcess, which delivers the events to the handlers. CountingHandler reads that same
 * counter to tell how often it is pumped within one frame. The manager is cleared before and after
 * each test, as its maps outlive the test object.
 */
using System.Net;
using System.Net.Sockets;
using Core.Net;

namespace Shell.Tests.Net;

[Collection("Sockets")]
public sealed class XSocketManagerTests : IDisposable
{
    private const int Reconnects = 10_000;
    /// <summary>
    /// Covers a whole test, not one connect: the deadline is worked out once at the start.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromMinutes(2);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task hangingUp;
    private int frame;

    public XSocketManagerTests()
    {
        listener.Start();
        // The server hangs up on every connection at once, as on a kick; a script then connects again.
        hangingUp = Task.Run(async () =>
        {
            try
            {
                while (true) (await listener.AcceptTcpClientAsync(stop.Token)).Dispose();
            }
            catch (OperationCanceledException)
            {
            }
        });
        XSocketManager.Instance.clearInfo();
    }

    public void Dispose()
    {
        // The order matters: cancelling ends the pending accept with the
        // OperationCanceledException that the loop swallows, so Wait returns normally. Stopping
        // the listener first would make the accept fail with another exception, which Wait would
        // throw again.
        stop.Cancel();
        hangingUp.Wait();
        listener.Stop();
        XSocketManager.Instance.clearInfo();
    }

    private int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Counts its pumps within each frame, and the connects and closes it delivers.</summary>
    private sealed class CountingHandler(Func<int> currentFrame) : SampleHandler
    {
        private int pumpedFrame = -1, pumpsThisFrame;
        public int MostPumpsInAFrame, Connects, Closes;

        public override void Process()
        {
            int now = currentFrame();
            // Two pumps in frame 5 count 1, then 2; the first pump in frame 6 starts again at 1.
            // The initial -1 matches no frame, so the first pump counts as 1.
            pumpsThisFrame = now == pumpedFrame ? pumpsThisFrame + 1 : 1;
            pumpedFrame = now;
            MostPumpsInAFrame = Math.Max(MostPumpsInAFrame, pumpsThisFrame);
            base.Process();
        }

        public override bool ProcessEvent(Client c, Event.Type type, int error)
        {
            if (type == global::Core.Net.Event.Type.CONNECT) Connects++;
            if (type == global::Core.Net.Event.Type.CLOSE) Closes++;
            return true;
        }
    }

    private XSocketWaper NewSocket(out CountingHandler handler)
    {
        var socket = XSocketWaper.createXSocket();
        // The lambda reads the field at each call, so the handler sees the current frame and not
        // the one in which it was made.
        handler = new CountingHandler(() => frame);
        socket.c!.Handle = handler;
        return socket;
    }

    private void Frame()
    {
        // Raised before the update, so that all pumps of one update carry the same new number.
        frame++;
        XSocketManager.Instance.updateProcess();
    }

    private void FramesUntil(Func<bool> condition, DateTime deadline)
    {
        // The condition is tested before the first frame, so no frame runs if it already holds.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"condition not reached in frame {frame}");
            Frame();
            Thread.Yield();
        }
    }

    /// <summary>
    /// Includes clients still waiting in tmp_add_map, which a count of c_map alone would miss.
    /// </summary>
    private static int Registered => XSocketManager.Instance.c_map.Count + XSocketManager.Instance.tmp_add_map.Count;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reconnecting_keeps_one_registration_each_pumped_once_a_frame_and_memory_flat(bool reuseOneObject)
    {
        var deadline = DateTime.UtcNow + Budget;
        var handlers = new List<CountingHandler>();
        var socket = NewSocket(out var handler);
        handlers.Add(handler);
        long managedAfterWarmUp = 0;
        int mostRegistered = 0;

        for (int i = 0; i < Reconnects; i++)
        {
            if (!reuseOneObject && i > 0)
            {
                socket.closeSocket();
                socket = NewSocket(out handler);
                // Keeps the first ten handlers for the final check; holding all 10,000 would add
                // to the memory being measured.
                if (i < 10) handlers.Add(handler);
            }
            // A reused handler keeps its totals over all rounds, so each round waits for an
            // increase over these values.
            int connects = handler.Connects, closes = handler.Closes;
            socket.asyc_connection("127.0.0.1", Port);
            // Connected, then hung up on: the CLOSE of the receive and the CLOSE of the close that follows it.
            FramesUntil(() => handler.Connects > connects && handler.Closes >= closes + 2, deadline);
            mostRegistered = Math.Max(mostRegistered, Registered);
            Assert.True(handler.MostPumpsInAFrame == 1, $"a handler was pumped {handler.MostPumpsInAFrame} times in one frame after {i + 1} connects");
            // The baseline is taken after 1,000 rounds, so that one-time allocations do not count
            // as growth.
            if (i == 1000) managedAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
        }
        long managedAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        // Two are allowed because a closed client may still be listed while its successor is
        // already added.
        Assert.True(mostRegistered <= 2, $"{mostRegistered} clients registered at once");
        Assert.All(handlers, h => Assert.Equal(1, h.MostPumpsInAFrame));
        // Each client kept would hold its 80 KiB receive buffer: 9,000 of them would be some 700 MiB.
        Assert.True(managedAtEnd - managedAfterWarmUp < 32L << 20,
            $"managed heap grew by {(managedAtEnd - managedAfterWarmUp) >> 20} MiB over {Reconnects - 1000} reconnects");

        socket.closeSocket();
        // The frames after closeSocket let the manager take the client out of its maps and empty
        // its removal list.
        Frame();
        Frame();
        Assert.Equal(0, Registered);
        Assert.Empty(XSocketManager.Instance.tmp_remove_map);
    }

    [Fact]
    public void Sockets_abandoned_without_closeSocket_stay_listed_and_let_go_of_their_buffers_when_the_connection_ends()
    {
        const int Abandoned = 300;
        var deadline = DateTime.UtcNow + Budget;
        var sockets = new List<XSocketWaper>();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < Abandoned; i++)
        {
            var socket = NewSocket(out var handler);
            socket.asyc_connection("127.0.0.1", Port);
            // Each round has a new handler, so absolute counts will do here.
            FramesUntil(() => handler.Connects == 1 && handler.Closes == 2, deadline);
            sockets.Add(socket); // never closed by the script
        }
        Frame();
        long after = GC.GetTotalMemory(forceFullCollection: true);

        Assert.Equal(Abandoned, Registered);
        Assert.All(sockets, s => Assert.Empty(s.c!.receiveData));
        // Kept, each would hold its 80 KiB buffer: 300 of them some 23 MiB.
        Assert.True(after - before < 6L << 20, $"managed heap grew by {(after - before) >> 10} KiB for {Abandoned} ended connections");
        // Keeps the list reachable beyond the measurement, so the small growth comes from released
        // buffers and not from collected sockets.
        GC.KeepAlive(sockets);
    }

    [Fact]
    public void A_socket_closed_by_its_own_connect_listener_still_delivers_its_close_then_leaves()
    {
        var socket = NewSocket(out var handler);
        var closer = new ClosingHandler(socket);
        // The handler needs the socket it closes, so it can only replace the counting one once the
        // socket exists.
        socket.c!.Handle = closer;
        // This server keeps the connection open, unlike the shared one, so the CLOSE must come
        // from the script's own closeSocket.
        using var accepting = new LoopbackServer();
        socket.asyc_connection("127.0.0.1", accepting.Port);
        using var peer = accepting.Accept();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        FramesUntil(() => closer.Delivered.Count > 0, deadline);
        // The close was requested while CONNECT was being delivered, yet the client must stay
        // listed for one more frame; removed at once, it would not be pumped again and its CLOSE
        // would be lost.
        Assert.Single(XSocketManager.Instance.c_map);

        Frame();
        Assert.Equal(new[] { Event.Type.CONNECT, Event.Type.CLOSE }, closer.Delivered);
        Assert.Equal(0, Registered);
    }

    /// <summary>Closes its socket from the connect listener, as a script that only wanted to know the server is up.</summary>
    private sealed class ClosingHandler(XSocketWaper socket) : SampleHandler
    {
        public readonly List<global::Core.Net.Event.Type> Delivered = new();

        public override bool ProcessEvent(Client c, Event.Type type, int error)
        {
            Delivered.Add(type);
            // Runs inside the manager's update, so the socket is closed while its client is being
            // pumped.
            if (type == global::Core.Net.Event.Type.CONNECT) socket.closeSocket();
            return true;
        }
    }
}
