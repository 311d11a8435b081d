/*
 * Checks what StoreOpener.Open returns and leaves on disk for data folders that are new, damaged,
 * foreign, read-only, in use, full or blocked by something that is not a file. Most tests prepare
 * a folder, open it with a fixed stamp, then compare the notice, the kind of store and the files
 * left behind. A result holds its folder until disposed, so a test that reopens a folder closes
 * the earlier result first, unless the refusal itself is under test. Full disks come either from a
 * probe that throws or from a filled Tmpfs. The last tests cover how DataFolder.Resolve picks the
 * folder.
 */
using System.Runtime.InteropServices;
using FestivalArcher.Engine;
using Microsoft.Data.Sqlite;

namespace FestivalArcher.Engine.Tests;

public partial class StoreOpenerTests
{
    const string Stamp = "2026-12-01T10:15:00";
    /// <summary>
    /// The stamp as it appears in the names of files set aside. Colons become hyphens, since
    /// Windows does not allow colons in file names: 10:15:00 turns into 10-15-00.
    /// </summary>
    const string SafeStamp = "2026-12-01T10-15-00";

    /// <summary>
    /// Gives the bytes of a genuine store. The inner block disposes the store before the file is
    /// read, so the bytes are those of a closed database.
    /// </summary>
    static byte[] RealDatabase()
    {
        using var dir = new TempDir();
        var path = dir.File("p.db");
        using (var store = new SqliteStore(path))
        {
            // Many long keys make the file big enough that cutting it in half loses real content.
            // Key number 1 is looked up again later to show that nothing of the old file leaked
            // into the fresh store.
            for (int i = 0; i < 400; i++) store.SetInt($"some fairly long key number {i}", i);
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Fragments of the expected notice. Foreign also switches the start of the sentence, because a
    /// file of another program is not the player's progress.
    /// </summary>
    const string Damaged = "was damaged", Empty = "was empty", Foreign = "belongs to another program";

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        var garbage = new byte[8192];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        var real = RealDatabase();
        // Each row holds a label, the file's content and the wording expected in the notice. The
        // Foreign rows are readable SQLite databases, so only their tables tell them from ours: an
        // ints table passes only with a TEXT primary key, an INTEGER value and no further column.
        return new TheoryData<string, byte[], string>
        {
            { "garbage", garbage, Damaged },
            { "truncated", real[..(real.Length / 2)], Damaged },
            { "zero-length", [], Empty },
            { "png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'], Damaged },
            { "another program's database", SaveFiles.ForeignDatabase("CREATE TABLE scores (name TEXT, points REAL); INSERT INTO scores VALUES ('a', 1.5);"), Foreign },
            { "our table with other columns", SaveFiles.ForeignDatabase("CREATE TABLE ints (id INTEGER PRIMARY KEY, label TEXT);"), Foreign },
            // our names, other declarations: writes would land as text that reads never match
            { "a TEXT value column", SaveFiles.ForeignDatabase("CREATE TABLE ints (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL); INSERT INTO ints VALUES ('savecoinscore', '5000');"), Foreign },
            { "no primary key", SaveFiles.ForeignDatabase("CREATE TABLE ints (key TEXT NOT NULL, value INTEGER NOT NULL);"), Foreign },
            { "an integer key", SaveFiles.ForeignDatabase("CREATE TABLE ints (key INTEGER PRIMARY KEY, value INTEGER NOT NULL);"), Foreign },
            { "a third column", SaveFiles.ForeignDatabase("CREATE TABLE ints (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL, note TEXT);"), Foreign },
        };
    }

    [Fact]
    public void A_new_folder_is_created_and_progress_persists_between_opens()
    {
        using var dir = new TempDir();
        // Two levels are missing here, so the opener has to create the parent folder as well.
        var data = Path.Combine(dir.Path, "nested", "festival-archer");
        var log = new DebugLog();
        using (var first = StoreOpener.Open(data, Stamp, log))
        {
            Assert.Null(first.Notice);
            Assert.True(first.Persistent);
            first.Store.SetInt("savelevel", 3);
        }
        // The block above has disposed the first result, so this open finds the folder free and
        // must read the value from disk.
        using var second = StoreOpener.Open(data, Stamp, log);
        Assert.Null(second.Notice);
        Assert.Equal(3, second.Store.GetInt("savelevel"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_set_aside_and_play_starts_fresh(string what, byte[] content, string was)
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        File.WriteAllBytes(db, content);
        var log = new DebugLog();

        using var result = StoreOpener.Open(dir.Path, Stamp, log);

        var aside = db + ".damaged-" + SafeStamp;
        // With Foreign the notice begins "The file ...", otherwise "Your saved progress ...". The
        // rest of the sentence is the same for both.
        string whose = was == Foreign ? $"The file {db}" : "Your saved progress";
        Assert.Equal($"{whose} {was} and has been set aside as {aside}; starting fresh.", result.Notice);
        Assert.Equal(content, File.ReadAllBytes(aside)); // nothing of the old file is lost
        Assert.True(result.Persistent, what);
        // The truncated row once held this key, so finding it would mean that old data had been
        // carried over.
        Assert.False(result.Store.HasKey("some fairly long key number 1"));
        result.Store.SetInt("savecoinscore", 1015);
        Assert.Equal(1015, result.Store.GetInt("savecoinscore"));
        // The log says "is damaged" for empty and foreign files too; only the notice tells the
        // three cases apart.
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
        // Disposed at once so that the next open is not refused because the folder is in use. By
        // then the damaged file has been moved away and a fresh database stands in its place.
        StoreOpener.Open(dir.Path, Stamp, log).Dispose();
        // Overwrites that fresh database. The same stamp is used again below, so the name for
        // setting it aside is already taken.
        File.WriteAllText(db, "second damage, long enough to be read as a header.........................................");
        using var second = StoreOpener.Open(dir.Path, Stamp, log);

        var stem = db + ".damaged-" + SafeStamp;
        Assert.StartsWith("first", File.ReadAllText(stem));
        Assert.Equal("its journal", File.ReadAllText(stem + "-wal"));
        // The first copy keeps the plain name and the second gets -2, so neither overwrites the
        // other.
        Assert.StartsWith("second", File.ReadAllText(stem + "-2"));
        // The semicolon follows the file name in the notice, which pins the end of the name: a
        // longer suffix such as -21 would not match.
        Assert.Contains(stem + "-2;", second.Notice);
        Assert.True(second.Persistent);
    }

    [Fact]
    public void A_zero_length_file_goes_aside_with_its_journals_and_the_fresh_file_keeps_writes()
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        File.WriteAllBytes(db, []);
        // A journal left behind would sit beside the new database under the name SQLite looks for,
        // so it has to move together with the file it belonged to.
        File.WriteAllText(db + "-wal", "a journal left beside it");
        File.WriteAllText(db + "-shm", "its index");
        using (var result = StoreOpener.Open(dir.Path, Stamp, new DebugLog()))
        {
            Assert.True(result.Persistent);
            // 1000 is the fallback passed in, and getting it back shows that the key is absent
            // from the fresh store.
            Assert.Equal(1000, result.Store.GetInt("savecoinscore", 1000));
            result.Store.SetInt("savecoinscore", 1015);
        }
        var aside = db + ".damaged-" + SafeStamp;
        Assert.Empty(File.ReadAllBytes(aside));
        Assert.Equal("a journal left beside it", File.ReadAllText(aside + "-wal"));
        Assert.Equal("its index", File.ReadAllText(aside + "-shm"));
        // Opening again proves that the write went to the file and that the fresh database is not
        // itself taken for a damaged one.
        using var again = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
        Assert.Null(again.Notice);
        Assert.Equal(1015, again.Store.GetInt("savecoinscore"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_memory_store_and_a_notice()
    {
        using var dir = new TempDir();
        // A regular file stands where a parent folder is needed, so creating the folder fails
        // whatever rights the user running the tests has.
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
    public void A_read_only_folder_with_progress_in_it_plays_on_that_progress_in_memory()
    {
        using var dir = new TempDir();
        // Progress is written while the folder is still writable, and the store is closed before
        // the folder is locked down.
        using (var r = StoreOpener.Open(dir.Path, Stamp, new DebugLog()))
        {
            r.Store.SetInt("savecoinscore", 5000);
            r.Store.SetInt("savelevel", 40);
        }
        // The folder is read-only just for this block. The result inside is disposed first, and
        // the open that follows needs the folder writable again.
        using (new ReadOnlyFolder(dir.Path))
        {
            var log = new DebugLog();
            using var result = StoreOpener.Open(dir.Path, Stamp, log);
            Assert.IsType<MemoryStore>(result.Store);
            Assert.StartsWith($"Data folder {dir.Path} is not writable", Assert.Single(log.Lines), StringComparison.Ordinal);
            Assert.Equal($"Progress cannot be saved: the data folder {dir.Path} is not writable; playing on with the progress found there.", result.Notice);
            Assert.Equal(5000, result.Store.GetInt("savecoinscore"));
            Assert.Equal(40, result.Store.GetInt("savelevel"));
            result.Store.SetInt("savecoinscore", 5015);
            Assert.Equal(5015, result.Store.GetInt("savecoinscore"));
        }
        // The 5015 set above lived in memory only, so the file still gives 5000.
        using var later = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
        Assert.Equal(5000, later.Store.GetInt("savecoinscore"));
    }

    [Fact]
    public void A_second_opener_on_a_folder_in_use_gets_no_store_until_the_first_closes()
    {
        using var dir = new TempDir();
        // Has no using because it must be closed in the middle of the test, between the refused
        // second open and the successful third one.
        var first = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
        first.Store.SetInt("savecoinscore", 1015);

        using (var second = StoreOpener.Open(dir.Path, Stamp, new DebugLog()))
        {
            Assert.True(second.InUseElsewhere);
            Assert.IsType<MemoryStore>(second.Store);
            Assert.Equal($"Another copy of the game is already using the data folder {dir.Path}.", second.Notice);
        }
        // The second result is already disposed here, so this also shows that closing a refused
        // opener does not disturb the holder's store.
        first.Store.SetInt("savecoinscore", 1030); // the first writer is undisturbed
        first.Dispose();

        using var third = StoreOpener.Open(dir.Path, Stamp, new DebugLog());
        Assert.False(third.InUseElsewhere);
        Assert.True(third.Persistent);
        Assert.Equal(1030, third.Store.GetInt("savecoinscore"));
    }

    /// <summary>Progress as a played folder holds it: the file, closed, and the folder's lock file.</summary>
    static void WriteProgress(string dataDir)
    {
        using (var r = StoreOpener.Open(dataDir, Stamp, new DebugLog()))
        {
            // Later tests expect exactly these two values back, 5000 coins and level 12, and both
            // differ from the fallbacks of 1000 and 0.
            r.Store.SetInt("savecoinscore", 5000);
            r.Store.SetInt("savelevel", 12);
        }
    }

    // a disk with no room left meets the opener at its write probe
    static void FullDisk(string dir) =>
        throw new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);

    /// <summary>
    /// The names steer both the set-up and the expected notice. "nothing" matches no set-up branch
    /// and leaves the folder empty.
    /// </summary>
    public static TheoryData<string> OnAFullDisk() => new() { "progress", "a damaged file", "nothing" };

    [Theory]
    [MemberData(nameof(OnAFullDisk))]
    public void A_full_disk_at_start_plays_on_what_is_there_in_memory_and_changes_nothing(string what)
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        if (what == "progress") WriteProgress(dir.Path);
        if (what == "a damaged file") File.WriteAllText(db, "damaged, and long enough to be read as a header..............................................");
        // Taken after the set-up and before the open, so any difference at the end is the opener's
        // doing.
        var before = SaveFiles.Snapshot(dir.Path);

        using (var result = StoreOpener.Open(dir.Path, Stamp, new DebugLog(), FullDisk))
        {
            Assert.IsType<MemoryStore>(result.Store);
            string full = $"Progress cannot be saved: the disk holding the data folder {dir.Path} is full";
            Assert.Equal(what switch
            {
                "progress" => full + "; playing on with the progress found there.",
                "a damaged file" => full + "; the progress found there could not be read, and is left as it is.",
                _ => full + ".",
            }, result.Notice);
            // Only readable progress is carried into memory. The other two cases start from the
            // fallbacks, 1000 and 0.
            Assert.Equal(what == "progress" ? 5000 : 1000, result.Store.GetInt("savecoinscore", 1000));
            Assert.Equal(what == "progress" ? 12 : 0, result.Store.GetInt("savelevel"));
            result.Store.SetInt("savecoinscore", 5015);
            Assert.Equal(5015, result.Store.GetInt("savecoinscore"));
        }
        // nothing set aside, nothing written, not even the lock
        Assert.Equal(before, SaveFiles.Snapshot(dir.Path));
    }

    /// <summary>
    /// Pairs each of the five kinds with a normal and a full disk, which makes ten rows.
    /// </summary>
    public static TheoryData<string, bool> NotFiles()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var kind in new[] { "a link to /dev/zero", "a named pipe", "a folder", "a link to a folder", "a link to a missing file" })
        {
            rows.Add(kind, false);
            rows.Add(kind, true);
        }
        return rows;
    }

    /// <summary>
    /// The .NET file classes used here cannot create a named pipe in a folder, so the C library is
    /// called directly. It returns 0 on success, which the caller asserts.
    /// </summary>
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    /// <summary>Pipes and devices are told from files through Linux's statx.</summary>
    public sealed class LinuxTheoryAttribute : TheoryAttribute
    {
        public LinuxTheoryAttribute()
        {
            // Setting Skip in the constructor makes xUnit report the test as skipped on other
            // systems instead of running it.
            if (!OperatingSystem.IsLinux()) Skip = "tells pipes and devices from files on Linux only";
        }
    }

    [LinuxTheory]
    [MemberData(nameof(NotFiles))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task Something_other_than_a_file_in_its_place_is_never_read_nor_moved_and_play_goes_on_in_memory(string kind, bool diskFull)
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        switch (kind)
        {
            case "a link to /dev/zero": File.CreateSymbolicLink(db, "/dev/zero"); break;
            // The mode is octal 0600, read and write for the owner, written in hexadecimal because
            // C# has no octal literals.
            case "a named pipe": Assert.Equal(0, mkfifo(db, 0x180)); break;
            case "a folder": Directory.CreateDirectory(db); break;
            // The link points back at the data folder itself, so following it would lead to a
            // folder that exists.
            case "a link to a folder": File.CreateSymbolicLink(db, dir.Path); break;
            // The target is never created, so the link dangles: the name is present in the folder
            // but leads to nothing.
            default: File.CreateSymbolicLink(db, dir.File("gone.db")); break;
        }
        var before = SaveFiles.Snapshot(dir.Path);
        var log = new DebugLog();

        // a pipe opened for reading would block here for good
        using var result = await Task.Run(() => diskFull ? StoreOpener.Open(dir.Path, Stamp, log, FullDisk) : StoreOpener.Open(dir.Path, Stamp, log))
            .WaitAsync(TimeSpan.FromSeconds(20));

        string what = kind switch
        {
            "a link to /dev/zero" => "is a link to a device, not to a file",
            "a named pipe" => "is a named pipe, not a file",
            "a folder" => "is a folder, not a file",
            "a link to a folder" => "is a link to a folder, not to a file",
            _ => "is a link to a file that is not there",
        };
        Assert.Equal($"Progress cannot be saved: {db} {what}; it is left as it is, and this session's progress is kept in memory only.", result.Notice);
        Assert.Contains($"Saved progress {db} {what}; left alone", log.Lines);
        Assert.IsType<MemoryStore>(result.Store);
        result.Store.SetInt("savecoinscore", 1015);
        Assert.Equal(1015, result.Store.GetInt("savecoinscore"));
        // On a full disk the two snapshots must match exactly, lock file included. Otherwise
        // entries that start with the lock file's name are dropped before comparing.
        var after = SaveFiles.Snapshot(dir.Path);
        // a writable folder gains its lock file and nothing else
        Assert.Equal(before, diskFull ? after : after.Where(e => !e.StartsWith(StoreOpener.LockFileName, StringComparison.Ordinal)).ToArray());
    }

    /// <summary>
    /// The number is the room in bytes left free on the disk. The same state can appear with
    /// different room because the opener then fails at a later step and gives another notice.
    /// </summary>
    public static TheoryData<string, long> FullTmpfs() => new()
    {
        { "progress, closed", 0 },
        { "progress with a journal a kill left beside it", 0 },
        { "a damaged file", 0 },
        // room for a file's name, not for the journal's index
        { "progress, closed", 8192 },
        // room for a new file, not for its journal
        { "nothing", 40960 },
        { "a damaged file", 8192 },
    };

    [TmpfsTheory]
    [MemberData(nameof(FullTmpfs))]
    public void A_real_full_disk_at_start_plays_on_what_is_there(string what, long room)
    {
        // An ordinary folder where the store with a live journal is built, so that its files can
        // be copied to the small disk while the store is open.
        using var live = new TempDir();
        using var disk = new Tmpfs(1024);
        var db = Path.Combine(disk.Path, StoreOpener.FileName);
        var damaged = new byte[8192];
        new Random(3).NextBytes(damaged);
        switch (what)
        {
            case "progress, closed":
                WriteProgress(disk.Path);
                break;
            case "progress with a journal a kill left beside it":
                WriteProgress(live.Path);
                // the last write is in the journal only, as an open store leaves it
                using (var store = new SqliteStore(live.File(StoreOpener.FileName)))
                {
                    // Differs from the 5000 in the main file, so reading 6000 later proves that
                    // the journal was taken into account.
                    store.SetInt("savecoinscore", 6000);
                    // Copied before the store is disposed, because SQLite normally merges the
                    // journal into the database and deletes it when the last connection closes.
                    foreach (var suffix in new[] { "", "-wal", "-shm" })
                        File.Copy(live.File(StoreOpener.FileName + suffix), db + suffix);
                }
                // Guards the set-up: with an empty journal this case would no longer test recovery
                // from one.
                Assert.True(new FileInfo(db + "-wal").Length > 0);
                break;
            case "a damaged file":
                File.WriteAllBytes(db, damaged);
                break;
        }
        File.WriteAllBytes(Path.Combine(disk.Path, StoreOpener.LockFileName), []); // as a played folder has it
        // Filling comes after all set-up writes, which might not fit otherwise, and before the
        // snapshot, so that the snapshot describes the full disk.
        disk.Fill(leave: room);
        var before = SaveFiles.Snapshot(disk.Path);
        var log = new DebugLog();

        using (var result = StoreOpener.Open(disk.Path, Stamp, log))
        {
            // The log is joined into the failure message below, since the notice alone does not
            // show at which step the open failed.
            string why = string.Join(" | ", log.Lines);
            Assert.IsType<MemoryStore>(result.Store);
            string full = $"Progress cannot be saved: the disk holding the data folder {disk.Path} is full";
            string aside = db + ".damaged-" + SafeStamp;
            // Arms are tried from top to bottom, so the ones with room 0 must stand before those
            // that accept any room. For example, closed progress with 8192 bytes free misses the
            // first arm and expects the "could not be opened for writing" notice.
            string expected = (what, room) switch
            {
                ("progress, closed", 0) or ("progress with a journal a kill left beside it", _) => full + "; playing on with the progress found there.",
                ("progress, closed", _) => $"Progress cannot be saved: {db} could not be opened for writing; playing on with the progress found there.",
                ("a damaged file", 0) => full + "; the progress found there could not be read, and is left as it is.",
                ("a damaged file", _) => $"Your saved progress was damaged and has been set aside as {aside}; no new file could be made in its place, so this session's progress is kept in memory only.",
                _ => full + ".",
            };
            Assert.True(expected == result.Notice, $"{result.Notice} (log: {why})");
            int coins = what switch { "progress, closed" => 5000, "progress with a journal a kill left beside it" => 6000, _ => 1000 };
            Assert.Equal(coins, result.Store.GetInt("savecoinscore", 1000));
            // Both progress cases go through WriteProgress, so level 12 is there with or without
            // the journal.
            Assert.Equal(what.StartsWith("progress", StringComparison.Ordinal) ? 12 : 0, result.Store.GetInt("savelevel"));
            result.Store.SetInt("savecoinscore", coins + 15);
            Assert.Equal(coins + 15, result.Store.GetInt("savecoinscore"));
        }

        var after = SaveFiles.Snapshot(disk.Path);
        // Only with some room left is the damaged file moved; with none it must stay where it is,
        // as the other branch checks.
        if (what == "a damaged file" && room > 0)
        {
            // set aside whole, and no empty file left in its place
            Assert.Equal(damaged, File.ReadAllBytes(db + ".damaged-" + SafeStamp));
            Assert.False(File.Exists(db));
            // Setting aside swaps one name for another, so the number of entries stays the same
            // and a leftover new file would show up.
            Assert.Equal(before.Length, after.Length);
        }
        else
        {
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// The rows below show which name goes where: the first is used on Windows and macOS, the
    /// second on Linux.
    /// </summary>
    static readonly DataFolder.AppName App = new("FestivalArcher", "festival-archer");

    /// <summary>
    /// A blank override counts as none, and an empty or relative XDG_DATA_HOME is passed over for
    /// the default under the home folder. The macOS row sets that variable too, to show that it has
    /// no effect there.
    /// </summary>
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
        // Stands in for the real environment, so variables set on the machine running the tests
        // cannot change the outcome.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        // Expected paths are written with forward slashes and converted to the separator of the
        // machine running the test, which may differ from the system named in the row.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolder.Resolve(overrideDir, App, Enum.Parse<DataFolder.Os>(os), Env, "/home/p"));
    }

    [Fact]
    public void A_relative_override_becomes_an_absolute_folder()
    {
        // The expected path is resolved against the current directory, so the result does not
        // depend on where the tests are started.
        Assert.Equal(Path.GetFullPath("some-data"), DataFolder.Resolve("some-data", App));
    }
}
