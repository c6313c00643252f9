/*
 * Times the stages of message receipt one by one, each reported per message over batches of 1,000.
 * Setup fills one buffer with identical frames, cuts a set of packages from it, and prepares two
 * script functions and a socket wrapper whose handler is the counting one. CutAndDecode works on
 * the buffer and the two call benchmarks work on the functions directly. QueueAndPump feeds the
 * prepared packages to the socket's handle and then processes them on the same thread.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Core.Net;
using Scripting;
using XSocket;

namespace Bench.Net;

/// <summary>
/// The socket-to-script path of a 64-byte message in parts, without a socket, to show where its time goes:
/// cutting messages out of a receive buffer (receive thread), a bare protected Lua call, the script's receive
/// function called with the message, and queued messages pumped through the scripts' handler (main thread).
/// </summary>
[MemoryDiagnoser]
public class ReceivePathPartsBenchmarks
{
    private const int Messages = 1000;
    private const int BodySize = 64;
    /// <summary>
    /// An 8-byte header and a 64-byte body make 72 bytes, so the buffer holds 72,000.
    /// </summary>
    private const int FrameSize = 8 + BodySize;

    private readonly byte[] buffer = new byte[Messages * FrameSize];
    private readonly PackageFactoryEx factory = new();
    private readonly byte[] body = new byte[BodySize];
    private Package[] packages = [];
    private LuaEnv env = null!;
    private ScriptFunction onReceive = null!;
    private ScriptFunction nothing = null!;
    private XSocketHandle handle = null!;
    private Client client = null!;
    private readonly List<Package> cut = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Messages; i++)
        {
            // The header is two little-endian words: the first has 7 in its upper 16 bits and zero
            // below, the second is the body length. The body bytes stay zero.
            BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(i * FrameSize), 7u << 16);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(i * FrameSize + 4), BodySize);
        }
        packages = new Package[Messages];
        // Cut once and reused by each QueueAndPump invocation, so that row does not include
        // cutting.
        for (int i = 0; i < Messages; i++) packages[i] = factory.CreatePackage(buffer, i * FrameSize, FrameSize)!;

        env = new LuaEnv();
        env.DoString("received = 0");
        onReceive = (ScriptFunction)env.DoString("return function(id, err, body) received = received + 1 end")[0]!;
        nothing = (ScriptFunction)env.DoString("return function() end")[0]!;
        var socket = XSocketWaper.createXSocket();
        // The handler is attached without connecting the socket; messages come from the benchmark
        // instead.
        socket.set_on_receive(onReceive);
        client = socket.c!;
        handle = (XSocketHandle)client.handle;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int CutAndDecode()
    {
        int offset = 0, bytes = 0;
        while (offset < buffer.Length)
        {
            // The factory receives all remaining bytes and cuts the frame at the offset. AllSize
            // then moves the offset on, from 0 to 72 to 144, so the loop relies on it being the
            // full frame length, header included.
            var p = factory.CreatePackage(buffer, offset, buffer.Length - offset)!;
            p.decode();
            offset += p.AllSize;
            bytes += p.data!.Length;
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void ProtectedCallAlone()
    {
        // An empty function with no arguments gives the bare cost of crossing into Lua, to
        // subtract from the row below.
        for (int i = 0; i < Messages; i++) nothing.Call();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void ReceiveFunctionCall()
    {
        for (int i = 0; i < Messages; i++) onReceive.Call(7, 0, body);
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void QueueAndPump()
    {
        // The list is refilled and cleared on each invocation, so it stops allocating once it has
        // grown to 1,000 entries.
        cut.AddRange(packages);
        handle.Packets(client, cut);
        cut.Clear();
        handle.Process();
    }

    [GlobalCleanup]
    public void Cleanup() => env.Dispose();
}
