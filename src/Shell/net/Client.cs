using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Core.Util;

namespace Core.Net;

/// <summary>
/// One TCP connection to the game server. Connects asynchronously, sends queued messages one at a time,
/// cuts complete messages out of a fixed receive buffer and reports events and messages to its handler.
/// Completions run on worker threads; the client never calls scripts itself.
/// Lock order: <see cref="receiveLock"/> before <see cref="sendlock"/>, never the other way round.
/// </summary>
public class Client
{
    /// <summary>Size of the receive buffer; a message of more than this many bytes (header included) ends the connection.</summary>
    public const int BUFFER_SIZE = 81960;

    // Reads completed at once that one receive callback handles before handing on to the thread pool.
    private const int MaxInlineReads = 16;

    // The receive buffer of a client without a connection: a closed client that stays listed holds no 80 KiB.
    private static readonly byte[] NoBuffer = [];

    public NetHandle handle;
    public PackageFactoryEx packageFactoryEx = new();
    public int socketID;
    public Socket? c;
    public byte[]? sendData;
    public int sendDataPos;
    public byte[] receiveData = NoBuffer;
    public int currentReceivePos;
    public bool isSend;
    public readonly object sendlock = new();
    public bool isReceive;
    public readonly object receiveLock = new();
    public Queue<Package> sendDataList = new();
    public uint sendSeqId;
    public uint receiveSeqId;

    // True from the successful end of the connect of `c` until Close or a failed socket operation on it.
    private volatile bool connected;
    private SocketAsyncEventArgs? sendArgs;
    private SocketAsyncEventArgs? receiveArgs;
    private readonly Action<SocketAsyncEventArgs> completeLater;
    // The messages cut from one read, handed to the handler together so that it queues them under one lock.
    private readonly List<Package> cutMessages = new();

    public Client(NetHandle handle)
    {
        this.handle = handle;
        completeLater = e => OnIoCompleted(null, e);
    }

    public NetHandle Handle
    {
        get => handle;
        set => handle = value;
    }

    public int SocketID => socketID;

    public bool isConnected => c != null && connected;

    /// <summary>
    /// Starts connecting to a host name or address (host names resolved with IPv6 preferred). Always true:
    /// a failure to start is only logged, and a failed connect is reported as an ERROR event.
    /// </summary>
    public bool AsycConnect(string ip, int port)
    {
        try
        {
            if (c != null) Close();
            NetUtil.getIpAndFamily(ip, out var address, out var family);
            var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
            lock (receiveLock) c = socket;
            socketID = Utils.GenID();
            socket.NoDelay = true;
            var args = NewArgs(socket);
            args.RemoteEndPoint = new IPEndPoint(IPAddress.Parse(address), port);
            if (!socket.ConnectAsync(args)) CompleteLater(args);
        }
        catch (Exception e)
        {
            XDebug.LogError("[Client AsycConnect] AsycConnectException:" + e.Message);
        }
        return true;
    }

    /// <summary>Blocking IPv4 connect to a literal address; starts no reading and reports no event.</summary>
    public bool Connect(string ip, int port)
    {
        try
        {
            if (c != null) Close();
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            lock (receiveLock) c = socket;
            socketID = Utils.GenID();
            socket.NoDelay = true;
            socket.Connect(new IPEndPoint(IPAddress.Parse(ip), port));
            var args = NewArgs(socket);
            lock (receiveLock)
            {
                if (socket != c) return false;
                ResetConnectionState(args);
                connected = true;
            }
            return true;
        }
        catch (Exception e)
        {
            XDebug.LogError("[Client Connect] ConnectException:" + e.Message);
            return false;
        }
    }

    /// <summary>Queues a message and starts sending; false only for an absent message. Messages leave in order.</summary>
    public bool Send(Package? p)
    {
        if (p == null) return false;
        try
        {
            uint seq = Interlocked.Increment(ref sendSeqId);
            p.header?.SetSeqNum(seq);
            lock (sendlock) sendDataList.Enqueue(p);
            StartWrite();
        }
        catch (Exception e)
        {
            XDebug.LogError("SendException:" + e.Message);
        }
        return true;
    }

    /// <summary>Starts sending the oldest queued message unless a send is in flight or the socket is not connected.</summary>
    public void StartWrite()
    {
        Socket? socket;
        Exception? failure;
        lock (sendlock)
        {
            socket = c;
            if (isSend || sendDataList.Count == 0 || socket == null || !connected || sendArgs == null) return;
            isSend = true;
            var p = sendDataList.Dequeue();
            try
            {
                p.SetKey(0);
                p.encode();
                var bytes = p.GetBytes() ?? throw new InvalidOperationException("a message without a header cannot be sent");
                sendData = bytes;
                sendDataPos = 0;
                sendArgs.SetBuffer(bytes, 0, bytes.Length);
                if (!socket.SendAsync(sendArgs)) CompleteLater(sendArgs);
                return;
            }
            catch (Exception e)
            {
                isSend = false;
                sendData = null;
                failure = e;
            }
        }
        // Reported after sendlock is released: Fail takes receiveLock.
        Fail(socket, NetError.NETERROR_SEND, IsSocketFailure(failure), "[Client StartWrite] 消息发送异常:" + failure.Message);
    }

    /// <summary>Starts one read into the free part of the receive buffer unless one is pending.</summary>
    public void StartRead()
    {
        lock (receiveLock)
        {
            if (BeginRead()) CompleteLater(receiveArgs!);
        }
    }

    /// <summary>Starts one read unless one is pending; true when it completed at once and its completion is still to be handled.</summary>
    private bool BeginRead()
    {
        var socket = c;
        if (isReceive || socket == null || !connected || receiveArgs == null) return false;
        isReceive = true;
        receiveArgs.SetBuffer(receiveData, currentReceivePos, BUFFER_SIZE - currentReceivePos);
        return !socket.ReceiveAsync(receiveArgs);
    }

    /// <summary>Closes the connection; reports CLOSE (error 0) only when the socket was connected.</summary>
    public void Close() => Close(c);

    public void ConnectCallBack(SocketAsyncEventArgs e)
    {
        var socket = (Socket)e.UserToken!;
        lock (receiveLock)
        {
            if (socket != c)
            {
                // Superseded by a later connect, or closed while connecting.
                socket.Dispose();
                return;
            }
            ResetConnectionState(e);
            if (e.SocketError != SocketError.Success)
            {
                XDebug.LogError("[Client ConnectCallBack] ConnectCallBackException:" + new SocketException((int)e.SocketError).Message);
                handle.Event(this, global::Core.Net.Event.Type.ERROR, (int)NetError.NETERROR_CONNECTION);
                Close(socket);
                return;
            }
            connected = true;
            try
            {
                StartRead();
            }
            catch (Exception ex)
            {
                FailReceive(socket, ex);
                return;
            }
            StartWrite();
            handle.Event(this, global::Core.Net.Event.Type.CONNECT, 0);
        }
    }

    public void SendCallBack(SocketAsyncEventArgs e)
    {
        var socket = (Socket)e.UserToken!;
        if (socket != c || !connected) return;
        try
        {
            if (e.SocketError != SocketError.Success) throw new SocketException((int)e.SocketError);
            int n = e.BytesTransferred;
            if (n <= 0)
            {
                Fail(socket, NetError.NETERROR_SEND, false, "[Client SendCallBack] 消息发送异常, bytesSend = 0");
                return;
            }
            lock (sendlock)
            {
                if (sendData is null) return; // closed meanwhile
                sendDataPos += n;
                int remaining = sendData.Length - sendDataPos;
                if (remaining > 0)
                {
                    e.SetBuffer(sendDataPos, remaining);
                    if (!socket.SendAsync(e)) CompleteLater(e);
                    return;
                }
                isSend = false;
                sendData = null;
            }
            StartWrite();
        }
        catch (Exception ex)
        {
            Fail(socket, NetError.NETERROR_SEND, IsSocketFailure(ex), "[Client SendCallBack] 消息发送异常:" + ex.Message);
        }
    }

    public void ReceiveCallBack(SocketAsyncEventArgs e)
    {
        var socket = (Socket)e.UserToken!;
        // Reads that complete at once are handled here, on this thread, a few in a row; then the rest
        // goes back to the pool so that one busy connection does not hold a worker for long.
        for (int inline = 0; ; inline++)
        {
            bool completed = false;
            Exception? failure = null;
            lock (receiveLock)
            {
                if (socket != c) return;
                isReceive = false;
                if (!connected) return;
                try
                {
                    if (e.SocketError != SocketError.Success) throw new SocketException((int)e.SocketError);
                    int n = e.BytesTransferred;
                    if (n == 0)
                    {
                        PeerClosed(socket);
                        return;
                    }
                    currentReceivePos += n;
                    CutMessages();
                    if (!PendingMessageFits())
                    {
                        // Same outcome as the read that would find no room left in the buffer, without waiting for it.
                        LogOversizedMessage();
                        PeerClosed(socket);
                        return;
                    }
                    completed = BeginRead();
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
            }
            if (failure != null)
            {
                FailReceive(socket, failure);
                return;
            }
            if (!completed) return;
            if (inline == MaxInlineReads)
            {
                CompleteLater(e);
                return;
            }
        }
    }

    private void CutMessages()
    {
        int offset = 0;
        try
        {
            while (currentReceivePos - offset > 0)
            {
                var p = packageFactoryEx.CreatePackage(receiveData, offset, currentReceivePos - offset);
                if (p == null) break;
                int size = p.AllSize;
                p.header!.CheckSeqNum(receiveSeqId + 1);
                p.SetKey(0);
                bool decoded = p.decode();
                offset += size;
                if (!decoded)
                {
                    HandOverCutMessages();
                    XDebug.LogWarning(string.Format("[Client ReceiveCallBack] client decode failed, message:{0}", p.MessageID));
                    break;
                }
                receiveSeqId++;
                cutMessages.Add(p);
            }
        }
        finally
        {
            // Also when hostile bytes throw: the messages cut before them are queued before the failure is reported.
            HandOverCutMessages();
        }
        if (offset > 0)
        {
            Buffer.BlockCopy(receiveData, offset, receiveData, 0, currentReceivePos - offset);
            currentReceivePos -= offset;
        }
    }

    private void HandOverCutMessages()
    {
        if (cutMessages.Count == 0) return;
        try
        {
            handle.Packets(this, cutMessages);
        }
        finally
        {
            cutMessages.Clear();
        }
    }

    /// <summary>False when the bytes at the front of the buffer can never become a complete message.</summary>
    private bool PendingMessageFits()
    {
        if (currentReceivePos >= BUFFER_SIZE) return false;
        int headerSize = packageFactoryEx.HeaderSize();
        if (currentReceivePos < headerSize) return true;
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(receiveData.AsSpan(4, 4));
        return bodyLength <= BUFFER_SIZE - headerSize;
    }

    private void LogOversizedMessage()
    {
        var header = packageFactoryEx.CreatePackageHeader(receiveData, 0, currentReceivePos);
        int limit = BUFFER_SIZE - packageFactoryEx.HeaderSize();
        XDebug.LogError($"[Client ReceiveCallBack] message {header?.messageId} announces a body of {header?.length} bytes, more than the " +
                        $"{limit} a receive buffer of {BUFFER_SIZE} bytes can hold: closing the connection, socketID:{socketID}");
    }

    private void PeerClosed(Socket socket)
    {
        handle.Event(this, global::Core.Net.Event.Type.CLOSE, (int)NetError.NETERROR_RECEIVE);
        Close(socket);
    }

    /// <summary>The failure path of the receive side; any receive failure, hostile bytes included, ends the connection silently.</summary>
    private void FailReceive(Socket socket, Exception failure) =>
        Fail(socket, NetError.NETERROR_RECEIVE, true,
            "[Client ReceiveCallBack] 消息接收异常:" + failure.Message + " 异常 socketID:" + socketID,
            "[Client ReceiveCallBack] ，抛出错误");

    /// <summary>
    /// Logs, reports ERROR and closes, once per connection: a failure of a connection that has already ended
    /// (the read and the write of one reset stream both fail) reports nothing more.
    /// A failed socket operation disconnects the socket, so the close that follows is silent.
    /// </summary>
    private void Fail(Socket? socket, NetError error, bool disconnected, params string[] logLines)
    {
        lock (receiveLock)
        {
            if (socket == null || socket != c || !connected) return;
            foreach (var line in logLines) XDebug.LogError(line);
            if (disconnected) connected = false;
            handle.Event(this, global::Core.Net.Event.Type.ERROR, (int)error);
            Close(socket);
        }
    }

    private static bool IsSocketFailure(Exception e) => e is SocketException or ObjectDisposedException;

    /// <summary>Closes <paramref name="socket"/> if it is still this client's socket, so a late failure never closes a newer connection.</summary>
    private void Close(Socket? socket)
    {
        lock (receiveLock)
        {
            if (socket == null || socket != c) return;
            bool wasConnected = connected;
            connected = false;
            c = null;
            if (wasConnected)
            {
                try
                {
                    socket.Shutdown(SocketShutdown.Both);
                }
                catch (SocketException)
                {
                    // The peer may already have reset the stream; closing goes on.
                }
            }
            socket.Close();
            ReleaseConnectionState();
            if (wasConnected) handle.Event(this, global::Core.Net.Event.Type.CLOSE, 0);
        }
    }

    /// <summary>The connection has ended: its buffers and socket arguments go, so a client kept listed costs no memory.</summary>
    private void ReleaseConnectionState()
    {
        receiveData = NoBuffer;
        currentReceivePos = 0;
        receiveArgs = null;
        lock (sendlock)
        {
            sendArgs = null;
            sendData = null;
            isSend = false;
        }
    }

    /// <summary>Fresh buffers and an empty send queue for a new connection; messages queued before it are dropped.</summary>
    private void ResetConnectionState(SocketAsyncEventArgs connectArgs)
    {
        lock (sendlock)
        {
            sendData = null;
            sendDataPos = 0;
            isSend = false;
            sendDataList = new Queue<Package>();
            sendArgs = NewArgs((Socket)connectArgs.UserToken!);
        }
        receiveData = new byte[BUFFER_SIZE];
        currentReceivePos = 0;
        isReceive = false;
        connectArgs.RemoteEndPoint = null;
        receiveArgs = connectArgs;
    }

    private SocketAsyncEventArgs NewArgs(Socket socket)
    {
        var args = new SocketAsyncEventArgs { UserToken = socket };
        args.Completed += OnIoCompleted;
        return args;
    }

    // An operation that finished at once is completed on a worker thread, so callbacks never nest on one stack.
    private void CompleteLater(SocketAsyncEventArgs e) => ThreadPool.UnsafeQueueUserWorkItem(completeLater, e, preferLocal: false);

    private void OnIoCompleted(object? sender, SocketAsyncEventArgs e)
    {
        switch (e.LastOperation)
        {
            case SocketAsyncOperation.Connect: ConnectCallBack(e); break;
            case SocketAsyncOperation.Send: SendCallBack(e); break;
            case SocketAsyncOperation.Receive: ReceiveCallBack(e); break;
        }
    }
}
