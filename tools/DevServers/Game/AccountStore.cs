using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace DevServers.Game;

/// <summary>
/// The game server's SQLite database: accounts with their hashed secrets and gold, unlocked levels with best scores,
/// the day's wheel spin and advert bonuses, and advert tickets. A database file that does not open, fails SQLite's
/// check, carries another schema version or lacks a table or column of this one is renamed aside (never overwritten)
/// and a new one is started; a file of an older version is brought up to this one. One writer thread runs the
/// requests: with <c>grouped</c>, the database is in WAL mode and the requests waiting are run together, each in a
/// savepoint of one transaction, and acknowledged after its one commit.
/// </summary>
public sealed class AccountStore : IDisposable
{
    public const string FileName = "game.db";

    /// <summary>The requests run in one transaction at most.</summary>
    public const int MaxGroup = 256;

    private const string FirstSchema = """
        CREATE TABLE accounts (
          id INTEGER PRIMARY KEY,
          name TEXT NOT NULL UNIQUE,
          nickname TEXT NOT NULL,
          gold TEXT NOT NULL,
          wheel_day TEXT NOT NULL DEFAULT '',
          advert_day TEXT NOT NULL DEFAULT '',
          adverts_used INTEGER NOT NULL DEFAULT 0,
          damaged TEXT
        );
        CREATE TABLE levels (
          account_id INTEGER NOT NULL REFERENCES accounts(id),
          level INTEGER NOT NULL,
          best_score INTEGER NOT NULL DEFAULT 0,
          best_at TEXT NOT NULL DEFAULT '',
          finished INTEGER NOT NULL DEFAULT 0,
          PRIMARY KEY (account_id, level)
        );
        CREATE TABLE results (
          account_id INTEGER NOT NULL REFERENCES accounts(id),
          play_id TEXT NOT NULL,
          level INTEGER NOT NULL,
          gold_won TEXT NOT NULL,
          new_best INTEGER NOT NULL,
          unlocked_level INTEGER NOT NULL,
          PRIMARY KEY (account_id, play_id)
        );
        PRAGMA user_version = 1;
        """;

    /// <summary>Version N + 1 from version N; a file is brought up by running the ones after its version in order.</summary>
    private static readonly string[] Upgrades =
    [
        // 2: secrets (accounts made before have none, and no login reaches them), the play clock, advert tickets.
        """
        ALTER TABLE accounts ADD COLUMN secret_hash BLOB;
        ALTER TABLE accounts ADD COLUMN played_until TEXT NOT NULL DEFAULT '';
        CREATE TABLE advert_tickets (
          ticket TEXT PRIMARY KEY,
          account_id INTEGER NOT NULL REFERENCES accounts(id),
          issued_at TEXT NOT NULL,
          redeemed INTEGER NOT NULL DEFAULT 0
        );
        PRAGMA user_version = 2;
        """,
    ];

    private static int SchemaVersion => 1 + Upgrades.Length;

    private interface IWork
    {
        void Run();
        void Fail(Exception e);
        void Finish();
    }

    private sealed class Work<T>(Func<T> work) : IWork
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? error;

        public void Run()
        {
            result = work();
            error = null;
        }

        public void Fail(Exception e) => error = e;

        public void Finish()
        {
            if (error != null) Done.TrySetException(error);
            else Done.TrySetResult(result!);
        }
    }

    private readonly SqliteConnection connection;
    private readonly int maxGroup;
    private readonly Channel<IWork> queue = Channel.CreateUnbounded<IWork>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;
    private SqliteTransaction? transaction;

    private AccountStore(SqliteConnection connection, int maxGroup)
    {
        this.connection = connection;
        this.maxGroup = maxGroup;
        writer = Task.Factory.StartNew(WriteLoop, TaskCreationOptions.LongRunning);
    }

    /// <summary>The database file, or null for a database in memory.</summary>
    public string? Path { get; private init; }

    /// <summary>Where a damaged database found at start was moved, or null.</summary>
    public string? SetAside { get; private init; }

    /// <summary>
    /// Opens DIR/game.db (created with DIR when missing), or a database in memory when <paramref name="dataDir"/> is null.
    /// <paramref name="grouped"/> false keeps the rollback journal and one transaction, with its disk syncs, per
    /// request, as the server ran before grouping: the reference of the load benchmark.
    /// </summary>
    public static AccountStore Open(string? dataDir, TextWriter? log, bool grouped = true)
    {
        int maxGroup = grouped ? MaxGroup : 1;
        if (dataDir == null)
        {
            var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
            Create(memory);
            return new AccountStore(memory, maxGroup);
        }

        Directory.CreateDirectory(dataDir);
        string path = System.IO.Path.Combine(dataDir, FileName);
        string? setAside = null;
        if (File.Exists(path) && Damage(path) is { } reason)
        {
            setAside = MoveAside(path);
            log?.WriteLine($"the database {path} is damaged ({reason}); it was kept as {setAside} and a new one started");
        }
        var connection = Connect(path);
        if (grouped) Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;");
        long version = UserVersion(connection);
        if (version == 0) Create(connection);
        else if (version < SchemaVersion)
        {
            Upgrade(connection, version);
            log?.WriteLine($"the database {path} was brought from schema version {version} to {SchemaVersion}");
        }
        return new AccountStore(connection, maxGroup) { Path = path, SetAside = setAside };
    }

    private static void Create(SqliteConnection connection)
    {
        Execute(connection, FirstSchema);
        Upgrade(connection, 1);
    }

    private static void Upgrade(SqliteConnection connection, long version)
    {
        using var t = connection.BeginTransaction();
        foreach (string step in Upgrades[(int)(version - 1)..])
        {
            using var command = connection.CreateCommand();
            command.Transaction = t;
            command.CommandText = step;
            command.ExecuteNonQuery();
        }
        t.Commit();
    }

    private static SqliteConnection Connect(string path)
    {
        // No pooling: a damaged file must be closed for real before it is renamed.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys = ON;");
        return connection;
    }

    /// <summary>Why the file cannot serve as the game database, or null when it can.</summary>
    private static string? Damage(string path)
    {
        try
        {
            using var connection = Connect(path);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            string result = (string)check.ExecuteScalar()!;
            if (result != "ok") return "SQLite check: " + result;
            long version = UserVersion(connection);
            if (version == 0 && TableCount(connection) == 0) return null;
            if (version < 1 || version > SchemaVersion) return $"schema version {version}, expected 1 to {SchemaVersion}";
            return SchemaDifference(connection, version);
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    /// <summary>The first table or column of schema <paramref name="version"/> that the file lacks or has otherwise, or null.</summary>
    private static string? SchemaDifference(SqliteConnection file, long version)
    {
        using var expected = new SqliteConnection("Data Source=:memory:");
        expected.Open();
        Execute(expected, FirstSchema);
        if (version > 1) Upgrade(expected, 1);
        foreach (string table in Strings(expected, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name"))
        {
            var want = Strings(expected, $"SELECT name || ' ' || type || ' ' || \"notnull\" || ' ' || pk FROM pragma_table_info('{table}')");
            var have = Strings(file, $"SELECT name || ' ' || type || ' ' || \"notnull\" || ' ' || pk FROM pragma_table_info('{table}')");
            if (have.Count == 0) return $"table '{table}' is missing";
            if (want.Except(have).FirstOrDefault() is { } column) return $"table '{table}' lacks column '{column.Split(' ')[0]}' as schema version {version} has it";
        }
        return null;
    }

    private static List<string> Strings(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var row = command.ExecuteReader();
        var list = new List<string>();
        while (row.Read()) list.Add(row.GetString(0));
        return list;
    }

    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        foreach (string suffix in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    private static long UserVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        return (long)command.ExecuteScalar()!;
    }

    private static long TableCount(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master;";
        return (long)command.ExecuteScalar()!;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the writer thread inside a transaction; the task completes once that transaction
    /// is committed. Work that throws is rolled back alone and its task fails with the exception; requests never interleave.
    /// </summary>
    public Task<T> InTransaction<T>(Func<T> work)
    {
        var item = new Work<T>(work);
        if (!queue.Writer.TryWrite(item)) item.Done.SetException(new ObjectDisposedException(nameof(AccountStore)));
        return item.Done.Task;
    }

    private void WriteLoop()
    {
        var group = new List<IWork>(maxGroup);
        while (queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (group.Count < maxGroup && queue.Reader.TryRead(out var item)) group.Add(item);
            try
            {
                using (var t = connection.BeginTransaction())
                {
                    transaction = t;
                    foreach (var item in group) RunInSavepoint(item);
                    t.Commit();
                }
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                foreach (var item in group) item.Fail(e);
            }
            finally
            {
                transaction = null;
            }
            foreach (var item in group) item.Finish();
            group.Clear();
        }
    }

    private void RunInSavepoint(IWork item)
    {
        Execute("SAVEPOINT request");
        try
        {
            item.Run();
        }
        catch (Exception e)
        {
            Execute("ROLLBACK TO request");
            item.Fail(e);
        }
        Execute("RELEASE request");
    }

    /// <summary>A command inside the current transaction; parameters are named $0, $1, ... in order.</summary>
    public SqliteCommand Command(string sql, params object?[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        for (int i = 0; i < values.Length; i++) command.Parameters.AddWithValue("$" + i, values[i] ?? DBNull.Value);
        return command;
    }

    public int Execute(string sql, params object?[] values)
    {
        using var command = Command(sql, values);
        return command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params object?[] values)
    {
        using var command = Command(sql, values);
        return command.ExecuteScalar();
    }

    /// <summary>Closes the database once the requests already queued have run.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        writer.Wait();
        connection.Dispose();
    }
}
