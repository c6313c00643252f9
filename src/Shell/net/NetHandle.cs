namespace Core.Net;

/// <summary>What a client reports to: connection events and complete messages (worker threads), and the per-frame pump (main thread).</summary>
public interface NetHandle
{
    bool ProcessEvent(Client c, global::Core.Net.Event.Type type, int error);

    /// <summary>A connection event: <paramref name="ex"/> is a <see cref="NetError"/> value or 0.</summary>
    bool Event(Client c, global::Core.Net.Event.Type type, int ex);

    /// <summary>A complete, decoded message arrived on <paramref name="c"/>; called with the client's receive lock held.</summary>
    int Packet(Client c, Package p);

    /// <summary>
    /// The complete, decoded messages of one read on <paramref name="c"/>, in arrival order; called with the
    /// client's receive lock held. The list is the client's scratch list: the handler may change it and keeps no reference to it.
    /// </summary>
    void Packets(Client c, List<Package> messages);

    void Process();

    /// <summary>True while events or messages wait for <see cref="Process"/>; main thread.</summary>
    bool HasQueued();
}
