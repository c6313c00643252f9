/*
 * Drives Client over real loopback sockets and checks the frames, events and log lines that
 * result. The server's Accept gives a Peer, the far end on which a test writes and reads raw
 * frames, while RecordingHandler collects what the client delivers in Messages, Events and Order.
 * Delivery needs pumping: a test acts, calls PumpUntil with the count it waits for, and often
 * PumpFor afterwards so that an unwanted extra event can show. Connect() opens the connection and
 * clears its CONNECT event, so later event counts start at zero.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Text;
using Core.Net;
using Core.Util;
using Engine;

namespace Shell.Tests.Net;

/// <summary>
/// Tests in one xUnit collection run in sequence. That matters here because Utils.genID and
/// NetUtil.Resolve are static and some tests set them.
/// </summary>
[Collection("Sockets")]
public sealed class ClientTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly RecordingHandler handler = new();
    private readonly MemoryLogSink log = new();
    private readonly Client client;

    public ClientTests()
    {
        client = new Client(handler);
        HostLog.AddSink(log);
    }

    /// <summary>
    /// A test may have closed the client already; a second Close is silent, so no check is needed.
    /// The sink has to come off because HostLog outlives the test instance.
    /// </summary>
    public void Dispose()
    {
        client.Close();
        HostLog.RemoveSink(log);
        server.Dispose();
    }

    /// <summary>
    /// AsycConnect returns before the connection is reported, so CONNECT must be pumped for.
    /// Recorded events hold type, error and socket identifier. The caller owns the returned peer
    /// and disposes it.
    /// </summary>
    private Peer Connect()
    {
        client.AsycConnect("127.0.0.1", server.Port);
        var peer = server.Accept();
        handler.PumpUntil(() => handler.Events.Count == 1);
        Assert.Equal((Event.Type.CONNECT, 0, client.socketID), handler.Events[0]);
        Assert.True(client.isConnected);
        handler.Events.Clear();
        handler.Order.Clear();
        return peer;
    }

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Messages_merged_in_one_read_or_split_over_two_arrive_whole_and_in_order()
    {
        using var peer = Connect();
        peer.Write(LoopbackServer.Frame(1, Text("one")).Concat(LoopbackServer.Frame(2, Text("two"), errorId: 7)).ToArray());
        handler.PumpUntil(() => handler.Messages.Count == 2);
        Assert.Equal(new[] { (1u, 0u, "one"), (2u, 7u, "two") },
            handler.Messages.Select(m => (m.MessageID, m.ErrorID, Encoding.UTF8.GetString(m.Data!))));
        Assert.All(handler.Messages, m => Assert.Same(client, m.C));

        // The first cut falls inside the 8-byte header and the second four bytes into the body, so
        // the client has to keep both a partial header and a partial body between reads.
        var split = LoopbackServer.Frame(3, Text("split across writes"));
        peer.Write(split[..5]);
        handler.PumpFor(50);
        peer.Write(split[5..12]);
        handler.PumpFor(50);
        Assert.Equal(2, handler.Messages.Count);
        peer.Write(split[12..]);
        handler.PumpUntil(() => handler.Messages.Count == 3);
        Assert.Equal("split across writes", Encoding.UTF8.GetString(handler.Messages[2].Data!));
        // Position 0 means that no bytes of a finished message are left over in the receive
        // buffer.
        Assert.Equal(0, client.currentReceivePos);
    }

    [Fact]
    public void Compressed_messages_arrive_inflated_and_sends_leave_in_order_compressed_above_100_bytes()
    {
        using var peer = Connect();
        var big = Enumerable.Range(0, 4000).Select(i => (byte)(i % 7)).ToArray();
        var sender = new PackageEx { Data = big, MessageID = 4 };
        sender.encode();
        peer.Write(sender.GetBytes()!);
        handler.PumpUntil(() => handler.Messages.Count == 1);
        Assert.Equal(big, handler.Messages[0].Data);

        // The sizes stand on both sides of the threshold: 100 bytes leave as they are, 101 are
        // compressed, and an empty body is sent as a frame without a body.
        foreach (var (id, size) in new[] { (10u, 100), (11u, 101), (12u, 0) })
            client.Send(new PackageEx { MessageID = id, Data = new byte[size] });
        var frames = Enumerable.Range(0, 3).Select(_ => peer.ReadFrame()).ToArray();
        // The head holds the message identifier from bit 16 up, the error identifier from bit 1
        // and the compression flag in bit 0. Message 11 is compressed, hence (11 << 16) | 1.
        Assert.Equal(new[] { 10u << 16, (11u << 16) | 1, 12u << 16 }, frames.Select(f => f.Head));
        Assert.Equal(100, frames[0].Body.Length);
        Assert.Empty(frames[2].Body);
        Data.DecompressGZib(frames[1].Body, out var inflated);
        Assert.Equal(new byte[101], inflated);
    }

    [Fact]
    public void Heartbeat_is_echoed_at_once_with_its_body_and_never_queued()
    {
        using var peer = Connect();
        var body = Text("heartbeat 42");
        // Message identifier 0 marks a heartbeat. Its error identifier comes back too: 3 << 1 = 6
        // with the compression flag clear.
        peer.Write(LoopbackServer.Frame(0, body, errorId: 3));
        var echo = peer.ReadFrame();
        Assert.Equal(3u << 1, echo.Head);
        Assert.Equal(body, echo.Body);

        // 300 bytes are above the threshold, so the echo is compressed although the heartbeat came
        // in plain; with both identifiers 0, only the flag is left in the head.
        var longBody = Enumerable.Repeat((byte)'h', 300).ToArray();
        peer.Write(LoopbackServer.Frame(0, longBody));
        var longEcho = peer.ReadFrame();
        Assert.Equal(1u, longEcho.Head);
        Data.DecompressGZib(longEcho.Body, out var inflated);
        Assert.Equal(longBody, inflated);

        handler.PumpFor(30);
        Assert.Empty(handler.Messages);
        // The 12 in the log line is the length of the body "heartbeat 42".
        Assert.Contains(log.Lines, l => l == (LogLevel.Warning, "[SampleHandler Packet] heart_message 12"));
    }

    [Fact]
    public void Remote_close_reports_two_close_events()
    {
        var peer = Connect();
        peer.Write(LoopbackServer.Frame(5, Text("last words")));
        peer.Dispose();
        handler.PumpUntil(() => handler.Events.Count == 2);
        // The message written just before the close is still delivered, ahead of both events. The
        // first CLOSE carries the receive error, the second 0.
        Assert.Equal(new[] { "message 5", "CLOSE", "CLOSE" }, handler.Order);
        Assert.Equal(new[] { (Event.Type.CLOSE, (int)NetError.NETERROR_RECEIVE), (Event.Type.CLOSE, 0) },
            handler.Events.Select(e => (e.Type, e.Error)));
        Assert.False(client.isConnected);
    }

    /// <summary>
    /// The first row is one byte over the limit: 81960 - 8 + 1 = 81953. The second sends only a
    /// header, which shows that the announced length is enough to close the connection, without
    /// waiting for the body.
    /// </summary>
    [Theory]
    [InlineData(Client.BUFFER_SIZE - 8 + 1, true)]
    [InlineData(100_000_000, false)]
    public void A_message_larger_than_the_receive_buffer_closes_the_connection(int bodyLength, bool sendWholeBody)
    {
        using var peer = Connect();
        peer.Write(LoopbackServer.Frame(6, Text("fine")));
        peer.Write(LoopbackServer.Header(7, bodyLength));
        if (sendWholeBody) peer.Write(new byte[bodyLength]);
        handler.PumpUntil(() => handler.Events.Count == 2);
        Assert.Equal(new[] { (Event.Type.CLOSE, (int)NetError.NETERROR_RECEIVE), (Event.Type.CLOSE, 0) },
            handler.Events.Select(e => (e.Type, e.Error)));
        Assert.Single(handler.Messages);
        Assert.True(peer.SeesClose());
        Assert.Contains(log.Lines, l => l == (LogLevel.Error,
            $"[Client ReceiveCallBack] message 7 announces a body of {bodyLength} bytes, more than the 81952 a receive buffer " +
            $"of 81960 bytes can hold: closing the connection, socketID:{client.socketID}"));
    }

    [Fact]
    public void The_largest_message_that_fits_the_buffer_is_received()
    {
        using var peer = Connect();
        // Header and body together fill the buffer exactly. The byte values count up and wrap at
        // 256, so a shifted or cut copy would not compare equal.
        var body = Enumerable.Range(0, Client.BUFFER_SIZE - 8).Select(i => (byte)i).ToArray();
        peer.Write(LoopbackServer.Frame(8, body));
        handler.PumpUntil(() => handler.Messages.Count == 1);
        Assert.Equal(body, handler.Messages[0].Data);
        Assert.True(client.isConnected);
    }

    public static TheoryData<string, byte[]> HostileInput()
    {
        var negative = LoopbackServer.Header(9, -1);
        var damaged = new PackageEx { Data = new byte[600] };
        damaged.encode();
        // After encode(), Data holds the gzip stream. Overwriting from byte 12 up to the last 8
        // spares the 10-byte gzip header and the trailer, so the failure comes from the compressed
        // data itself.
        var body = damaged.Data!;
        for (int i = 12; i < body.Length - 8; i++) body[i] = 0xEE;
        var bomb = new MemoryStream();
        // 20 MiB of zeros shrink to about a thousandth, so the frame fits the receive buffer and
        // only inflating it breaks the limit. The inner using must end before ToArray, since
        // closing the stream writes the trailer.
        using (var gz = new GZipStream(bomb, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int i = 0; i < 20; i++) gz.Write(new byte[1 << 20]);
        return new()
        {
            { "negative length", negative },
            { "damaged gzip", LoopbackServer.Frame(9, body, compressedFlag: true) },
            { "gzip inflating past the limit", LoopbackServer.Frame(9, bomb.ToArray(), compressedFlag: true) },
        };
    }

    [Theory]
    [MemberData(nameof(HostileInput))]
    public void Hostile_input_ends_only_that_connection_through_the_receive_failure_path(string kind, byte[] bytes)
    {
        // This bystander connects and is accepted first, so that the Accept inside Connect()
        // returns the peer of the client under test and not this one.
        var otherHandler = new RecordingHandler();
        var other = new Client(otherHandler);
        other.AsycConnect("127.0.0.1", server.Port);
        using var otherPeer = server.Accept();
        otherHandler.PumpUntil(() => otherHandler.Events.Count == 1);

        using var peer = Connect();
        peer.Write(bytes);
        handler.PumpUntil(() => handler.Events.Count == 1);
        // The extra pumping shows that this path reports a single ERROR and no CLOSE after it,
        // unlike an oversized message, which gives two CLOSE events.
        handler.PumpFor(50);
        Assert.Equal(new[] { (Event.Type.ERROR, (int)NetError.NETERROR_RECEIVE) }, handler.Events.Select(e => (e.Type, e.Error)));
        Assert.False(client.isConnected);
        // Only the start and end of the line are compared, because the exception text between them
        // varies with the input.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[Client ReceiveCallBack] 消息接收异常:")
                                         && l.Message.EndsWith(" 异常 socketID:" + client.socketID));
        Assert.Contains(log.Lines, l => l == (LogLevel.Error, "[Client ReceiveCallBack] ，抛出错误"));
        Assert.True(peer.SeesClose(), kind);

        otherPeer.Write(LoopbackServer.Frame(1, Text("still here")));
        otherHandler.PumpUntil(() => otherHandler.Messages.Count == 1);
        Assert.True(other.isConnected);
        other.Close();
    }

    [Fact]
    public void One_read_with_messages_a_heartbeat_and_hostile_bytes_delivers_the_messages_echoes_and_then_fails()
    {
        using var peer = Connect();
        // The negative length comes last in a single write. The frames ahead of it must still take
        // effect: two messages delivered in order, the heartbeat echoed and kept out of Order, and
        // only then ERROR.
        peer.Write([.. LoopbackServer.Frame(1, Text("first")), .. LoopbackServer.Frame(0, Text("beat")),
                    .. LoopbackServer.Frame(2, Text("second")), .. LoopbackServer.Header(9, -1)]);
        var echo = peer.ReadFrame();
        Assert.Equal("beat", Encoding.UTF8.GetString(echo.Body));
        handler.PumpUntil(() => handler.Events.Count == 1);
        handler.PumpFor(50);
        Assert.Equal(new[] { "message 1", "message 2", "ERROR" }, handler.Order);
        Assert.False(client.isConnected);
    }

    [Fact]
    public void Send_before_the_connect_completes_is_discarded()
    {
        client.Send(new PackageEx { MessageID = 1, Data = Text("too early") });
        using var peer = Connect();
        client.Send(new PackageEx { MessageID = 2, Data = Text("after connect") });
        // The first frame the server sees is message 2, which proves that message 1 was dropped
        // and not held back until the connection was up.
        var frame = peer.ReadFrame();
        Assert.Equal((2u << 16, "after connect"), (frame.Head, Encoding.UTF8.GetString(frame.Body)));
        Assert.False(client.Send(null));
    }

    [Fact]
    public void Identifiers_start_at_1000000_and_a_reconnect_closes_the_old_socket_and_draws_a_new_one()
    {
        // The counter is static and moved on by other tests, so it is set here to make the numbers
        // predictable.
        Utils.genID = 1000000;
        using var first = Connect();
        Assert.Equal(1000000, client.socketID);

        client.AsycConnect("127.0.0.1", server.Port);
        using var second = server.Accept();
        handler.PumpUntil(() => handler.Events.Count == 2);
        // Handlers read the identifier when the event is delivered, after the new connect has drawn it.
        Assert.Equal(new[] { (Event.Type.CLOSE, 0, 1000001), (Event.Type.CONNECT, 0, 1000001) }, handler.Events);
        Assert.True(first.SeesClose());

        client.Send(new PackageEx { MessageID = 3, Data = Text("on the new socket") });
        Assert.Equal(3u << 16, second.ReadFrame().Head);
        // The next number is 1000002, so each of the two connects has drawn exactly one
        // identifier.
        Assert.Equal(1000002, Utils.GenID());
    }

    [Fact]
    public void Failed_connect_reports_one_error_and_no_close()
    {
        using var refusing = LoopbackServer.Refusing(out int port);
        client.AsycConnect("127.0.0.1", port);
        handler.PumpUntil(() => handler.Events.Count == 1);
        // Further pumping gives a CLOSE the chance to arrive; the comparison below would then
        // fail.
        handler.PumpFor(50);
        Assert.Equal(new[] { (Event.Type.ERROR, (int)NetError.NETERROR_CONNECTION) }, handler.Events.Select(e => (e.Type, e.Error)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[Client ConnectCallBack] ConnectCallBackException:"));
        Assert.False(client.isConnected);
    }

    [Fact]
    public void Unusable_address_is_only_logged()
    {
        int before = Utils.genID;
        // The call returns true and uses up an identifier even though the address fails, so a
        // caller learns of the failure only from the log: no event follows.
        Assert.True(client.AsycConnect("999.1.1.1", server.Port));
        handler.PumpFor(50);
        Assert.Empty(handler.Events);
        Assert.Equal(before + 1, Utils.genID);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[Client AsycConnect] AsycConnectException:"));
    }

    [Fact]
    public void Local_close_reports_close_once_and_a_second_close_is_silent()
    {
        using var peer = Connect();
        client.Close();
        client.Close();
        handler.PumpFor(50);
        Assert.Equal(new[] { (Event.Type.CLOSE, 0) }, handler.Events.Select(e => (e.Type, e.Error)));
        Assert.True(peer.SeesClose());
        // Sending on a closed client must not raise a further event; the single one is the CLOSE
        // from above.
        client.Send(new PackageEx { MessageID = 1, Data = Text("after close") });
        handler.PumpFor(20);
        Assert.Single(handler.Events);
    }

    [Fact]
    public void Host_name_with_both_families_connects_over_ipv6_to_the_last_ipv6_address()
    {
        using var v6 = new LoopbackServer(IPAddress.IPv6Loopback);
        // The resolver is a static delegate. It is kept here and put back in the finally block, so
        // that a failing assertion does not leave the stub in place for other tests.
        var resolve = NetUtil.Resolve;
        // IPv4 addresses stand first and last and ::2 comes before ::1, so neither taking the
        // first or last entry nor taking the first IPv6 address would give the expected ::1.
        NetUtil.Resolve = name => name == "dual.test"
            ? [IPAddress.Parse("127.0.0.1"), IPAddress.Parse("::2"), IPAddress.IPv6Loopback, IPAddress.Parse("127.0.0.2")]
            : throw new System.Net.Sockets.SocketException(11001);
        try
        {
            NetUtil.getIpAndFamily("dual.test", out var ip, out var family);
            Assert.Equal(("::1", System.Net.Sockets.AddressFamily.InterNetworkV6), (ip, family));

            client.AsycConnect("dual.test", v6.Port);
            using var peer = v6.Accept();
            handler.PumpUntil(() => handler.Events.Count == 1);
            Assert.Equal(Event.Type.CONNECT, handler.Events[0].Type);

            client.AsycConnect("nowhere.test", v6.Port);
            // There is no pumping before this check, so the failed lookup has to be logged before
            // AsycConnect returns.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("GetIPAddress error: "));
            Assert.Contains(log.Lines, l => l == (LogLevel.Error, "Can't get IP address"));
        }
        finally
        {
            NetUtil.Resolve = resolve;
        }
    }

    /// <summary>
    /// The second row shows that a dotted address is found anywhere in the text. getIpAndFamily
    /// then returns the whole text unchanged, not just the address within it.
    /// </summary>
    [Theory]
    [InlineData("192.168.0.1", true)]
    [InlineData("host 10.0.0.1 x", true)]
    [InlineData("1.2.3", false)]
    [InlineData("::1", false)]
    [InlineData("game.example", false)]
    public void Dotted_addresses_are_recognised_and_used_over_ipv4(string text, bool dotted)
    {
        Assert.Equal(dotted, NetUtil.IsIPAddress(text));
        if (dotted)
        {
            NetUtil.getIpAndFamily(text, out var ip, out var family);
            Assert.Equal((text, System.Net.Sockets.AddressFamily.InterNetwork), (ip, family));
        }
    }
}
