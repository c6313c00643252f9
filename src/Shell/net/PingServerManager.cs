using Core;
using Engine;
using Scripting;

/// <summary>
/// Round-trip probes for the scripts: any number pending; each completed one is reported once, in the frame's
/// <see cref="progress"/>, to the callback that asked for it. No time-out: a ping without reply never reports.
/// </summary>
[ScriptExport]
public class PingServerManager : PersistentSingleton<PingServerManager>
{
    public bool isPinging;
    public Dictionary<IcmpPing, Action<string, int>> pingList = new();
    public List<IcmpPing> willRemovePing = new();
    public List<Action<string, int>> willRemoveCallback = new();
    public Action<string, int>? pingCallback;

    /// <summary>Starts a ping to an IP address in text form; <paramref name="callback"/> later gets (address, milliseconds).</summary>
    public void pingServer(string ip, Action<string, int> callback)
    {
        XDebug.Log("ping：" + ip);
        isPinging = true;
        pingList[new IcmpPing(ip)] = callback;
    }

    /// <summary>Reports every ping that has completed since the last call.</summary>
    public void progress()
    {
        foreach (var (ping, callback) in pingList)
        {
            if (!ping.IsDone) continue;
            willRemovePing.Add(ping);
            willRemoveCallback.Add(callback);
        }
        if (willRemovePing.Count == 0) return;

        try
        {
            for (int i = 0; i < willRemovePing.Count; i++)
            {
                var ping = willRemovePing[i];
                XDebug.Log("ping通：" + ping.Address + "  " + ping.Time);
                pingCallback = willRemoveCallback[i];
                try
                {
                    pingCallback(ping.Address, ping.Time);
                }
                finally
                {
                    ping.Destroy();
                    pingList.Remove(ping);
                }
            }
        }
        finally
        {
            // A script error in a callback ends this pass; pings not yet reported are collected again next frame.
            willRemovePing.Clear();
            willRemoveCallback.Clear();
        }
    }

    /// <summary>Forgets pending pings; their callbacks never run.</summary>
    public override void clearInfo()
    {
        XDebug.Log("PersistentSingleton clearInfo: _sm_dont_PingServerManager");
        isPinging = false;
        pingList = new();
        willRemovePing = new();
        willRemoveCallback = new();
    }
}
