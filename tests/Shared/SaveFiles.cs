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

    /// <summary>
    /// Each entry of a folder: links and folders by what they are, files by their bytes. Empty
    /// entries are not read, so a named pipe among them never blocks.
    /// </summary>
    public static string[] Snapshot(string dir) =>
        Directory.EnumerateFileSystemEntries(dir).Order(StringComparer.Ordinal).Select(path =>
        {
            var info = new FileInfo(path);
            string name = Path.GetFileName(path);
            if (info.LinkTarget is { } target) return $"{name} -> {target}";
            if (Directory.Exists(path)) return name + "/";
            if (info.Length == 0) return name + " (empty)";
            return $"{name} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))}";
        }).ToArray();

    /// <summary>Every integer the file holds, read in one snapshot; empty when there is no file yet.</summary>
    public static Dictionary<string, int> ReadAllCommitted(string db)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(db)) return values;
        using var c = OpenReadOnly(db);
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT key, value FROM {SqliteStore.Table} WHERE typeof(value) = 'integer'";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = (int)reader.GetInt64(1);
        return values;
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
