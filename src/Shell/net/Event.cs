namespace Core.Net;

/// <summary>One connection event of a client: its kind and an error code (a <see cref="NetError"/> value or 0).</summary>
public class Event
{
    public enum Type : uint
    {
        CONNECT = 1,
        CLOSE = 2,
        ERROR = 4,
    }

    public Type state_type;
    public Client? client;
    public int er;

    public Type ST { get => state_type; set => state_type = value; }
    public Client? CT { get => client; set => client = value; }
    public int ER { get => er; set => er = value; }
}
