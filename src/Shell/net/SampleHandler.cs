namespace Core.Net;

/// <summary>
/// Queues a client's events and messages for the main thread and echoes server heartbeats (id 0) at once.
/// <see cref="Process()"/> delivers, each frame, all queued messages and then all queued events, in arrival order.
/// </summary>
public class SampleHandler : NetHandle
{
    /// <summary>One lock for all handlers; guards only list appends and swaps, never held while scripts run.</summary>
    public static readonly object syncLock = new();
    public static uint HEART_MESSAGE_REQUEST_ID { get => Heart.Request; set => Heart.Request = value; }
    public static uint HEART_MESSAGE_RESPONSE_ID { get => Heart.Response; set => Heart.Response = value; }

    private static HeartIds Heart => Engine.RunContext.Current.GetOrCreate(static () => new HeartIds());

    private sealed class HeartIds
    {
        public uint Request;
        public uint Response;
    }

    public List<Package> receive = new();
    public List<NModule> moduleList = new();
    public List<global::Core.Net.Event> state_event = new();

    // Swapped with the live lists each frame so that no list is allocated per frame.
    private List<Package> receiveSpare = new();
    private List<global::Core.Net.Event> eventSpare = new();

    public bool Event(Client c, global::Core.Net.Event.Type type, int ex)
    {
        var e = new global::Core.Net.Event { state_type = type, client = c, er = ex };
        lock (syncLock) state_event.Add(e);
        return true;
    }

    public int Packet(Client c, Package p)
    {
        if (p == null) return 0;
        if (!EchoHeartbeat(c, p))
        {
            p.C = c;
            lock (syncLock) receive.Add(p);
        }
        return p.AllSize;
    }

    /// <summary>Echoes the heartbeats among <paramref name="messages"/> and queues the rest under one lock.</summary>
    public void Packets(Client c, List<Package> messages)
    {
        int kept = 0;
        for (int i = 0; i < messages.Count; i++)
        {
            var p = messages[i];
            if (EchoHeartbeat(c, p)) continue;
            p.C = c;
            if (kept != i) messages[kept] = p;
            kept++;
        }
        messages.RemoveRange(kept, messages.Count - kept);
        if (kept > 0)
        {
            lock (syncLock) receive.AddRange(messages);
        }
    }

    /// <summary>Sends a server heartbeat straight back; false for any other message.</summary>
    private static bool EchoHeartbeat(Client c, Package p)
    {
        if (p.MessageID != HEART_MESSAGE_REQUEST_ID) return false;
        p.MessageID = HEART_MESSAGE_RESPONSE_ID;
        XDebug.LogWarning("[SampleHandler Packet] heart_message " + (p.Data?.Length ?? 0));
        c.Send(p);
        return true;
    }

    public virtual bool Init() => true;

    public bool HasQueued() => receive.Count > 0 || state_event.Count > 0;

    // Each list is looked at without the lock first: a frame with nothing queued takes no lock, so the
    // main thread never holds up a receiving thread for nothing. An entry added meanwhile waits a frame.
    public virtual void Process()
    {
        ProcessMessages();
        ProcessEvents();
    }

    private void ProcessMessages()
    {
        if (receive.Count == 0) return;
        List<Package> messages;
        lock (syncLock)
        {
            messages = receive;
            receive = receiveSpare;
        }
        int done = 0;
        try
        {
            while (done < messages.Count) Process(messages[done++]);
        }
        finally
        {
            // A script error ends this frame's pump after the failing message; the messages after it
            // go back in front of the queue, so that each still reaches the scripts once, in order.
            if (done < messages.Count)
            {
                lock (syncLock) receive.InsertRange(0, messages.GetRange(done, messages.Count - done));
            }
            messages.Clear();
            receiveSpare = messages;
        }
    }

    private void ProcessEvents()
    {
        if (state_event.Count == 0) return;
        List<global::Core.Net.Event> events;
        lock (syncLock)
        {
            events = state_event;
            state_event = eventSpare;
        }
        try
        {
            foreach (var e in events) ProcessEvent(e.client!, e.state_type, e.er);
        }
        finally
        {
            events.Clear();
            eventSpare = events;
        }
    }

    /// <summary>Hands a message to every module whose id range contains its id, in the order they were added.</summary>
    public virtual void Process(Package p)
    {
        uint id = p.MessageID;
        foreach (var module in moduleList)
            if (module.startid <= id && id <= module.endid) module.Dispatch(p.C, p);
    }

    public virtual bool ProcessEvent(Client c, global::Core.Net.Event.Type type, int error) => true;

    public bool AddModule(NModule? o)
    {
        if (o == null || moduleList.Contains(o)) return false;
        moduleList.Add(o);
        return true;
    }
}
