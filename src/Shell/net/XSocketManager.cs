using Core;
using Core.Net;

/// <summary>
/// Knows every client the scripts have connected and pumps each handler once per frame, first in the frame.
/// A client registered during a frame is pumped from the next frame on. A client connected again is pumped
/// under its new identifier only; a client closed for good (<see cref="deleteClient"/>) leaves once the events
/// of its close have been delivered. Destroying the manager (the run ends) closes every client it knows.
/// Main thread only.
/// </summary>
public class XSocketManager : PersistentSingleton<XSocketManager>
{
    public Dictionary<int, Client> c_map = new();
    public Dictionary<int, Client> tmp_add_map = new();
    public Dictionary<int, Client> tmp_remove_map = new();

    private readonly List<int> staleIds = new();

    public void addClient(Client c) => tmp_add_map[c.socketID] = c;

    public void deleteClient(Client c) => tmp_remove_map[c.socketID] = c;

    /// <summary>Delivers every client's queued messages, then its events, to the scripts; then applies registrations.</summary>
    public void updateProcess()
    {
        foreach (var c in c_map.Values) c.handle.Process();

        foreach (var (id, c) in tmp_add_map)
        {
            ForgetOtherIds(c, id);
            c_map[id] = c;
        }
        tmp_add_map.Clear();

        foreach (var (id, c) in tmp_remove_map)
        {
            // What arrived after this frame's pump (the close itself, when a listener closed it) is delivered first.
            if (c.handle.HasQueued()) continue;
            c_map.Remove(id);
            staleIds.Add(id);
        }
        foreach (var id in staleIds) tmp_remove_map.Remove(id);
        staleIds.Clear();
    }

    /// <summary>Drops the registrations of <paramref name="c"/> under identifiers of its earlier connects.</summary>
    private void ForgetOtherIds(Client c, int id)
    {
        foreach (var (otherId, other) in c_map)
            if (other == c && otherId != id) staleIds.Add(otherId);
        foreach (var otherId in staleIds) c_map.Remove(otherId);
        staleIds.Clear();
    }

    /// <summary>The run ends or the manager goes: every client it knows closes.</summary>
    protected override void OnDestroy()
    {
        foreach (var c in c_map.Values) c.Close();
        foreach (var c in tmp_add_map.Values) c.Close();
    }

    /// <summary>Forgets all clients without closing them.</summary>
    public override void clearInfo()
    {
        XDebug.Log("PersistentSingleton clearInfo: _sm_dont_XSocketManager");
        c_map = new();
        tmp_add_map = new();
        tmp_remove_map = new();
    }
}
