using Microsoft.Data.Sqlite;

namespace DevServers.Game;

/// <summary>
/// The game server's SQLite database: accounts with their gold, unlocked levels with best scores, and the day's
/// wheel spin and advert bonuses. A database file that does not open, fails SQLite's check, or carries another
/// schema is renamed aside (never overwritten) and a new one is started. One connection serves every request,
/// one transaction at a time.
/// </summary>
public sealed class AccountStore : IDisposable
{
    public const string FileName = "game.db";
    private const int SchemaVersion = 1;

    private const string Schema = """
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

    private readonly SqliteConnection connection;
    private readonly Lock gate = new();
    private SqliteTransaction? transaction;
    private bool disposed;

    private AccountStore(SqliteConnection connection) => this.connection = connection;

    /// <summary>The database file, or null for a database in memory.</summary>
    public string? Path { get; private init; }

    /// <summary>Where a damaged database found at start was moved, or null.</summary>
    public string? SetAside { get; private init; }

    /// <summary>Opens DIR/game.db (created with DIR when missing), or a database in memory when <paramref name="dataDir"/> is null.</summary>
    public static AccountStore Open(string? dataDir, TextWriter? log)
    {
        if (dataDir == null)
        {
            var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
            Execute(memory, Schema);
            return new AccountStore(memory);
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
        if (UserVersion(connection) == 0) Execute(connection, Schema);
        return new AccountStore(connection) { Path = path, SetAside = setAside };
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
            if (version != SchemaVersion) return $"schema version {version}, expected {SchemaVersion}";
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        if (File.Exists(path + "-journal")) File.Move(path + "-journal", target + "-journal");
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

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when it returns; requests never interleave.</summary>
    public T InTransaction<T>(Func<T> work)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var t = connection.BeginTransaction();
            transaction = t;
            try
            {
                var result = work();
                t.Commit();
                return result;
            }
            finally
            {
                transaction = null;
            }
        }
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

    /// <summary>Closes the database once the transaction under way, if any, has ended.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            connection.Dispose();
        }
    }
}
