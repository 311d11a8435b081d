using Microsoft.Data.Sqlite;

namespace FestivalArcher.Engine;

/// <summary>
/// Integers under text keys in one SQLite table. Every write is its own autocommitted
/// statement in WAL mode with synchronous=FULL, so it is on disk when SetInt returns.
/// Keys only ever travel as parameters. Use <see cref="StoreOpener"/> to open the player's
/// file with damage handling; this class opens whatever path it is given.
/// </summary>
public sealed class SqliteStore : IIntStore, IDisposable
{
    internal const string Table = "ints";

    readonly SqliteConnection connection;
    readonly SqliteCommand select;
    readonly SqliteParameter selectKey;
    readonly SqliteCommand upsert;
    readonly SqliteParameter upsertKey;
    readonly SqliteParameter upsertValue;
    readonly DebugLog? log;
    // Values whose write failed (disk full, file removed under us): kept so the rest of the
    // session reads what the game wrote, even though it will not survive a restart.
    readonly Dictionary<string, int> unsaved = new(StringComparer.Ordinal);
    bool disposed;

    public string Path { get; }

    /// <summary>Opens or creates the database at <paramref name="path"/>; throws SqliteException if it cannot.</summary>
    public SqliteStore(string path, DebugLog? log = null)
    {
        Path = path;
        this.log = log;
        connection = new SqliteConnection(ConnectionString(path));
        try
        {
            connection.Open();
            using (var pragma = connection.CreateCommand())
            {
                // journal_mode persists in the file, synchronous does not: both on every open.
                pragma.CommandText = "PRAGMA journal_mode=WAL";
                var mode = pragma.ExecuteScalar() as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    log?.Log($"Store journal mode is {mode}, not wal");
                pragma.CommandText = "PRAGMA synchronous=FULL";
                pragma.ExecuteNonQuery();
                pragma.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)";
                pragma.ExecuteNonQuery();
            }

            select = connection.CreateCommand();
            select.CommandText = $"SELECT value FROM {Table} WHERE key = $key AND typeof(value) = 'integer'";
            selectKey = select.Parameters.Add("$key", SqliteType.Text);
            select.Prepare();

            upsert = connection.CreateCommand();
            upsert.CommandText = $"INSERT OR REPLACE INTO {Table} (key, value) VALUES ($key, $value)";
            upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
            upsert.Prepare();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    internal static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled connection keeps the file open after Dispose, which blocks moving it aside.
        Pooling = false,
    }.ToString();

    /// <summary>For tests that look at the connection's settings.</summary>
    internal SqliteConnection Connection => connection;

    public int GetInt(string key, int defaultValue = 0) => TryRead(key, out var v) ? v : defaultValue;

    /// <summary>True when the key holds a readable 32-bit integer (what GetInt would return).</summary>
    public bool HasKey(string key) => TryRead(key, out _);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            upsertKey.Value = key;
            upsertValue.Value = value;
            upsert.ExecuteNonQuery();
            if (unsaved.Count > 0) unsaved.Remove(key);
        }
        catch (SqliteException e)
        {
            unsaved[key] = value;
            log?.Log($"Could not save {key}: {e.Message}");
        }
    }

    bool TryRead(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (unsaved.Count > 0 && unsaved.TryGetValue(key, out value)) return true;
        value = 0;
        try
        {
            selectKey.Value = key;
            // Text, reals and integers beyond 32 bits never match: they read as the default.
            if (select.ExecuteScalar() is long v && v >= int.MinValue && v <= int.MaxValue)
            {
                value = (int)v;
                return true;
            }
            return false;
        }
        catch (SqliteException e)
        {
            log?.Log($"Could not read {key}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        select.Dispose();
        upsert.Dispose();
        connection.Dispose();
    }
}
