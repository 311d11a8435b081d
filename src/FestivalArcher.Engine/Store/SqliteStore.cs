using Microsoft.Data.Sqlite;

namespace FestivalArcher.Engine;

/// <summary>
/// Integers under text keys in one SQLite table. Every write is its own autocommitted
/// statement in WAL mode with synchronous=FULL, so it is on disk when SetInt returns; inside a
/// <see cref="Batch"/> the writes share one transaction that commits when the batch ends.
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
    readonly SqliteCommand begin, commit, rollback;
    // what the open batch wrote, so a failed commit can still be read back this session
    readonly List<KeyValuePair<string, int>> batchWrites = new();
    int batchDepth;
    bool inTransaction, batchFailed;
    bool saveFailureReported;
    bool disposed;

    /// <summary>
    /// Raised once, at the first write that does not reach the file, with a line for the player.
    /// Later failures only go to the debug log.
    /// </summary>
    public event Action<string>? SaveFailed;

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

            begin = connection.CreateCommand();
            // IMMEDIATE takes the write lock up front, so a batch never fails halfway on a busy file
            begin.CommandText = "BEGIN IMMEDIATE";
            commit = connection.CreateCommand();
            commit.CommandText = "COMMIT";
            rollback = connection.CreateCommand();
            rollback.CommandText = "ROLLBACK";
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
            if (inTransaction) batchWrites.Add(new(key, value));
        }
        catch (SqliteException e)
        {
            unsaved[key] = value;
            if (inTransaction)
            {
                batchFailed = true;
                batchWrites.Add(new(key, value));
            }
            log?.Log($"Could not save {key}: {e.Message}");
            ReportSaveFailure();
        }
    }

    public StoreBatch Batch()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batchDepth++ == 0)
        {
            batchFailed = false;
            batchWrites.Clear();
            try
            {
                begin.ExecuteNonQuery();
                inTransaction = true;
            }
            catch (SqliteException e)
            {
                // the writes go one by one instead, each failing or landing on its own
                log?.Log($"Could not start a batch: {e.Message}");
            }
        }
        return new StoreBatch(this);
    }

    public void EndBatch()
    {
        if (disposed || batchDepth == 0 || --batchDepth > 0 || !inTransaction) return;
        inTransaction = false;
        try
        {
            if (batchFailed) throw new InvalidOperationException("a write in the batch failed");
            commit.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // all or none: what did land goes back out, and the session keeps reading it from memory
            try { rollback.ExecuteNonQuery(); }
            catch (SqliteException) { /* SQLite already rolled it back */ }
            foreach (var (k, v) in batchWrites) unsaved[k] = v; // in order: the last write of a key wins
            log?.Log($"Could not save a batch of {batchWrites.Count} writes: {e.Message}");
            ReportSaveFailure();
        }
        batchWrites.Clear();
    }

    void ReportSaveFailure()
    {
        if (saveFailureReported) return;
        saveFailureReported = true;
        SaveFailed?.Invoke($"Progress cannot be saved: writing {Path} failed; this session's progress is kept in memory only.");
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
        // a batch still open when the store closes commits what it holds
        if (inTransaction)
        {
            batchDepth = 1;
            EndBatch();
        }
        disposed = true;
        begin.Dispose();
        commit.Dispose();
        rollback.Dispose();
        select.Dispose();
        upsert.Dispose();
        connection.Dispose();
    }
}
