/*
 * Runs the real game server as a child process five times over one data directory and kills it
 * each time while 20 clients send results. Each run carries on from the last: StartServer opens
 * the same database, and the secrets kept by the test log the clients in again. A client notes a
 * play id only after its reply, and once the last server is dead the test reads the database
 * itself and compares it with those notes. The clients and the process must both have ended before
 * the next run starts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using DevServers.Game;
using DevServers.Game.Proto;
using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace EndToEnd.Tests.Net;

/// <summary>
/// The game server as its own process, killed (SIGKILL) while 20 clients send results that its grouped writes take
/// together: after each kill, every result it acknowledged is in the database and paid exactly once.
/// </summary>
[Collection("Network load")]
public sealed class GameServerCrashTests : IDisposable
{
    private const int Clients = 20, Kills = 5;
    private readonly string root = Directory.CreateTempSubdirectory("game-crash").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A game whose only level has its coin beside the start: a result may come every 0.2 s.</summary>
    private string QuickGame()
    {
        string levels = Directory.CreateDirectory(Path.Combine(root, "game", LevelBook.LevelsFolder)).FullName;
        File.WriteAllText(Path.Combine(levels, "index.json"), """{ "levels": [1] }""");
        File.WriteAllText(Path.Combine(levels, "level1.json"), """{ "map": ["####", "#Sc#", "####"] }""");
        return Path.Combine(root, "game");
    }

    /// <summary>
    /// Port 0 lets the system choose, so the port is read back from the line the server prints; if
    /// the output ends without that line, the method throws. Both output pipes are drained for as
    /// long as the process lives, because a full pipe would block the server's writes.
    /// </summary>
    private (Process Server, int Port) StartServer(string game)
    {
        var start = new ProcessStartInfo("dotnet", ["exec", Path.Combine(AppContext.BaseDirectory, "DevServers.dll"), "game", "--port", "0",
            "--data", Path.Combine(root, "data"), "--game", game]) { RedirectStandardOutput = true, RedirectStandardError = true };
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        while (server.StandardOutput.ReadLine() is { } line)
        {
            var port = Regex.Match(line, @"listening on 127\.0\.0\.1:(\d+)");
            if (port.Success)
            {
                _ = server.StandardOutput.ReadToEndAsync();
                return (server, int.Parse(port.Groups[1].Value));
            }
        }
        throw new InvalidOperationException("the game server did not start");
    }

    private static async Task<(ushort Error, byte[] Body)> Ask(NetworkStream stream, MessageId id, IMessage request)
    {
        await stream.WriteAsync(GameFrame.Build((ushort)id, request.ToByteArray()));
        var header = new byte[GameFrame.HeaderSize];
        // Frames with another id, which the server may send unasked, are read whole and dropped,
        // so that the next header starts at the right byte.
        while (true)
        {
            await stream.ReadExactlyAsync(header);
            var (replyId, error, compressed, length) = GameFrame.ReadHeader(header);
            var body = new byte[length];
            await stream.ReadExactlyAsync(body);
            if (replyId == (ushort)id) return (error, compressed ? GameFrame.Gunzip(body) : body);
        }
    }

    [Fact]
    public async Task A_kill_during_grouped_writes_loses_no_acknowledged_result_and_pays_none_twice()
    {
        string game = QuickGame();
        var secrets = new string[Clients];
        var acknowledged = new ConcurrentDictionary<string, string>(); // play id -> account
        int played = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var (server, port) = StartServer(game);
            try
            {
                var clients = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
                {
                    using var tcp = new TcpClient("127.0.0.1", port);
                    var stream = tcp.GetStream();
                    // The first run makes the account, and later runs need the secret it returned.
                    // Each task touches only its own index, so the array needs no lock.
                    var login = secrets[c] == null
                        ? new LoginRequest { Account = "crash" + c, Create = true }
                        : new LoginRequest { Account = "crash" + c, Secret = secrets[c] };
                    var (error, body) = await Ask(stream, MessageId.AccountLogin, login);
                    Assert.Equal(0, error);
                    secrets[c] ??= AccountState.Parser.ParseFrom(body).Secret;
                    var watch = Stopwatch.StartNew();
                    try
                    {
                        while (watch.Elapsed < TimeSpan.FromSeconds(20)) // until the kill ends the stream
                        {
                            string play = $"c{c}-{Interlocked.Increment(ref played)}";
                            var (refused, _) = await Ask(stream, MessageId.LevelResult, new LevelResult { Level = 1, Score = 100, Coins = 1, PlayId = play });
                            // Noted only once the reply is in. A result stored just before the
                            // kill may go unacknowledged, so the database may hold more than this
                            // dictionary but must not hold less.
                            if (refused == 0) acknowledged[play] = "crash" + c;
                            else await Task.Delay(50); // the play clock: a result each 0.2 s
                        }
                    }
                    catch (Exception e) when (e is IOException or SocketException or EndOfStreamException)
                    {
                    }
                })).ToArray();
                // At least a second passes so that the clients can log in first: the login stands
                // outside the try, and a connection lost there would fail the test.
                await Task.Delay(TimeSpan.FromMilliseconds(1000 + Random.Shared.Next(1000)));
                server.Kill(); // while the clients' results are being written
                await Task.WhenAll(clients);
            }
            finally
            {
                if (!server.HasExited) server.Kill();
                server.WaitForExit();
            }
        }

        // Keeps the test from passing on next to nothing: more than 100 results, over one for each
        // client and kill on average, must have been acknowledged.
        Assert.True(acknowledged.Count > Clients * Kills, $"only {acknowledged.Count} results were acknowledged");
        using var db = new SqliteConnection($"Data Source={Path.Combine(root, "data", AccountStore.FileName)};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT r.play_id, a.name, a.gold FROM results r JOIN accounts a ON a.id = r.account_id";
        var kept = new Dictionary<string, string>();
        var gold = new Dictionary<string, long>();
        using (var row = command.ExecuteReader())
            while (row.Read())
            {
                kept[row.GetString(0)] = row.GetString(1);
                gold[row.GetString(1)] = long.Parse(row.GetString(2));
            }
        foreach (var (play, account) in acknowledged) Assert.True(kept.TryGetValue(play, out var a) && a == account, $"acknowledged result {play} is lost");
        // Counts the stored rows, not the acknowledged ones, so a result stored without its reply
        // must be paid once too. One coin on level 1 pays 10 gold: 37 rows for an account must
        // mean 370 gold.
        foreach (var (account, paid) in gold) Assert.Equal(kept.Values.Count(a => a == account) * 10, paid);
    }
}
