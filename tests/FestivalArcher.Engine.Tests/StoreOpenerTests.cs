using FestivalArcher.Engine;
using Microsoft.Data.Sqlite;

namespace FestivalArcher.Engine.Tests;

public class StoreOpenerTests
{
    const string Stamp = "2026-12-01T10:15:00";
    const string SafeStamp = "2026-12-01T10-15-00";

    static byte[] RealDatabase()
    {
        using var dir = new TempDir();
        var path = dir.File("p.db");
        using (var store = new SqliteStore(path))
        {
            for (int i = 0; i < 400; i++) store.SetInt($"some fairly long key number {i}", i);
        }
        return File.ReadAllBytes(path);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        var real = RealDatabase();
        return new TheoryData<string, byte[]>
        {
            { "garbage", garbage },
            { "truncated", real[..(real.Length / 2)] },
            { "zero-length", [] },
            { "png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'] },
            { "another program's database", SaveFiles.ForeignDatabase("CREATE TABLE scores (name TEXT, points REAL); INSERT INTO scores VALUES ('a', 1.5);") },
            { "our table with other columns", SaveFiles.ForeignDatabase("CREATE TABLE ints (id INTEGER PRIMARY KEY, label TEXT);") },
        };
    }

    [Fact]
    public void A_new_folder_is_created_and_progress_persists_between_opens()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "nested", "festival-archer");
        var log = new DebugLog();
        using (var first = StoreOpener.Open(data, Stamp, log))
        {
            Assert.Null(first.Notice);
            Assert.True(first.Persistent);
            first.Store.SetInt("savelevel", 3);
        }
        using var second = StoreOpener.Open(data, Stamp, log);
        Assert.Null(second.Notice);
        Assert.Equal(3, second.Store.GetInt("savelevel"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_set_aside_and_play_starts_fresh(string what, byte[] content)
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        File.WriteAllBytes(db, content);
        var log = new DebugLog();

        using var result = StoreOpener.Open(dir.Path, Stamp, log);

        var aside = db + ".damaged-" + SafeStamp;
        string was = content.Length == 0 ? "was empty" : "was damaged";
        Assert.Equal($"Your saved progress {was} and has been set aside as {aside}; starting fresh.", result.Notice);
        Assert.Equal(content, File.ReadAllBytes(aside)); // nothing of the old file is lost
        Assert.True(result.Persistent, what);
        Assert.False(result.Store.HasKey("some fairly long key number 1"));
        result.Store.SetInt("savecoinscore", 1015);
        Assert.Equal(1015, result.Store.GetInt("savecoinscore"));
        Assert.Contains(log.Lines, l => l.StartsWith($"Saved progress {db} is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Damage_twice_in_the_same_second_keeps_both_copies_with_their_journals()
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        var log = new DebugLog();
        File.WriteAllText(db, "first damage, long enough to be read as a header..........................................");
        File.WriteAllText(db + "-wal", "its journal");
        StoreOpener.Open(dir.Path, Stamp, log).Dispose();
        File.WriteAllText(db, "second damage, long enough to be read as a header.........................................");
        using var second = StoreOpener.Open(dir.Path, Stamp, log);

        var stem = db + ".damaged-" + SafeStamp;
        Assert.StartsWith("first", File.ReadAllText(stem));
        Assert.Equal("its journal", File.ReadAllText(stem + "-wal"));
        Assert.StartsWith("second", File.ReadAllText(stem + "-2"));
        Assert.Contains(stem + "-2;", second.Notice);
        Assert.True(second.Persistent);
    }

    [Fact]
    public void A_zero_length_file_goes_aside_with_its_journals_and_the_fresh_file_keeps_writes()
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        File.WriteAllBytes(db, []);
        File.WriteAllText(db + "-wal", "a journal left beside it");
        File.WriteAllText(db + "-shm", "its index");
        using (var result = StoreOpener.Open(dir.Path, Stamp, new DebugLog()))
        {
            Assert.True(result.Persistent);
            Assert.Equal(1000, result.Store.GetInt("savecoinscore", 1000));
            result.Store.SetInt("savecoinscore", 1015);
        }
        var aside = db + ".damaged-" + SafeStamp;
        Assert.Empty(File.ReadAllBytes(aside));
        Assert.Equal("a journal left beside it", File.ReadAllText(aside + "-wal"));
        Assert.Equal("its index", File.ReadAllText(aside + "-shm"));
        using var again = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
        Assert.Null(again.Notice);
        Assert.Equal(1015, again.Store.GetInt("savecoinscore"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_memory_store_and_a_notice()
    {
        using var dir = new TempDir();
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "festival-archer");
        var log = new DebugLog();

        using var result = StoreOpener.Open(data, Stamp, log);

        Assert.IsType<MemoryStore>(result.Store);
        Assert.Equal($"Progress cannot be saved: the data folder {data} is not writable.", result.Notice);
        result.Store.SetInt("a", 1);
        Assert.Equal(1, result.Store.GetInt("a"));
        Assert.Single(log.Lines);
    }

    [ReadOnlyFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_with_progress_in_it_gives_a_memory_store_and_a_notice()
    {
        using var dir = new TempDir();
        using (var r = StoreOpener.Open(dir.Path, Stamp, new DebugLog())) r.Store.SetInt("a", 1);
        using (new ReadOnlyFolder(dir.Path))
        {
            using var result = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
            Assert.IsType<MemoryStore>(result.Store);
            Assert.Equal($"Progress cannot be saved: the data folder {dir.Path} is not writable.", result.Notice);
        }
        using var later = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
        Assert.Equal(1, later.Store.GetInt("a"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_not_moved_and_not_saved_to()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(StoreOpener.FileName));
        using var result = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
        Assert.IsType<MemoryStore>(result.Store);
        Assert.Equal($"Progress cannot be saved: {dir.File(StoreOpener.FileName)} could not be opened.", result.Notice);
        Assert.True(Directory.Exists(dir.File(StoreOpener.FileName)));
    }

    static readonly DataFolder.AppName App = new("FestivalArcher", "festival-archer");

    public static TheoryData<string?, string, string?, string?, string> Folders() => new()
    {
        // override, os, XDG_DATA_HOME, APPDATA, expected
        { "/srv/fa", "Linux", "/xdg", null, "/srv/fa" },
        { null, "Linux", "/xdg", null, "/xdg/festival-archer" },
        { null, "Linux", null, null, "/home/p/.local/share/festival-archer" },
        { null, "Linux", "relative/xdg", null, "/home/p/.local/share/festival-archer" },
        { "  ", "Linux", "", null, "/home/p/.local/share/festival-archer" },
        { null, "Windows", null, "/roaming", "/roaming/FestivalArcher" },
        { null, "Windows", null, null, "/home/p/AppData/Roaming/FestivalArcher" },
        { null, "MacOS", "/xdg", null, "/home/p/Library/Application Support/FestivalArcher" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_follows_the_platform_unless_overridden(string? overrideDir, string os, string? xdg, string? appData, string expected)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolder.Resolve(overrideDir, App, Enum.Parse<DataFolder.Os>(os), Env, "/home/p"));
    }

    [Fact]
    public void A_relative_override_becomes_an_absolute_folder()
    {
        Assert.Equal(Path.GetFullPath("some-data"), DataFolder.Resolve("some-data", App));
    }
}
