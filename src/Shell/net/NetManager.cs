/*
 * Keeps one factory per run context, created under a lock on first request; the factory builds
 * clients bound to a handler.
 */
namespace Core.Net;

/// <summary>The client factory.</summary>
public class NetManager
{
    private static readonly object lockOjbect = new();

    /// <summary>The run's factory.</summary>
    public static NetManager GetInstance()
    {
        lock (lockOjbect) return Engine.RunContext.Current.GetOrCreate(static () => new NetManager());
    }

    public Client CreateClient(NetHandle handle) => new(handle);
}
