using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Scripting;

namespace Bench.Net;

/// <summary>
/// Messages per second from a loopback socket into the script's receive function (cut, decode, queue, frame pump,
/// Lua call), against the floor: a raw loop that reads the same framed stream from a socket into byte arrays.
/// Each operation is one message; the server side writes 10,000 framed messages per invocation.
/// <see cref="ReceiveFunctionCallAlone"/> is the script's share on its own: the same receive function called
/// from C# with a body of the same size, without socket, cutting or queue.
/// </summary>
[MemoryDiagnoser]
public class SocketReceiveBenchmarks
{
    private const int MessagesPerInvoke = 10_000;
    private const int FramesPerCheck = 32;

    [Params(64, 2048)]
    public int BodySize;

    private byte[] stream = [];
    private TcpListener listener = null!;
    private Socket floorSocket = null!;
    private NetworkStream floorFeed = null!;
    private NetworkStream scriptFeed = null!;
    private LuaEnv env = null!;
    private XSocketWaper socket = null!;
    private readonly byte[] floorBuffer = new byte[81960];
    private ScriptFunction onReceive = null!;
    private byte[] body = [];

    [GlobalSetup]
    public void Setup()
    {
        stream = BuildStream(BodySize, MessagesPerInvoke);
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var endPoint = (IPEndPoint)listener.LocalEndpoint;

        floorSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        floorSocket.Connect(endPoint);
        floorFeed = Accept();

        env = new LuaEnv();
        env.DoString("received = 0");
        body = new byte[BodySize];
        onReceive = (ScriptFunction)env.DoString("return function(id, err, body) received = received + 1 end")[0]!;
        XSocketManager.Instance.clearInfo();
        socket = XSocketWaper.createXSocket();
        socket.set_on_receive(onReceive);
        socket.asyc_connection("127.0.0.1", endPoint.Port);
        scriptFeed = Accept();
        while (!socket.c!.isConnected) Thread.Sleep(1);
        for (int i = 0; i < 3; i++) XSocketManager.Instance.updateProcess();
    }

    private NetworkStream Accept()
    {
        var peer = listener.AcceptTcpClient();
        peer.NoDelay = true;
        return peer.GetStream();
    }

    /// <summary>What a game server sends: 8-byte headers, bodies above 100 bytes gzip-compressed.</summary>
    private static byte[] BuildStream(int bodySize, int count)
    {
        var output = new MemoryStream();
        var body = new byte[bodySize];
        for (int i = 0; i < body.Length; i++) body[i] = (byte)(i * 7 % 61);
        bool compress = bodySize > 100;
        var payload = body;
        if (compress)
        {
            var gz = new MemoryStream();
            using (var z = new GZipStream(gz, CompressionLevel.Optimal, leaveOpen: true)) z.Write(body);
            payload = gz.ToArray();
        }
        var header = new byte[8];
        for (int seq = 0; seq < count; seq++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(header, (7u << 16) | (compress ? 1u : 0u));
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), payload.Length);
            output.Write(header);
            output.Write(payload);
        }
        return output.ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = MessagesPerInvoke)]
    public int RawSocketToByteArrays()
    {
        var feeding = Task.Run(() => floorFeed.Write(stream));
        int got = 0, filled = 0;
        long lengthSum = 0;
        while (got < MessagesPerInvoke)
        {
            filled += floorSocket.Receive(floorBuffer, filled, floorBuffer.Length - filled, SocketFlags.None);
            int offset = 0;
            while (filled - offset >= 8)
            {
                int length = BinaryPrimitives.ReadInt32LittleEndian(floorBuffer.AsSpan(offset + 4));
                if (filled - offset - 8 < length) break;
                var body = new byte[length];
                Buffer.BlockCopy(floorBuffer, offset + 8, body, 0, length);
                lengthSum += body.Length;
                offset += 8 + length;
                got++;
            }
            Buffer.BlockCopy(floorBuffer, offset, floorBuffer, 0, filled - offset);
            filled -= offset;
        }
        feeding.Wait();
        return (int)lengthSum;
    }

    [Benchmark(OperationsPerInvoke = MessagesPerInvoke)]
    public long SocketToScriptFunction()
    {
        long start = Convert.ToInt64(env.GetGlobal("received"));
        long target = start + MessagesPerInvoke;
        var feeding = Task.Run(() => scriptFeed.Write(stream));
        long received = start;
        while (received < target)
        {
            // Frames that find nothing queued cost next to nothing; reading the script's count through a
            // protected call costs more than a frame, so it is read only every few frames.
            for (int frame = 0; frame < FramesPerCheck; frame++) XSocketManager.Instance.updateProcess();
            received = Convert.ToInt64(env.GetGlobal("received"));
        }
        feeding.Wait();
        env.Tick();
        return received;
    }

    [Benchmark(OperationsPerInvoke = MessagesPerInvoke)]
    public void ReceiveFunctionCallAlone()
    {
        for (int i = 0; i < MessagesPerInvoke; i++) onReceive.Call(7, 0, body);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        socket.closeSocket();
        floorSocket.Dispose();
        listener.Stop();
        env.Dispose();
    }
}
