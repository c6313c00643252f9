using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// The engine's ping facility: one ICMP echo to an address, polled each frame; <see cref="IsDone"/> turns true when a reply arrives.
/// A ping that gets no reply (time-out, unreachable, refused) never completes, like a lost packet.
/// </summary>
public sealed class IcmpPing
{
    private const int ReplyWaitMs = 10000;
    private readonly Ping ping = new();
    private volatile bool done;
    private int roundTripMs;

    public IcmpPing(string address)
    {
        Address = address;
        _ = Send(address);
    }

    public string Address { get; }

    public bool IsDone => done;

    /// <summary>Round-trip time in milliseconds, once done.</summary>
    public int Time => Volatile.Read(ref roundTripMs);

    public void Destroy() => ping.Dispose();

    private async Task Send(string address)
    {
        try
        {
            var reply = await ping.SendPingAsync(address, ReplyWaitMs);
            if (reply.Status != IPStatus.Success) return;
            Volatile.Write(ref roundTripMs, (int)reply.RoundtripTime);
            done = true;
        }
        catch (Exception e) when (e is PingException or ArgumentException or ObjectDisposedException or InvalidOperationException)
        {
            // No reply: the ping stays pending.
        }
    }
}
