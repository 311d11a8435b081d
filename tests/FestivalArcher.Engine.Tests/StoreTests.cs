/*
 * Checks what SqliteStore promises about integers kept in an SQLite file. Each test makes its own
 * temporary folder, writes through one store, and then reads back through the same store, a second
 * store on the same path, or a raw connection that bypasses the store class. Comparing these views
 * separates what the writing store remembers from what is committed in the file. The failure and
 * batch tests depend on that difference, so the order of writes, scope ends and outside reads
 * matters.
 */
using FestivalArcher.Engine;
using Microsoft.Data.Sqlite;

namespace FestivalArcher.Engine.Tests;

public class StoreTests
{
    /// <summary>
    /// Opens the database without going through SqliteStore, so the table can be read or filled
    /// directly. Pooling is off because a pooled connection keeps the file open after Dispose,
    /// which could get in the way of removing the folder. The caller owns the open connection and
    /// must dispose it.
    /// </summary>
    static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    [Fact]
    public void Writes_survive_closing_and_reopening()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        using (var store = new SqliteStore(path))
        {
            store.SetInt("savecoinscore", 250);
            store.SetInt("savecoinscore", 500); // replaces
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            store.SetInt("zero", 0);
        }
        using (var store = new SqliteStore(path))
        {
            Assert.Equal(500, store.GetInt("savecoinscore"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            // The default of 9 differs from the stored 0, so a store that treated zero as missing
            // would return 9 and fail here.
            Assert.Equal(0, store.GetInt("zero", 9));
            Assert.True(store.HasKey("zero"));
            Assert.False(store.HasKey("never"));
            Assert.Equal(1000, store.GetInt("never", 1000));
        }
    }

    /// <summary>
    /// The writer stays open throughout, so the values seen by the second store and the raw
    /// connection must have come through the file and not from a flush at closing.
    /// </summary>
    [Fact]
    public void A_write_is_on_disk_before_the_writer_is_closed()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        using var writer = new SqliteStore(path);
        writer.SetInt("increaseplaylevel", 6);

        // The synchronous setting belongs to a connection, not to the file, so it has to be asked
        // on the writer's own connection. SQLite integers arrive as long, hence 2L.
        using (var cmd = writer.Connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", cmd.ExecuteScalar());
            cmd.CommandText = "PRAGMA synchronous";
            Assert.Equal(2L, cmd.ExecuteScalar()); // FULL
        }

        using (var reader = new SqliteStore(path))
            Assert.Equal(6, reader.GetInt("increaseplaylevel"));

        writer.SetInt("increaseplaylevel", 7);
        // Using declarations are disposed in reverse order: the command, this connection and the
        // writer are closed before the folder declared first is disposed.
        using var raw = Raw(path);
        using var select = raw.CreateCommand();
        select.CommandText = "SELECT value FROM ints WHERE key = 'increaseplaylevel'";
        Assert.Equal(7L, select.ExecuteScalar());
    }

    [Fact]
    public void Hostile_keys_are_stored_literally_and_apart()
    {
        // The keys cover letter case, the empty key, outer spaces, quotes, statement text,
        // parameter and wildcard signs, non-ASCII text, a line break and a NUL. Two keys that
        // collapsed into one row would lose the earlier value, because each key gets its own
        // number, 100 plus its index.
        string[] keys =
        {
            "Level", "level", "", " padded ", "it's", "\"quoted\"", "a;b", "x'; DROP TABLE ints; --",
            "$key", "?1", "%_*", "नमस्ते", "🎯 target", "line\nbreak", "nul\0inside",
        };
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        using (var store = new SqliteStore(path))
        {
            for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], 100 + i);
        }
        using (var store = new SqliteStore(path))
        {
            for (int i = 0; i < keys.Length; i++) Assert.Equal(100 + i, store.GetInt(keys[i], -1));
            // Only "Level" and "level" were written, so a lookup that ignored case would wrongly
            // find this one.
            Assert.False(store.HasKey("LEVEL"));
        }
        using var raw = Raw(path);
        using var cmd = raw.CreateCommand();
        // The values rise with the index, so ordering by value gives back the order of the array,
        // and the final comparison checks each key's exact text, including what follows the NUL.
        cmd.CommandText = "SELECT key FROM ints ORDER BY value";
        var stored = new List<string>();
        using (var r = cmd.ExecuteReader()) while (r.Read()) stored.Add(r.GetString(0));
        Assert.Equal(keys, stored);
    }

    [Fact]
    public void Values_of_another_type_or_beyond_32_bits_read_as_the_default()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        using (var store = new SqliteStore(path)) store.SetInt("ok", 1);
        using (var raw = Raw(path))
        using (var cmd = raw.CreateCommand())
        {
            // The raw connection can write what SetInt cannot: 2147483648 is one above
            // int.MaxValue and -2147483649 is one below int.MinValue, while 2147483647 still fits
            // and must be read.
            cmd.CommandText = """
                INSERT INTO ints (key, value) VALUES
                  ('text', 'abc'), ('real', 1.5), ('big', 2147483648), ('small', -2147483649),
                  ('blob', x'0102'), ('top', 2147483647), ('textnumber', '42');
                """;
            cmd.ExecuteNonQuery();
        }
        using var reopened = new SqliteStore(path);
        foreach (var key in new[] { "text", "real", "big", "small", "blob" })
        {
            // No row holds -7, so getting it back proves the default was used. HasKey must agree
            // with GetInt and report such a row as absent, although it exists in the table.
            Assert.Equal(-7, reopened.GetInt(key, -7));
            Assert.False(reopened.HasKey(key), key);
        }
        Assert.Equal(int.MaxValue, reopened.GetInt("top"));
        Assert.Equal(42, reopened.GetInt("textnumber")); // the column's integer affinity converts it
        // A row that reads as missing must still be replaceable under the same key.
        reopened.SetInt("text", 3);
        Assert.Equal(3, reopened.GetInt("text", -7));
    }
    [Fact]
    public void A_failed_write_is_logged_and_still_read_back_this_session()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        var log = new DebugLog();
        var notices = new List<string>();
        using var store = new SqliteStore(path, log);
        store.SaveFailed += notices.Add;
        store.SetInt("savecoinscore", 1000);
        using (var cmd = store.Connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA query_only=1"; // every write now fails, as on a full disk
            cmd.ExecuteNonQuery();
            store.SetInt("savecoinscore", 985);
            Assert.StartsWith("Could not save savecoinscore: ", Assert.Single(log.Lines));
            Assert.Equal(985, store.GetInt("savecoinscore"));
            // The file still holds 1000 while the failing store answers 985, so the newer value
            // lives only in that store's memory.
            using (var other = new SqliteStore(path)) Assert.Equal(1000, other.GetInt("savecoinscore"));
            // Here the writes fail as a batch, yet both values must stay readable after the scope
            // has ended.
            using (store.Batch())
            {
                store.SetInt("savelevel", 4);
                store.SetInt("increaseplaylevel", 5);
            }
            Assert.Equal(4, store.GetInt("savelevel"));
            Assert.Equal(5, store.GetInt("increaseplaylevel"));
            // the player hears of it once, however many writes fail after
            Assert.Equal($"Progress cannot be saved: writing {path} failed; this session's progress is kept in memory only.", Assert.Single(notices));

            cmd.CommandText = "PRAGMA query_only=0";
            cmd.ExecuteNonQuery();
        }
        // Once writing works again, a new value must reach the file and also win over the 985
        // remembered from the failure. Otherwise the last read would return the stale number.
        store.SetInt("savecoinscore", 970);
        using (var other = new SqliteStore(path)) Assert.Equal(970, other.GetInt("savecoinscore"));
        Assert.Equal(970, store.GetInt("savecoinscore"));
    }

    [Fact]
    public void A_batch_lands_at_the_end_of_its_outermost_scope_and_reads_see_it_before()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        using var store = new SqliteStore(path);
        store.SetInt("savecoinscore", 1000);
        using (store.Batch())
        {
            store.SetInt("savecoinscore", 1015);
            // The end of this inner scope must not commit: savelevel is readable through the store
            // but still null in the file until the outer scope ends.
            using (store.Batch()) store.SetInt("savelevel", 1);
            store.SetInt("increaseplaylevel", 2);
            // pending here, committed nowhere yet
            Assert.Equal(1015, store.GetInt("savecoinscore"));
            Assert.Equal(1, store.GetInt("savelevel"));
            // The committed value is still the 1000 from before the batch, while the store itself
            // already answers 1015.
            Assert.Equal(1000, SaveFiles.ReadCommitted(path, "savecoinscore"));
            Assert.Null(SaveFiles.ReadCommitted(path, "savelevel"));
        }
        Assert.Equal(1015, SaveFiles.ReadCommitted(path, "savecoinscore"));
        Assert.Equal(1, SaveFiles.ReadCommitted(path, "savelevel"));
        Assert.Equal(2, SaveFiles.ReadCommitted(path, "increaseplaylevel"));
        // after the batch every write is its own commit again
        store.SetInt("savelevel", 2);
        Assert.Equal(2, SaveFiles.ReadCommitted(path, "savelevel"));
    }
}
