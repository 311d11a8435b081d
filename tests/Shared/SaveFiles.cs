using FestivalArcher.Engine;
using Microsoft.Data.Sqlite;

namespace FestivalArcher.Tests;

/// <summary>Progress files read without changing them, and files as other programs leave them.</summary>
static class SaveFiles
{
    // Read-only, so looking never checkpoints the journal or repairs what a kill left.
    public static SqliteConnection OpenReadOnly(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder(SqliteStore.ConnectionString(db)) { Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        return c;
    }

    public static int? ReadCommitted(string db, string key)
    {
        if (!File.Exists(db)) return null;
        try
        {
            using var c = OpenReadOnly(db);
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT value FROM {SqliteStore.Table} WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() is long v ? (int)v : null;
        }
        catch (SqliteException) { return null; } // not created yet
    }

    public static byte[] ForeignDatabase(string schema)
    {
        using var dir = new TempDir();
        var path = dir.File("other.db");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = schema;
            cmd.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }
}
