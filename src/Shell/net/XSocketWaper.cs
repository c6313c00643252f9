using Core.Net;
using Scripting;
using XSocket;

/// <summary>
/// The scripts' game-server connection. Create it with <see cref="createXSocket"/>, set the listeners, connect with
/// <see cref="asyc_connection"/>, then <see cref="send"/>. Messages and events reach the listeners at the start of
/// the next frame: all of a frame's messages first, then its events.
/// </summary>
[ScriptExport]
public class XSocketWaper
{
    [ScriptHidden] public Client? c;

    /// <summary>Identifier of the last connect started through this object.</summary>
    public int socketID;

    [ScriptHidden] public ScriptFunction? on_receive;

    private readonly XSocketHandle handle;

    private XSocketWaper(XSocketHandle handle, Client c)
    {
        this.handle = handle;
        this.c = c;
    }

    public static XSocketWaper createXSocket()
    {
        var h = new XSocketHandle();
        return new XSocketWaper(h, NetManager.GetInstance().CreateClient(h));
    }

    /// <summary>Listeners of connect, close and error; each receives the connection's socketID.</summary>
    public void set_listener(ScriptFunction? on_connection, ScriptFunction? on_close, ScriptFunction? on_error)
    {
        handle.setSocketCallBack(Listener(on_connection), Listener(on_close), Listener(on_error));
    }

    /// <summary>Receiver of messages: called with (message id 0-65535, error id 0-32767, body as a byte string).</summary>
    public void set_on_receive(ScriptFunction? on_receive)
    {
        this.on_receive = on_receive;
        handle.setSocketReceive(OnReceive);
    }

    /// <summary>Starts connecting to a host name or address and registers the connection for delivery.</summary>
    public void asyc_connection(string ip, int port)
    {
        if (c == null) return;
        c.AsycConnect(ip, port);
        socketID = c.socketID;
        XSocketManager.Instance.addClient(c);
    }

    /// <summary>Queues a message; bodies over 100 bytes are sent compressed. Does nothing after <see cref="closeSocket"/>.</summary>
    public void send(uint msgid, byte[]? data)
    {
        if (c == null) return;
        var p = c.packageFactoryEx.CreatePackage();
        p.MessageID = msgid;
        p.ErrorID = 0;
        p.Data = data;
        c.Send(p);
    }

    /// <summary>
    /// Closes the connection for good: its close still reaches the listeners, then the manager forgets it.
    /// A new connection needs a new <see cref="createXSocket"/>.
    /// </summary>
    public void closeSocket()
    {
        if (c == null) return;
        c.Close();
        if (XSocketManager.HasInstance) XSocketManager.Instance.deleteClient(c);
        c = null;
    }

    [ScriptHidden]
    public bool OnReceive(Package p)
    {
        on_receive?.Call(p.MessageID, p.ErrorID, p.Data);
        return true;
    }

    private static Action<int>? Listener(ScriptFunction? f) => f == null ? null : f.Call;
}
