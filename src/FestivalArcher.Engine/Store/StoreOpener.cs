using System.Text;
using Microsoft.Data.Sqlite;

namespace FestivalArcher.Engine;

/// <summary>The store to use and, when something went wrong, one line to show the player.</summary>
public sealed record StoreOpenResult(IIntStore Store, string? Notice) : IDisposable
{
    /// <summary>False when progress only lives in memory this session.</summary>
    public bool Persistent => Store is SqliteStore;

    /// <summary>Another process holds the data folder: this one must not write there.</summary>
    public bool InUseElsewhere { get; init; }

    /// <summary>Held for as long as the store is open, so no second process writes beside it.</summary>
    internal FileStream? FolderLock { get; init; }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        FolderLock?.Dispose();
    }
}

/// <summary>
/// Opens the player's progress file. A damaged file is moved aside and the game starts fresh;
/// a folder that cannot be written, a full disk or a file that cannot be opened for writing
/// gives an in-memory store holding what could be read. Never throws.
/// </summary>
/// <remarks>
/// A file counts as ours when it holds our table exactly as we declare it (a TEXT primary key
/// "key" and an INTEGER "value"; other tables beside it are left alone), or is a database with
/// no tables at all. Any other valid database belongs to another program: it is set aside like
/// a damaged file rather than written into, so nothing of it is lost. A
/// zero-length file (a first start killed while creating it, or a copy that lost its data) is
/// set aside too, with any journal beside it, and the player is told it was empty.
///
/// Only one process at a time writes a data folder: the opener takes an exclusive lock on
/// <see cref="LockFileName"/> and holds it with the store. The OS drops it when the process
/// ends, however it ends, so a crash never leaves the folder locked.
///
/// Only a plain file is opened: a folder, a pipe or a device in its place (or a link to one) is
/// never read, moved or written, and the session plays in memory.
/// </remarks>
public static class StoreOpener
{
    public const string FileName = "progress.db";
    public const string LockFileName = FileName + ".lock";

    const string EmptyFile = "the file is empty";
    const string Foreign = "a database of another program";

    /// <param name="timeStamp">Names the set-aside copy; the caller reads the clock.</param>
    public static StoreOpenResult Open(string dataDir, string timeStamp, DebugLog log) => Open(dataDir, timeStamp, log, ProbeWritable);

    /// <param name="probe">Throws when the folder cannot take a write: where tests stand in a full disk.</param>
    internal static StoreOpenResult Open(string dataDir, string timeStamp, DebugLog log, Action<string> probe)
    {
        try
        {
            return OpenCore(dataDir, timeStamp, log, probe);
        }
        catch (Exception e)
        {
            log.Log($"Store could not be opened: {e.Message}");
            return new StoreOpenResult(new MemoryStore(), $"Progress cannot be saved: the data folder {dataDir} could not be used.");
        }
    }

    static StoreOpenResult OpenCore(string dataDir, string timeStamp, DebugLog log, Action<string> probe)
    {
        string dir;
        string path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            dir = System.IO.Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dir);
            probe(dir);
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            log.Log($"Data folder {dataDir} is on a full disk: {e.Message}");
            return PlayOnInMemory(path, DiskFull(dataDir), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Log($"Data folder {dataDir} is not writable: {e.Message}");
            return PlayOnInMemory(path, $"the data folder {dataDir} is not writable", log);
        }

        var folderLock = TakeLock(dir, log, out bool inUse);
        if (inUse)
            return new StoreOpenResult(new MemoryStore(), $"Another copy of the game is already using the data folder {dataDir}.") { InUseElsewhere = true };
        try
        {
            var result = OpenLocked(dir, timeStamp, log);
            return result with { FolderLock = folderLock };
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
    }

    static StoreOpenResult OpenLocked(string dir, string timeStamp, DebugLog log)
    {
        string path = System.IO.Path.Combine(dir, FileName);
        if (PathKind.NotAFile(path) is { } what) return NotAFile(path, what, log);
        bool[] had = Array.ConvertAll(OpenMakes, suffix => File.Exists(path + suffix));
        var store = TryOpen(path, log, out var damage, out int error);
        if (store != null) return new StoreOpenResult(store, null);
        if (damage == null)
        {
            // a disk with room for a file's name but not its pages, a lock held by another program…
            RemoveWhatTheOpenMade(path, had);
            return PlayOnInMemory(path, error == SqliteFull ? DiskFull(dir) : $"{path} could not be opened for writing", log);
        }

        string was = damage == EmptyFile ? "was empty" : damage.StartsWith(Foreign, StringComparison.Ordinal) ? "belongs to another program" : "was damaged";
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
            return new StoreOpenResult(new MemoryStore(), $"{Subject(was, path)}{(was == "belongs to another program" ? "" : " in " + path)} {was} and could not be set aside; progress will not be saved.");
        }
        log.Log($"Saved progress set aside as {aside}");

        store = TryOpen(path, log, out _, out _);
        if (store == null)
        {
            RemoveWhatTheOpenMade(path, new bool[OpenMakes.Length]); // all of it went aside
            return new StoreOpenResult(new MemoryStore(), $"{Subject(was, path)} {was} and has been set aside as {aside}; no new file could be made in its place, so this session's progress is kept in memory only.");
        }
        return new StoreOpenResult(store, $"{Subject(was, path)} {was} and has been set aside as {aside}; starting fresh.");
    }

    // another program's file was never the player's progress
    static string Subject(string was, string path) => was == "belongs to another program" ? $"The file {path}" : "Your saved progress";

    /// <summary>
    /// The exclusive lock on the folder, or null when none could be made (nothing then writes
    /// here either way); <paramref name="inUse"/> when another process holds it.
    /// </summary>
    static FileStream? TakeLock(string dir, DebugLog log, out bool inUse)
    {
        inUse = false;
        string path = System.IO.Path.Combine(dir, LockFileName);
        try
        {
            // FileShare.None is an flock on Unix and a share lock on Windows: per open file, freed with the process
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (UnauthorizedAccessException e)
        {
            log.Log($"Could not lock {path}: {e.Message}");
            return null;
        }
        catch (IOException e)
        {
            log.Log($"{path} is locked by another process: {e.Message}");
            inUse = true;
            return null;
        }
    }

    /// <summary>
    /// Nothing can be saved (<paramref name="reason"/> says why): progress that is there and
    /// readable is played on in memory, rather than thrown away for a new player's. The file
    /// and its journals are only read.
    /// </summary>
    static StoreOpenResult PlayOnInMemory(string path, string reason, DebugLog log)
    {
        if (PathKind.NotAFile(path) is { } what) return NotAFile(path, what, log);
        string notice = $"Progress cannot be saved: {reason}.";
        if (!File.Exists(path)) return new StoreOpenResult(new MemoryStore(), notice);
        var values = ReadWithoutWriting(path, log);
        if (values == null) notice = $"Progress cannot be saved: {reason}; the progress found there could not be read, and is left as it is.";
        else if (values.Count > 0) notice = $"Progress cannot be saved: {reason}; playing on with the progress found there.";
        return new StoreOpenResult(new MemoryStore(values ?? []), notice);
    }

    // the file, its journal and the journal's index
    static readonly string[] OpenMakes = ["", "-wal", "-shm"];

    /// <summary>
    /// Takes back what a failed open made, so a disk too full to play on is left as it was:
    /// only files that were not there before it, under the folder lock, holding nothing of the
    /// player's (a new file, or an empty journal and its index beside an existing one).
    /// </summary>
    static void RemoveWhatTheOpenMade(string path, bool[] had)
    {
        if (had[0] && (had[1] || (File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0))) return;
        for (int i = 0; i < OpenMakes.Length; i++)
        {
            if (had[i]) continue;
            try { File.Delete(path + OpenMakes[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* harmless: an empty file is set aside, an index rebuilt */ }
        }
    }

    static string DiskFull(string dataDir) => $"the disk holding the data folder {dataDir} is full";

    /// <summary>The file's values, empty for a zero-length file, null when it is not our progress or cannot be read.</summary>
    static List<KeyValuePair<string, int>>? ReadWithoutWriting(string path, DebugLog log)
    {
        try
        {
            // no journal with anything in it: the file alone is all of it, read touching no other file
            if (!File.Exists(path + "-journal") && !(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0))
                return ReadAll(path, ImmutableConnectionString(path));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UriFormatException)
        {
            log.Log($"Could not read {path}: {e.Message}");
            return null;
        }
        try
        {
            return ReadAll(path, UriConnectionString(path, "readonly_shm=1"));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UriFormatException)
        {
            // a WAL file wants its index written beside it, which this folder refuses: read
            // the file alone (what a kill left in the journal, if anything, is not seen)
            try { return ReadAll(path, ImmutableConnectionString(path)); }
            catch (Exception e2) when (e2 is SqliteException or IOException or UnauthorizedAccessException or UriFormatException)
            {
                log.Log($"Could not read {path}: {e.Message}; {e2.Message}");
                return null;
            }
        }
    }

    static StoreOpenResult NotAFile(string path, string what, DebugLog log)
    {
        log.Log($"Saved progress {path} {what}; left alone");
        return new StoreOpenResult(new MemoryStore(), $"Progress cannot be saved: {path} {what}; it is left as it is, and this session's progress is kept in memory only.");
    }

    static List<KeyValuePair<string, int>>? ReadAll(string path, string connectionString)
    {
        if (new FileInfo(path).Length == 0) return [];
        if (InspectReadOnly(path, connectionString) != null) return null;
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // a database with no tables yet: a first start stopped before it made ours
        command.CommandText = $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{SqliteStore.Table}'";
        if (Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0) return [];
        // the same rule as the store's reads: only 32-bit integers count
        command.CommandText = $"SELECT key, value FROM {SqliteStore.Table} WHERE typeof(value) = 'integer' AND value BETWEEN {int.MinValue} AND {int.MaxValue}";
        var values = new List<KeyValuePair<string, int>>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) values.Add(new(reader.GetString(0), (int)reader.GetInt64(1)));
        return values;
    }

    static string ReadOnlyConnectionString(string path) =>
        new SqliteConnectionStringBuilder(SqliteStore.ConnectionString(path)) { Mode = SqliteOpenMode.ReadOnly }.ToString();

    // the URI form escapes whatever the path holds; immutable tells SQLite to touch no other file
    static string ImmutableConnectionString(string path) => UriConnectionString(path, "immutable=1");

    // readonly_shm: the journal's index is read and never written, so reading changes no byte on disk
    static string UriConnectionString(string path, string parameter) =>
        new SqliteConnectionStringBuilder { DataSource = new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?" + parameter, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();

    const string ProbePrefix = ".write-probe-";

    // Root and some mounts ignore permission bits, so ask the file system rather than the mode;
    // a byte, not only a name, because a full disk still makes empty files.
    static void ProbeWritable(string dir)
    {
        string probe = System.IO.Path.Combine(dir, ProbePrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            stream.WriteByte(0);
        // A start killed while its probe was open leaves it behind: clear those of earlier starts.
        foreach (var stale in Directory.EnumerateFiles(dir, ProbePrefix + "*"))
        {
            try { File.Delete(stale); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next start tries again */ }
        }
    }

    /// <summary>
    /// A working store, or null with <paramref name="damage"/> saying why the file is not
    /// usable as ours; null with no damage means some other failure (permissions, a full disk),
    /// which moving the file would not cure.
    /// </summary>
    static SqliteStore? TryOpen(string path, DebugLog log, out string? damage, out int error)
    {
        damage = null;
        error = 0;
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
            error = e.SqliteErrorCode & 0xFF;
            return null;
        }
    }

    const int SqliteFull = 13;

    // ENOSPC as .NET reports it on Linux and macOS; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows
    static bool IsDiskFull(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult is unchecked((int)0x80070070) or unchecked((int)0x80070027) : e.HResult == 28;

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

    static string? InspectReadOnly(string path, string? connectionString = null)
    {
        if (!File.Exists(path)) return null;
        if (new FileInfo(path).Length == 0) return EmptyFile;
        // Read-only, so closing it never checkpoints or deletes a journal we may need to keep.
        using var connection = new SqliteConnection(connectionString ?? ReadOnlyConnectionString(path));
        connection.Open();
        using var command = connection.CreateCommand();

        command.CommandText = "PRAGMA quick_check";
        using (var reader = command.ExecuteReader())
        {
            string first = reader.Read() ? reader.GetString(0) : "no answer";
            if (first != "ok") return $"quick_check: {first}";
        }

        command.CommandText = $"SELECT name, upper(type), pk FROM pragma_table_info('{SqliteStore.Table}')";
        int columns = 0;
        bool keyColumn = false, valueColumn = false;
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns++;
                string name = reader.GetString(0), type = reader.GetString(1);
                long pk = reader.GetInt64(2);
                // a TEXT value column would keep our numbers as text, which reads never match
                if (name == "key" && type == "TEXT" && pk == 1) keyColumn = true;
                if (name == "value" && type == "INTEGER" && pk == 0) valueColumn = true;
            }
        }
        if (columns == 0)
        {
            command.CommandText = "SELECT count(*) FROM sqlite_schema";
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0
                ? null
                : Foreign + " (no progress table)";
        }
        if (columns != 2 || !keyColumn || !valueColumn) return Foreign + " (the progress table is declared otherwise)";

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
