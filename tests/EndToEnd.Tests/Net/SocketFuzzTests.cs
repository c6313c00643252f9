/*
 * Feeds a real Client with generated frames over loopback until it has delivered 100,000 messages
 * or three minutes are up. FrameSource builds the bytes from a fixed seed, a writer task sends up
 * to 400 frames per connection, and the test pumps the handler meanwhile so that EventLog gathers
 * messages and events. When a connection has ended, its events are folded into a text such as
 * "CLOSE:2 CLOSE:0" and counted, and the same Client connects again. The counts are checked at the
 * end against the allowed endings, the log lines and the growth of the heap.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Core.Net;
using Engine;

namespace EndToEnd.Tests.Net;

/// <summary>
/// A loopback server sends at least 100,000 random and mutated frames to a connected client, reconnecting it
/// whenever hostile input ends a connection. The process must stay up, memory bounded, and every end of a
/// connection must be one of the failure paths with its events (and log lines for receive failures).
/// </summary>
[Collection("Network load")]
public sealed class SocketFuzzTests
{
    /// <summary>Frames the client must actually have received and delivered; hostile frames come on top.</summary>
    private const int FramesWanted = 100_000;
    private const int FramesPerConnection = 400;
    private static readonly TimeSpan Budget = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Messages runs on over all connections and decides when the test is done, while Events is
    /// cleared before each connect and describes one connection.
    /// </summary>
    private sealed class EventLog : SampleHandler
    {
        public readonly List<(Event.Type Type, int Error)> Events = new();
        public long Messages;

        public override void Process(Package p) => Messages++;

        public override bool ProcessEvent(Client c, Event.Type type, int error)
        {
            Events.Add((type, error));
            return true;
        }
    }

    /// <summary>
    /// Random is not thread-safe, so only one writer may use a source at a time; the test awaits
    /// each writer before it starts the next.
    /// </summary>
    private sealed class FrameSource(int seed)
    {
        private readonly Random random = new(seed);
        private readonly byte[] bomb = Bomb();

        /// <summary>
        /// Packs 24 MiB of zeros into a small gzip body, so the frame's announced length looks
        /// harmless and only unpacking shows its size. The GZipStream must be disposed before
        /// ToArray, as that writes the end of the gzip data.
        /// </summary>
        private static byte[] Bomb()
        {
            var output = new MemoryStream();
            using (var gz = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int i = 0; i < 24; i++) gz.Write(new byte[1 << 20]);
            return output.ToArray();
        }

        /// <summary>
        /// The first little-endian word holds the id in its upper 16 bits, the error in the next 15
        /// and the compressed flag in bit 0: id 2 with error 0 and the flag set gives 0x00020001.
        /// The second word is the body's length without the 8 header bytes.
        /// </summary>
        private static byte[] Frame(uint id, uint error, bool flag, byte[] body)
        {
            var frame = new byte[8 + body.Length];
            BinaryPrimitives.WriteUInt32LittleEndian(frame, (id << 16) | ((error & 0x7FFF) << 1) | (flag ? 1u : 0u));
            BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), body.Length);
            body.CopyTo(frame, 8);
            return frame;
        }

        /// <summary>
        /// Announces a length for which no body is sent. If the client accepts it, it takes the
        /// bytes of the following frames for the body.
        /// </summary>
        private static byte[] HeaderOnly(int announcedLength)
        {
            var header = Frame(1, 0, false, []);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), announcedLength);
            return header;
        }

        private byte[] ValidFrame()
        {
            var body = new byte[random.Next(0, 3000)];
            // Only the first third is random and the rest stays zero, so the body shrinks when it
            // is compressed.
            random.NextBytes(body.AsSpan(0, body.Length / 3));
            uint id = random.Next(50) == 0 ? 0u : (uint)random.Next(1, 65536);
            if (body.Length > 100 && random.Next(3) == 0)
            {
                var gz = new MemoryStream();
                using (var z = new GZipStream(gz, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
                return Frame(id, (uint)random.Next(32768), true, gz.ToArray());
            }
            return Frame(id, (uint)random.Next(32768), false, body);
        }

        /// <summary>The next frame: mostly valid, some with mutated bytes, some plainly hostile.</summary>
        public byte[] Next()
        {
            // Of 1000 rolls, 970 give a valid frame, 20 a mutated one, 5 plain garbage and 5 a
            // hostile frame. The last five rolls, 995 to 999, leave the remainders 0 to 4, so each
            // hostile kind has one chance in 1000.
            int roll = random.Next(1000);
            if (roll < 970) return ValidFrame();
            if (roll < 990)
            {
                var frame = ValidFrame();
                int flips = random.Next(1, 4);
                // Flips one bit, one to three times. A hit in the length field also shifts where
                // the client looks for the frames that follow, so a single flip can spoil the rest
                // of the connection.
                for (int i = 0; i < flips; i++) frame[random.Next(frame.Length)] ^= (byte)(1 << random.Next(8));
                return frame;
            }
            if (roll < 995)
            {
                var garbage = new byte[random.Next(1, 200)];
                random.NextBytes(garbage);
                return garbage;
            }
            return (roll % 5) switch
            {
                0 => HeaderOnly(-random.Next(1, int.MaxValue)),
                1 => HeaderOnly(random.Next(Client.BUFFER_SIZE, int.MaxValue)),
                2 => Frame(2, 0, true, bomb),
                3 => Frame(3, 0, true, [0x1F, 0x8B, .. Enumerable.Range(0, 200).Select(_ => (byte)random.Next(256))]),
                _ => Frame(4, 0, false, new byte[Client.BUFFER_SIZE]),
            };
        }
    }

    [Fact]
    public async Task Random_and_mutated_frames_end_only_the_connection_through_its_failure_path()
    {
        var logLines = new MemoryLogSink();
        // The log is shared by the whole process, so the sink has to be removed in the finally
        // block, or it would go on collecting lines from later tests.
        HostLog.AddSink(logLines);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var source = new FrameSource(20240611);
        var handler = new EventLog();
        var client = new Client(handler);
        var clock = Stopwatch.StartNew();
        // The heap the earlier tests of this process left is not the fuzz's: growth is counted from a collected start.
        long framesSent = 0, peakManaged = 0, startManaged = GC.GetTotalMemory(forceFullCollection: true);
        int connections = 0;
        var endings = new Dictionary<string, int>();

        try
        {
            while (handler.Messages < FramesWanted && clock.Elapsed < Budget)
            {
                // Must come before the connect, because the checks below expect CONNECT as the
                // first event of this connection.
                handler.Events.Clear();
                client.AsycConnect("127.0.0.1", port);
                using var peer = listener.AcceptTcpClient();
                connections++;
                var stream = peer.GetStream();
                // Writes block when the socket buffers are full, so they run on their own task
                // while this method keeps pumping the handler.
                var writer = Task.Run(() =>
                {
                    int sent = 0;
                    var batch = new MemoryStream();
                    try
                    {
                        while (sent < FramesPerConnection)
                        {
                            batch.SetLength(0);
                            // Sends 16 frames in one write, so frame borders and reads need not
                            // match. The count goes up as frames are built, so frames of a batch
                            // that fails to go out are counted too.
                            for (int i = 0; i < 16 && sent < FramesPerConnection; i++, sent++) batch.Write(source.Next());
                            stream.Write(batch.GetBuffer(), 0, (int)batch.Length);
                        }
                    }
                    catch (IOException)
                    {
                        // The client ended the connection.
                    }
                    // Closes only the sending side, so the client can read what is still under way
                    // and then sees a normal end of the stream.
                    peer.Client.Shutdown(SocketShutdown.Send);
                    return sent;
                });

                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (!Ended(handler.Events))
                {
                    Assert.True(DateTime.UtcNow < deadline, "a connection neither ended nor went on: " + string.Join(",", handler.Events));
                    handler.Process();
                    Thread.Sleep(1);
                }
                framesSent += await writer;
                // A send error may be followed by a CLOSE, so late events are gathered before the
                // ending is named; otherwise they would be missing from it or turn up in the next
                // connection.
                handler.PumpAll();
                string ending = string.Join(" ", handler.Events.Skip(1).Select(e => $"{e.Type}:{e.Error}"));
                endings[ending] = endings.GetValueOrDefault(ending) + 1;
                Assert.Equal((Event.Type.CONNECT, 0), handler.Events[0]);
                // Sampled without forcing a collection, so the peak includes garbage not yet
                // collected. At about 400 frames each, 100,000 messages take some 250 connections,
                // which gives a few samples.
                if (connections % 64 == 0) peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
            }
        }
        finally
        {
            client.Close();
            listener.Stop();
            HostLog.RemoveSink(logLines);
        }

        Assert.True(handler.Messages >= FramesWanted, $"only {handler.Messages} messages of {framesSent} frames in {clock.Elapsed}");
        var allowed = new[] { "CLOSE:2 CLOSE:0", "ERROR:2", "ERROR:4", "ERROR:4 CLOSE:0" };
        Assert.All(endings.Keys, e => Assert.True(allowed.Contains(e), $"unexpected ending \"{e}\" among {string.Join("; ", endings)}"));
        int receiveFailures = endings.GetValueOrDefault("ERROR:2");
        // Both a receive failure and an ordinary end must have occurred, or the run would not have
        // tried both paths. Each failure must also have left exactly one of each of the two log
        // lines checked below.
        Assert.True(receiveFailures > 0 && endings.GetValueOrDefault("CLOSE:2 CLOSE:0") > 0, string.Join("; ", endings));
        Assert.Equal(receiveFailures, logLines.Lines.Count(l => l.Message.StartsWith("[Client ReceiveCallBack] 消息接收异常:")));
        Assert.Equal(receiveFailures, logLines.Lines.Count(l => l.Message == "[Client ReceiveCallBack] ，抛出错误"));
        Assert.True(peakManaged - startManaged < 256L << 20, $"managed heap grew from {startManaged >> 20} MiB to {peakManaged >> 20} MiB");
        Console.WriteLine($"fuzz: {framesSent} frames ({handler.Messages} delivered as messages) over {connections} connections in {clock.Elapsed.TotalSeconds:F1} s; " +
                          $"endings {string.Join("; ", endings.Select(e => $"{e.Key} x{e.Value}"))}; peak managed heap {peakManaged >> 20} MiB; " +
                          $"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MiB");
    }

    /// <summary>A connection has ended once it reported a receive close pair, or any error (a send error may be followed by CLOSE 0).</summary>
    private static bool Ended(List<(Event.Type Type, int Error)> events) =>
        events.Any(e => e.Type == Event.Type.ERROR) ||
        events.Count(e => e.Type == Event.Type.CLOSE) == 2;
}

internal static class HandlerPumping
{
    /// <summary>Lets late events of a finished connection arrive before the next connect.</summary>
    public static void PumpAll(this SampleHandler handler)
    {
        // Five rounds with a pause of at least a millisecond each give callbacks on other threads
        // time to queue their events.
        for (int i = 0; i < 5; i++)
        {
            handler.Process();
            Thread.Sleep(1);
        }
    }
}
