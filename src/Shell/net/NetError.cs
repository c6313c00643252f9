namespace Core.Net;

/// <summary>Error codes carried by connection events.</summary>
public enum NetError : int
{
    /// <summary>The connect failed.</summary>
    NETERROR_CONNECTION = 1,
    /// <summary>The peer closed the stream, or a receive failed.</summary>
    NETERROR_RECEIVE = 2,
    /// <summary>A send failed.</summary>
    NETERROR_SEND = 4,
    NETERROR_CLOSE = 8,
}
