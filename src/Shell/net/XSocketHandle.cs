using Core.Net;

namespace XSocket;

public delegate bool ReceiveCallbackDelegate(Package p);

/// <summary>The scripts' handler: delivers each queued message to <see cref="onReceive"/> and each event to the matching listener.</summary>
public class XSocketHandle : SampleHandler
{
    public Action<int>? onSuccess;
    public Action<int>? onClose;
    public Action<int>? onError;
    public ReceiveCallbackDelegate? onReceive;

    public void setSocketCallBack(Action<int>? onSuccess, Action<int>? onClose, Action<int>? onError)
    {
        this.onSuccess = onSuccess;
        this.onClose = onClose;
        this.onError = onError;
    }

    public void setSocketReceive(ReceiveCallbackDelegate? onReceive) => this.onReceive = onReceive;

    public override void Process(Package p) => onReceive?.Invoke(p);

    /// <summary>Calls the listener for the event with the client's identifier at delivery time; the error code is not passed on.</summary>
    public override bool ProcessEvent(Client c, global::Core.Net.Event.Type type, int error)
    {
        switch (type)
        {
            case global::Core.Net.Event.Type.ERROR:
                XDebug.LogError("socket错误 Event.Type.ERROR 抛给lua" + c.socketID);
                onError?.Invoke(c.socketID);
                break;
            case global::Core.Net.Event.Type.CLOSE:
                XDebug.LogError("socket关闭 Event.Type.CLOSE 抛给lua" + c.socketID);
                onClose?.Invoke(c.socketID);
                break;
            case global::Core.Net.Event.Type.CONNECT:
                onSuccess?.Invoke(c.socketID);
                break;
            default:
                XDebug.LogWarning("ProcessEvent() failed.. reason: unknown event type");
                break;
        }
        return true;
    }
}
