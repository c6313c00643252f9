using System.Net.Sockets;
using DevServers.Game;
using DevServers.Game.Proto;
using Google.Protobuf;

namespace EndToEnd.Tests.Net;

/// <summary>A clock a test sets by hand.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// One connection speaking the wire format: a request, then the reply frame with the same message id. Each result it
/// sends first moves the clock on a minute, past the time any test level takes to play.
/// </summary>
public sealed class GamePlayer(int port, ManualClock clock) : IDisposable
{
    private readonly TcpClient tcp = new("127.0.0.1", port);
    private int plays;

    public NetworkStream Stream => tcp.GetStream();

    public (ushort Error, byte[] Body) Ask(MessageId id, IMessage request) => AskRaw((ushort)id, request.ToByteArray());

    public (ushort Error, byte[] Body) AskRaw(ushort id, byte[] body)
    {
        Stream.Write(GameFrame.Build(id, body));
        var header = new byte[GameFrame.HeaderSize];
        Stream.ReadExactly(header);
        var (replyId, error, compressed, length) = GameFrame.ReadHeader(header);
        var reply = new byte[length];
        Stream.ReadExactly(reply);
        Assert.Equal(id, replyId);
        return (error, compressed ? GameFrame.Gunzip(reply) : reply);
    }

    public T Ok<T>(MessageId id, IMessage request, MessageParser<T> parser) where T : IMessage<T>
    {
        var (error, body) = Ask(id, request);
        if (error != 0) Assert.Fail($"{id} was refused with {(ErrorCode)error}: {ErrorReply.Parser.ParseFrom(body).Message}");
        return parser.ParseFrom(body);
    }

    public ErrorReply Refused(ErrorCode expected, MessageId id, IMessage request)
    {
        var (error, body) = Ask(id, request);
        Assert.Equal(expected, (ErrorCode)error);
        return ErrorReply.Parser.ParseFrom(body);
    }

    /// <summary>The secret of the account this player made or logged in to last.</summary>
    public string Secret { get; private set; } = "";

    public AccountState Create(string account, string nickname = "")
    {
        var state = Ok(MessageId.AccountLogin, new LoginRequest { Account = account, Nickname = nickname, Create = true }, AccountState.Parser);
        Secret = state.Secret;
        return state;
    }

    public AccountState Login(string account, string secret, string nickname = "")
    {
        Secret = secret;
        return Ok(MessageId.AccountLogin, new LoginRequest { Account = account, Secret = secret, Nickname = nickname }, AccountState.Parser);
    }

    public LevelResult Result(int level, int score, int coins) =>
        new() { Level = level, Score = score, Coins = coins, PlayId = $"play-{port}-{++plays}-{Guid.NewGuid():N}" };

    public LevelReward Finish(int level, int score, int coins) => Finish(Result(level, score, coins));

    public LevelReward Finish(LevelResult result)
    {
        clock.Now += TimeSpan.FromMinutes(1);
        return Ok(MessageId.LevelResult, result, LevelReward.Parser);
    }

    /// <summary>A ticket, the advert's length, then the bonus.</summary>
    public AdvertReward WatchAdvert()
    {
        var ticket = Ok(MessageId.AdvertTicket, new AdvertTicketRequest(), AdvertTicket.Parser);
        clock.Now += AccountRequests.AdvertLength;
        return Ok(MessageId.AdvertBonus, new AdvertBonusRequest { Ticket = ticket.Ticket }, AdvertReward.Parser);
    }

    public void Dispose() => tcp.Dispose();
}
