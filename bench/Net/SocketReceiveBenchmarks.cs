using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Core.Net;
using Core.Util;
using KeraLua;
using Scripting;

namespace Bench.Net;

/// <summary>
/// Messages per second from a loopback socket into the script's receive function (cut, decode, queue, frame pump,
/// Lua call), against three references that read the same framed stream:
/// <see cref="RawSocketToByteArrays"/>, a raw loop that reads it into byte arrays (the Ratio column);
/// <see cref="RawSocketAndBareLuaCall"/>, the same loop that also inflates compressed bodies with a reused decoder and
/// calls the same script function natively with a fresh string of each body (RatioToScriptFloor);
/// and, for compressed bodies, <see cref="InflateReusedPlainLoop"/>, inflating the same bodies with a reused decoder in
/// a plain loop (RatioToInflate). Each operation is one message; the server side writes 10,000 framed messages per invocation.
/// <see cref="ReceiveFunctionCallAlone"/> is the script's share on its own: the same receive function called
/// from C# with a body of the same size, without socket, cutting or queue; <see cref="CutAndDecodeAlone"/> is the
/// receive thread's share; <see cref="InflateNewGZipStreamPlainLoop"/> inflates each body with a new GZipStream, as
/// the receive path once did.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class SocketReceiveBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(new RatioToColumn(nameof(RawSocketAndBareLuaCall), "RatioToScriptFloor", _ => true));
            AddColumn(new RatioToColumn(nameof(InflateReusedPlainLoop), "RatioToInflate",
                b => (int)b.Parameters["BodySize"] > PackageEx.COMPRESS_THRESHOLD));
        }
    }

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
    private byte[] compressedBody = [];
    private readonly PackageFactoryEx factory = new();
    private KeraLua.Lua raw = null!;
    private int onReceiveRef;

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
        env.DoString("on_receive = function(id, err, body) received = received + 1 end");
        onReceive = env.GetGlobalFunction("on_receive")!;
        // The same function, held as a registry reference for the native call.
        raw = KeraLua.Lua.FromIntPtr(env.State);
        raw.GetGlobal("on_receive");
        onReceiveRef = raw.Ref(LuaRegistry.Index);
        compressedBody = BodySize > PackageEx.COMPRESS_THRESHOLD ? Compress(Body(BodySize)) : [];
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

    private static byte[] Body(int size)
    {
        var body = new byte[size];
        for (int i = 0; i < body.Length; i++) body[i] = (byte)(i * 7 % 61);
        return body;
    }

    private static byte[] Compress(byte[] body)
    {
        var gz = new MemoryStream();
        using (var z = new GZipStream(gz, CompressionLevel.Optimal, leaveOpen: true)) z.Write(body);
        return gz.ToArray();
    }

    /// <summary>What a game server sends: 8-byte headers, bodies above 100 bytes gzip-compressed.</summary>
    private static byte[] BuildStream(int bodySize, int count)
    {
        var output = new MemoryStream();
        bool compress = bodySize > PackageEx.COMPRESS_THRESHOLD;
        var payload = compress ? Compress(Body(bodySize)) : Body(bodySize);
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

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe IntPtr lua_pushlstring(IntPtr l, byte* s, nuint len);

    [Benchmark(OperationsPerInvoke = MessagesPerInvoke)]
    public unsafe int RawSocketAndBareLuaCall()
    {
        var feeding = Task.Run(() => floorFeed.Write(stream));
        var inflater = GzipInflater.ForThisThread;
        int got = 0, filled = 0;
        while (got < MessagesPerInvoke)
        {
            filled += floorSocket.Receive(floorBuffer, filled, floorBuffer.Length - filled, SocketFlags.None);
            int offset = 0;
            while (filled - offset >= 8)
            {
                uint head = BinaryPrimitives.ReadUInt32LittleEndian(floorBuffer.AsSpan(offset));
                int length = BinaryPrimitives.ReadInt32LittleEndian(floorBuffer.AsSpan(offset + 4));
                if (filled - offset - 8 < length) break;
                raw.RawGetInteger(LuaRegistry.Index, onReceiveRef);
                raw.PushInteger(head >> 16);
                raw.PushInteger((head >> 1) & 0x7FFF);
                if ((head & 1) != 0)
                {
                    var compressed = new byte[length];
                    Buffer.BlockCopy(floorBuffer, offset + 8, compressed, 0, length);
                    var inflated = inflater.Inflate(compressed);
                    fixed (byte* p = inflated) lua_pushlstring(raw.Handle, p, (nuint)inflated.Length);
                }
                else
                {
                    fixed (byte* p = &floorBuffer[offset + 8]) lua_pushlstring(raw.Handle, p, (nuint)length);
                }
                if (raw.PCall(3, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(raw.ToString(-1));
                offset += 8 + length;
                got++;
            }
            Buffer.BlockCopy(floorBuffer, offset, floorBuffer, 0, filled - offset);
            filled -= offset;
        }
        feeding.Wait();
        return got;
    }

    [Benchmark(OperationsPerInvoke = MessagesPerInvoke)]
    public int InflateReusedPlainLoop()
    {
        if (compressedBody.Length == 0) return 0;
        var inflater = GzipInflater.ForThisThread;
        int bytes = 0;
        for (int i = 0; i < MessagesPerInvoke; i++) bytes += inflater.Inflate(compressedBody).Length;
        return bytes;
    }

    /// <summary>The receive thread's share of the path: cutting the same frames out of a buffer and decoding them.</summary>
    [Benchmark(OperationsPerInvoke = MessagesPerInvoke)]
    public int CutAndDecodeAlone()
    {
        int offset = 0, bytes = 0;
        while (offset < stream.Length)
        {
            var p = factory.CreatePackage(stream, offset, stream.Length - offset)!;
            offset += p.AllSize;
            p.decode();
            bytes += p.data!.Length;
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = MessagesPerInvoke)]
    public int InflateNewGZipStreamPlainLoop()
    {
        if (compressedBody.Length == 0) return 0;
        int bytes = 0;
        for (int i = 0; i < MessagesPerInvoke; i++)
        {
            Data.DecompressGZib(compressedBody, out var inflated);
            bytes += inflated.Length;
        }
        return bytes;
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
        raw.Unref(LuaRegistry.Index, onReceiveRef);
        floorSocket.Dispose();
        listener.Stop();
        env.Dispose();
    }
}
