using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Core.Net;

namespace Shell.Tests.Net;

/// <summary>Tests that open sockets or draw connection identifiers run one at a time.</summary>
[CollectionDefinition("Sockets", DisableParallelization = true)]
public class SocketsCollection;

/// <summary>A raw loopback peer standing in for the game server: writes bytes as given and reads frames back.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;

    public LoopbackServer(IPAddress? address = null)
    {
        listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Peer Accept()
    {
        var accept = listener.AcceptTcpClientAsync();
        if (!accept.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the client did not connect");
        return new Peer(accept.Result);
    }

    public void Dispose() => listener.Stop();

    /// <summary>
    /// A loopback port that refuses connections for as long as the socket is kept: bound, never listening, so that
    /// no other process can take the port in the meantime.
    /// </summary>
    public static Socket Refusing(out int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return socket;
    }

    public static byte[] Frame(uint messageId, byte[] body, uint errorId = 0, bool compressedFlag = false)
    {
        var frame = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (messageId << 16) | (errorId << 1) | (compressedFlag ? 1u : 0u));
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), body.Length);
        body.CopyTo(frame, 8);
        return frame;
    }

    public static byte[] Header(uint messageId, int length, bool compressedFlag = false)
    {
        var header = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(header, (messageId << 16) | (compressedFlag ? 1u : 0u));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), length);
        return header;
    }
}

public sealed class Peer(TcpClient tcp) : IDisposable
{
    private readonly NetworkStream stream = tcp.GetStream();

    public void Write(byte[] bytes)
    {
        stream.Write(bytes);
        stream.Flush();
    }

    /// <summary>The next frame the client sent: head word and raw body.</summary>
    public (uint Head, byte[] Body) ReadFrame()
    {
        stream.ReadTimeout = 10000;
        var header = new byte[8];
        stream.ReadExactly(header);
        var body = new byte[BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4))];
        stream.ReadExactly(body);
        return (BinaryPrimitives.ReadUInt32LittleEndian(header), body);
    }

    /// <summary>True when the client has closed its side (a read sees the end of the stream or a reset).</summary>
    public bool SeesClose()
    {
        stream.ReadTimeout = 10000;
        try
        {
            return stream.Read(new byte[1]) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose() => tcp.Dispose();
}

/// <summary>A queueing handler that records what its pump delivers, as the scripts' handler would see it.</summary>
public class RecordingHandler : SampleHandler
{
    public readonly List<Package> Messages = new();
    public readonly List<(Event.Type Type, int Error, int SocketID)> Events = new();
    public readonly List<string> Order = new();

    public override void Process(Package p)
    {
        Messages.Add(p);
        Order.Add("message " + p.MessageID);
    }

    public override bool ProcessEvent(Client c, Event.Type type, int error)
    {
        Events.Add((type, error, c.socketID));
        Order.Add(type.ToString());
        return true;
    }

    /// <summary>Pumps like the frame loop until the condition holds; fails after 10 seconds.</summary>
    public void PumpUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            Process();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached; events: " + string.Join(", ", Events));
            Thread.Sleep(2);
        }
    }

    /// <summary>Pumps for a short while, for checking that nothing (more) arrives.</summary>
    public void PumpFor(int milliseconds)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            Process();
            Thread.Sleep(2);
        }
        Process();
    }
}
