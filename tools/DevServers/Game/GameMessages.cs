namespace DevServers.Game;

/// <summary>
/// Message ids of the demo requests and faults, with plain bodies. Each reply carries the id of its request.
/// The account requests, with Protocol Buffers bodies, take ids 10 to 15 (game/proto/game.proto, <see cref="AccountRequests"/>).
/// </summary>
public static class GameMessages
{
    /// <summary>Server → client at an interval; the client echoes it with the same body.</summary>
    public const ushort Heartbeat = 0;
    /// <summary>Body: a player name. Reply: "welcome NAME, player #N".</summary>
    public const ushort Login = 1;
    /// <summary>Reply: the same body.</summary>
    public const ushort Echo = 2;
    /// <summary>The body is sent to every connected client, the sender included.</summary>
    public const ushort Broadcast = 3;
    /// <summary>Reply: a 60,000-byte text body, sent gzip-compressed.</summary>
    public const ushort Large = 4;
    /// <summary>Body: a decimal count N. Reply: N messages whose bodies come from <see cref="GameServer.StreamBody"/>.</summary>
    public const ushort Stream = 5;

    /// <summary>Fault: the server closes the stream.</summary>
    public const ushort FaultClose = 100;
    /// <summary>Fault: the server sends 64 random bytes.</summary>
    public const ushort FaultGarbage = 101;
    /// <summary>Fault: the server sends one echo reply cut into three writes.</summary>
    public const ushort FaultSplit = 102;
    /// <summary>Fault: the server sends a header announcing 1000 body bytes, then only 10.</summary>
    public const ushort FaultShortBody = 103;
}
