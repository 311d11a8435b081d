using System.Text;
using Microsoft.Data.Sqlite;

namespace FestivalArcher.Engine;

/// <summary>The store to use and, when something went wrong, one line to show the player.</summary>
public sealed record StoreOpenResult(IIntStore Store, string? Notice) : IDisposable
{
    /// <summary>False when progress only lives in memory this session.</summary>
    public bool Persistent => Store is SqliteStore;

    public void Dispose() => (Store as IDisposable)?.Dispose();
}

/// <summary>
/// Opens the player's progress file. A damaged file is moved aside and the game starts fresh;
/// a folder that cannot be written gives an in-memory store. Never throws.
/// </summary>
/// <remarks>
/// A file counts as ours when it holds our table with a primary-key "key" column and a "value"
/// column (other tables beside it are left alone), or is a database with no tables at all. A
/// valid database without our table but with tables of its own belongs to another program: it
/// is set aside like a damaged file rather than written into, so nothing of it is lost. A
/// zero-length file (a first start killed while creating it, or a copy that lost its data) is
/// set aside too, with any journal beside it, and the player is told it was empty.
/// </remarks>
public static class StoreOpener
{
    public const string FileName = "progress.db";

    const string EmptyFile = "the file is empty";

    /// <param name="timeStamp">Names the set-aside copy; the caller reads the clock.</param>
    public static StoreOpenResult Open(string dataDir, string timeStamp, DebugLog log)
    {
        try
        {
            return OpenCore(dataDir, timeStamp, log);
        }
        catch (Exception e)
        {
            log.Log($"Store could not be opened: {e.Message}");
            return new StoreOpenResult(new MemoryStore(), $"Progress cannot be saved: the data folder {dataDir} could not be used.");
        }
    }

    static StoreOpenResult OpenCore(string dataDir, string timeStamp, DebugLog log)
    {
        string dir;
        try
        {
            dir = System.IO.Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dir);
            ProbeWritable(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Log($"Data folder {dataDir} is not writable: {e.Message}");
            return NotWritable(dataDir);
        }

        string path = System.IO.Path.Combine(dir, FileName);
        var store = TryOpen(path, log, out var damage);
        if (store != null) return new StoreOpenResult(store, null);
        if (damage == null) return CannotOpen(path);

        string was = damage == EmptyFile ? "was empty" : "was damaged";
        log.Log($"Saved progress {path} is damaged: {damage}");
        SqliteConnection.ClearAllPools();
        string aside;
        try
        {
            aside = SetAside(path, timeStamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never delete the player's file to make room: keep it and play without saving.
            log.Log($"Could not set {path} aside: {e.Message}");
            return new StoreOpenResult(new MemoryStore(), $"Your saved progress in {path} {was} and could not be set aside; progress will not be saved.");
        }
        log.Log($"Saved progress set aside as {aside}");

        store = TryOpen(path, log, out damage);
        if (store == null) return CannotOpen(path);
        return new StoreOpenResult(store, $"Your saved progress {was} and has been set aside as {aside}; starting fresh.");
    }

    static StoreOpenResult NotWritable(string dataDir) =>
        new(new MemoryStore(), $"Progress cannot be saved: the data folder {dataDir} is not writable.");

    static StoreOpenResult CannotOpen(string path) =>
        new(new MemoryStore(), $"Progress cannot be saved: {path} could not be opened.");

    const string ProbePrefix = ".write-probe-";

    // Root and some mounts ignore permission bits, so ask the file system rather than the mode.
    static void ProbeWritable(string dir)
    {
        string probe = System.IO.Path.Combine(dir, ProbePrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        // A start killed while its probe was open leaves it behind: clear those of earlier starts.
        foreach (var stale in Directory.EnumerateFiles(dir, ProbePrefix + "*"))
        {
            try { File.Delete(stale); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next start tries again */ }
        }
    }

    /// <summary>
    /// A working store, or null with <paramref name="damage"/> saying why the file is not
    /// usable as ours; null with no damage means some other failure (permissions, a folder in
    /// the file's place), which moving the file would not cure.
    /// </summary>
    static SqliteStore? TryOpen(string path, DebugLog log, out string? damage)
    {
        damage = null;
        try
        {
            damage = Inspect(path);
            if (damage != null) return null;
            var store = new SqliteStore(path, log);
            // The first read, through the store's own prepared statement.
            store.HasKey("");
            return store;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 26 or 11)
        {
            damage = $"SQLite error {e.SqliteErrorCode}: {e.Message}";
            return null;
        }
        catch (SqliteException e)
        {
            log.Log($"Could not open {path}: SQLite error {e.SqliteErrorCode}: {e.Message}");
            return null;
        }
    }

    // SQLITE_READONLY_ROLLBACK and SQLITE_READONLY_RECOVERY: only a writer may replay the journal.
    const int ReadOnlyRollback = 776, ReadOnlyRecovery = 264;

    /// <summary>Null when the file is ours or not there yet, else what is wrong with it.</summary>
    internal static string? Inspect(string path)
    {
        try
        {
            return InspectReadOnly(path);
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode is ReadOnlyRollback or ReadOnlyRecovery)
        {
            // A start killed mid-transaction (a first start switching the file to WAL) leaves a
            // hot journal that a read-only look can never clear: without this every later start
            // would fail to open the file. Replaying it restores the last committed state.
            ReplayJournal(path);
            return InspectReadOnly(path);
        }
    }

    static void ReplayJournal(string path)
    {
        var readWrite = new SqliteConnectionStringBuilder(SqliteStore.ConnectionString(path)) { Mode = SqliteOpenMode.ReadWrite };
        using var connection = new SqliteConnection(readWrite.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema"; // the first read takes the lock that replays it
        command.ExecuteScalar();
    }

    static string? InspectReadOnly(string path)
    {
        if (!File.Exists(path)) return null;
        if (new FileInfo(path).Length == 0) return EmptyFile;
        // Read-only, so closing it never checkpoints or deletes a journal we may need to keep.
        var readOnly = new SqliteConnectionStringBuilder(SqliteStore.ConnectionString(path)) { Mode = SqliteOpenMode.ReadOnly };
        using var connection = new SqliteConnection(readOnly.ToString());
        connection.Open();
        using var command = connection.CreateCommand();

        command.CommandText = "PRAGMA quick_check";
        using (var reader = command.ExecuteReader())
        {
            string first = reader.Read() ? reader.GetString(0) : "no answer";
            if (first != "ok") return $"quick_check: {first}";
        }

        command.CommandText = $"SELECT name, pk FROM pragma_table_info('{SqliteStore.Table}')";
        bool keyColumn = false, valueColumn = false, anyColumn = false;
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                anyColumn = true;
                string name = reader.GetString(0);
                if (name == "key" && reader.GetInt64(1) > 0) keyColumn = true;
                if (name == "value") valueColumn = true;
            }
        }
        if (!anyColumn)
        {
            command.CommandText = "SELECT count(*) FROM sqlite_schema";
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0
                ? null
                : "a database of another program (no progress table)";
        }
        if (!keyColumn || !valueColumn) return "the progress table has other columns";

        // Walk every row once: a bad page that quick_check let through shows up here.
        command.CommandText = $"SELECT key, value FROM {SqliteStore.Table}";
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) _ = reader.GetValue(1);
        }
        return null;
    }

    static readonly string[] Journals = ["-wal", "-shm", "-journal"];

    static string SetAside(string path, string timeStamp)
    {
        string stem = path + ".damaged-" + SafeStamp(timeStamp);
        string target = stem;
        for (int n = 2; File.Exists(target) || Journals.Any(suffix => File.Exists(target + suffix)); n++)
            target = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, target);
        // Keep SQLite's naming so the set-aside copy still opens with its journal.
        foreach (var suffix in Journals)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    // A stamp such as 2026-12-01T10:15:00 must not break a Windows file name.
    static string SafeStamp(string timeStamp)
    {
        var sb = new StringBuilder(timeStamp.Length);
        foreach (char c in timeStamp)
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '-');
        return sb.Length == 0 ? "unknown" : sb.ToString();
    }
}
