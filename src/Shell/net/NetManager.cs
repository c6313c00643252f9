namespace Core.Net;

/// <summary>The client factory.</summary>
public class NetManager
{
    private static readonly object lockOjbect = new();
    private static NetManager? instance;

    public static NetManager GetInstance()
    {
        if (instance == null)
            lock (lockOjbect) instance ??= new NetManager();
        return instance;
    }

    public Client CreateClient(NetHandle handle) => new(handle);
}
