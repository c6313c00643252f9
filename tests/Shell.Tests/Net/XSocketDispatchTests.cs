/*
 * Checks how XSocketManager hands queued messages and events to script callbacks, one
 * updateProcess call standing for one frame. A real client connects to a loopback peer, and the
 * callbacks write what they receive into a list whose order is then compared. Tests first wait
 * until everything expected is queued, without pumping, so that the content of each frame is
 * fixed. The last test needs no socket and covers how a handler spreads messages over its modules.
 */
using System.Text;
using Core.Net;
using XSocket;

namespace Shell.Tests.Net;

[Collection("Sockets")]
public sealed class XSocketDispatchTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly XSocketHandle handle = new();
    private readonly List<string> calls = new();
    private readonly Client client;

    public XSocketDispatchTests()
    {
        client = NetManager.GetInstance().CreateClient(handle);
        // Each callback leaves one line in calls. Message 99 throws before its line is added, so
        // it leaves no trace there.
        handle.setSocketCallBack(id => calls.Add("connect " + id), id => calls.Add("close " + id), id => calls.Add("error " + id));
        handle.setSocketReceive(p =>
        {
            if (p.MessageID == 99) throw new InvalidOperationException("script error");
            calls.Add($"receive {p.MessageID} {Encoding.UTF8.GetString(p.Data!)}");
            return true;
        });
        XSocketManager.Instance.clearInfo();
    }

    public void Dispose()
    {
        client.Close();
        server.Dispose();
        XSocketManager.Instance.clearInfo();
    }

    /// <summary>
    /// Only looks at the queues and does not empty them, so a following updateProcess finds all of
    /// it at once. The counts are read under syncLock because the client fills the queues while the
    /// test waits.
    /// </summary>
    private void WaitQueued(int messages, int events)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            lock (SampleHandler.syncLock)
                if (handle.receive.Count >= messages && handle.state_event.Count >= events) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the client did not queue what the peer sent");
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Returns with the connect event queued but not delivered, and with the client registered but
    /// not yet pumped.
    /// </summary>
    private Peer ConnectAndRegister()
    {
        client.AsycConnect("127.0.0.1", server.Port);
        XSocketManager.Instance.addClient(client);
        var peer = server.Accept();
        WaitQueued(0, 1);
        return peer;
    }

    [Fact]
    public void A_frame_delivers_messages_before_events_and_a_new_client_from_the_next_frame()
    {
        var manager = XSocketManager.Instance;
        var peer = ConnectAndRegister();
        // The first frame only takes the new client in: its connect event is already queued, yet
        // nothing is delivered until the second frame.
        manager.updateProcess();
        Assert.Empty(calls);

        manager.updateProcess();
        Assert.Equal(new[] { "connect " + client.socketID }, calls);
        calls.Clear();

        foreach (var (id, text) in new[] { (1u, "a"), (2u, "b"), (3u, "c") }) peer.Write(LoopbackServer.Frame(id, Encoding.UTF8.GetBytes(text)));
        peer.Dispose();
        // Three messages and two events, as a hang-up by the peer queues two closes. Waiting for
        // both keeps the second from slipping into a later frame.
        WaitQueued(3, 2);
        manager.updateProcess();
        string close = "close " + client.socketID;
        Assert.Equal(new[] { "receive 1 a", "receive 2 b", "receive 3 c", close, close }, calls);
    }

    [Fact]
    public void A_script_error_ends_the_frame_and_the_messages_after_it_arrive_next_frame_in_order()
    {
        var manager = XSocketManager.Instance;
        var peer = ConnectAndRegister();
        manager.updateProcess();
        manager.updateProcess();
        calls.Clear();

        peer.Write(LoopbackServer.Frame(1, "a"u8.ToArray()));
        peer.Write(LoopbackServer.Frame(99, "boom"u8.ToArray()));
        peer.Write(LoopbackServer.Frame(3, "c"u8.ToArray()));
        peer.Dispose();
        WaitQueued(3, 2);

        // The exception leaves updateProcess in the middle of the queue. Message 3 and both closes
        // stay queued, while message 99 has already been taken out and is not tried again.
        Assert.Throws<InvalidOperationException>(manager.updateProcess);
        Assert.Equal(new[] { "receive 1 a" }, calls);
        manager.updateProcess();
        string close = "close " + client.socketID;
        Assert.Equal(new[] { "receive 1 a", "receive 3 c", close, close }, calls);
        manager.updateProcess();
        // Four is the total from both frames, so a further frame repeats nothing.
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void Connect_failure_reaches_only_the_error_listener_and_clearInfo_forgets_clients()
    {
        // The port is bound but does not listen, so the connect fails at once; the socket must be
        // kept until the test ends to hold the port.
        using var refusing = LoopbackServer.Refusing(out int port);
        client.AsycConnect("127.0.0.1", port);
        XSocketManager.Instance.addClient(client);
        WaitQueued(0, 1);
        XSocketManager.Instance.updateProcess();
        XSocketManager.Instance.updateProcess();
        Assert.Equal(new[] { "error " + client.socketID }, calls);
        // A failed connect does not remove the registration; here clearInfo does.
        Assert.Single(XSocketManager.Instance.c_map);

        XSocketManager.Instance.clearInfo();
        Assert.Empty(XSocketManager.Instance.c_map);
        Assert.Equal("_sm_dont_XSocketManager", XSocketManager.Instance.SceneObject.Name);
    }

    [Fact]
    public void Modules_receive_messages_in_their_id_range_in_the_order_added()
    {
        var h = new SampleHandler();
        var seen = new List<string>();
        var low = new RecordingModule("low", 1, 10, seen);
        var all = new RecordingModule("all", 0, 100, seen);
        // The ranges overlap: 5 lies in both 1 to 10 and 0 to 100, while 50 lies only in the
        // second. Adding the same module again, or null, returns false.
        Assert.True(h.AddModule(low));
        Assert.True(h.AddModule(all));
        Assert.False(h.AddModule(low));
        Assert.False(h.AddModule(null));

        h.Process(new PackageEx { MessageID = 5 });
        h.Process(new PackageEx { MessageID = 50 });
        // The module "low" returns true for message 5 and "all" still gets it, so a true result
        // does not stop the modules that follow.
        Assert.Equal(new[] { "low 5", "all 5", "all 50" }, seen);
    }

    private sealed class RecordingModule : NModule
    {
        private readonly string name;
        private readonly List<string> seen;

        public RecordingModule(string name, uint start, uint end, List<string> seen)
        {
            this.name = name;
            this.seen = seen;
            startid = start;
            endid = end;
        }

        public override bool Dispatch(Client? c, Package p)
        {
            seen.Add(name + " " + p.MessageID);
            return true;
        }
    }
}
