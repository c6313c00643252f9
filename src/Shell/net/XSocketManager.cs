using Core;
using Core.Net;

/// <summary>
/// Knows every client the scripts have connected and pumps their handlers once per frame, first in the frame.
/// A client registered during a frame is pumped from the next frame on; closed clients stay registered until <see cref="clearInfo"/>. Destroying the manager (the run ends) closes them all.
/// Main thread only.
/// </summary>
public class XSocketManager : PersistentSingleton<XSocketManager>
{
    public Dictionary<int, Client> c_map = new();
    public Dictionary<int, Client> tmp_add_map = new();
    public Dictionary<int, Client> tmp_remove_map = new();

    public void addClient(Client c) => tmp_add_map[c.socketID] = c;

    public void deleteClient(Client c) => tmp_remove_map[c.socketID] = c;

    /// <summary>Delivers every client's queued messages, then its events, to the scripts; then applies registrations.</summary>
    public void updateProcess()
    {
        foreach (var c in c_map.Values) c.handle.Process();

        foreach (var (id, c) in tmp_add_map) c_map[id] = c;
        tmp_add_map.Clear();
        foreach (var id in tmp_remove_map.Keys) c_map.Remove(id);
        tmp_remove_map.Clear();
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
