/*
 * Starts the whole game on progress files that are damaged, foreign or not writable, and checks
 * what the player is told, what stays on disk and whether play goes on. Damage prepares the file
 * and returns its bytes; the scene is then built over it and a level is started through the menu,
 * which makes the game write. After the scene is disposed the file is opened again, to tell what
 * reached the disk from what lived only in memory.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;
using FestivalArcher.Hosts;

namespace FestivalArcher.Hosts.Tests;

/// <summary>The game as the executable builds it, started on a damaged progress file or an unwritable folder.</summary>
public class DamagedSaveSceneTests
{
    const string ReadOnly = "read-only data folder";

    /// <summary>
    /// The read-only case is added only where such a folder can be set up, so on other systems it
    /// is absent rather than failing.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        var rows = new TheoryData<string> { "garbage", "truncated", "zero-length", "another program's database" };
        if (ReadOnlyFolder.Unavailable == null) rows.Add(ReadOnly);
        return rows;
    }

    /// <summary>Progress as the game leaves it: its keys in a closed file.</summary>
    static void WriteProgress(string db)
    {
        // The store is closed when the method returns; callers go on to read, cut or lock the
        // file, so the writes must be finished by then.
        using var store = new SqliteStore(db);
        store.SetInt(SaveKeys.savelevel, 12);
        store.SetInt(SaveKeys.savecoinscore, 1450);
        store.SetInt(SaveKeys.increaseplaylevel, 13);
        store.SetInt(SaveKeys.savelaserscore, 3);
    }

    /// <summary>
    /// Puts the file for one case in place and returns its bytes as they then stand, for the test
    /// to compare with the file set aside or left behind. The read-only case falls to the default
    /// branch: its progress is sound and only the folder will be locked.
    /// </summary>
    static byte[] Damage(string what, string db)
    {
        switch (what)
        {
            case "garbage":
                var garbage = new byte[5000];
                new Random(11).NextBytes(garbage);
                File.WriteAllBytes(db, garbage);
                break;
            case "truncated":
                WriteProgress(db);
                var whole = File.ReadAllBytes(db);
                // Half the file keeps SQLite's header at the front, so it still looks like a
                // database but lacks pages, unlike the random bytes of the garbage case.
                File.WriteAllBytes(db, whole[..(whole.Length / 2)]);
                break;
            case "zero-length":
                File.WriteAllBytes(db, []);
                break;
            case "another program's database":
                // This one is an intact database with a table the game does not use, so it must be
                // recognised by its content, not by a read error.
                File.WriteAllBytes(db, SaveFiles.ForeignDatabase("CREATE TABLE recipes (title TEXT, minutes INTEGER); INSERT INTO recipes VALUES ('dal', 40);"));
                break;
            default:
                WriteProgress(db);
                break;
        }
        return File.ReadAllBytes(db);
    }

    static void Press(Scene scene, string id) => Assert.True(scene.Ui.Tap(id, () => scene.Frame(1f / 60)), id + " not shown");

    [Theory]
    [MemberData(nameof(Cases))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_game_starts_sets_the_file_aside_and_says_so_in_one_line(string what)
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        var original = Damage(what, db);

        // A using on null does nothing, so only the read-only case locks the folder. The scene is
        // the inner using and is disposed first, so anything written while it closes still meets
        // the locked folder.
        using (what == ReadOnly ? new ReadOnlyFolder(dir.Path) : null)
        using (var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = 0 }))
        {
            scene.Frame(1f / 60);
            Assert.True(scene.Ui.IsShown("play"), "the title menu should show");
            var notice = Assert.Single(scene.Notices);
            if (what == ReadOnly)
            {
                // the progress that is there is played on, not swapped for a new player's
                Assert.Equal($"Progress cannot be saved: the data folder {dir.Path} is not writable; playing on with the progress found there.", notice);
                Assert.IsType<MemoryStore>(scene.Store);
                // 1450 is the value WriteProgress stored, so the game itself, not just the store,
                // has picked up the old progress.
                Assert.Equal(1450, Raavanblast.coinscore);
                Assert.Equal(12, scene.Store.GetInt(SaveKeys.savelevel));
            }
            else
            {
                // a journal, if any, goes along under the same name
                var aside = Assert.Single(Directory.GetFiles(dir.Path, StoreOpener.FileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
                Assert.Equal(original, File.ReadAllBytes(aside));
                string said = what switch
                {
                    "zero-length" => "Your saved progress was empty",
                    "another program's database" => $"The file {db} belongs to another program",
                    _ => "Your saved progress was damaged",
                };
                Assert.Equal($"{said} and has been set aside as {aside}; starting fresh.", notice);
                Assert.Equal(Raavanblast.StartingCoins, scene.Store.GetInt(SaveKeys.savecoinscore, Raavanblast.StartingCoins));
            }
            // a level start is a write of the game's own
            Press(scene, "play");
            Press(scene, "level-1");
            Assert.True(scene.Ui.IsShown("shoot"));
            // Starting level 1 stores 1 here. In the read-only case the loaded value was 13, so
            // the change shows that the memory store accepts writes.
            Assert.Equal(1, scene.Store.GetInt(SaveKeys.increaseplaylevel));
        }

        // a folder that could not be written keeps what it held
        if (what == ReadOnly) Assert.Equal(original, File.ReadAllBytes(db));
        // Opened only after the scene has let go of the folder, since a folder in use is refused.
        // No notice means that the file now there is sound.
        using var reopened = StoreOpener.Open(dir.Path, "reopen", new DebugLog());
        Assert.Null(reopened.Notice);
        // In the read-only case the 1 went to memory, so the disk still holds 13; in the other
        // cases the fresh file received the 1.
        Assert.Equal(what == ReadOnly ? 13 : 1, reopened.Store.GetInt(SaveKeys.increaseplaylevel));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_progress_file_that_cannot_be_written_is_told_once_on_the_console_and_play_goes_on()
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        WriteProgress(db);
        var output = new StringWriter();

        // Only the file is locked, after its progress was written, so opening succeeds and trouble
        // shows at the first write. The lock outlasts the scene because the outer using is
        // disposed last.
        using (new ReadOnlyFile(db))
        using (var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = 0 }))
        {
            var host = new HeadlessHost(scene, output);
            host.Step();
            Assert.Empty(scene.Notices); // nothing is wrong until a write fails
            // a level start, then a coin change: two writes that fail
            Assert.True(scene.Ui.Tap("play", host.Step));
            Assert.True(scene.Ui.Tap("level-1", host.Step));
            scene.Store.SetInt(SaveKeys.savecoinscore, 1465);
            // One more step after the second failed write gives the host the chance to print a
            // second notice, which the check below would catch.
            host.Step();
            Assert.Equal(1465, scene.Store.GetInt(SaveKeys.savecoinscore)); // kept in memory
            Assert.Equal(1, scene.Store.GetInt(SaveKeys.increaseplaylevel));
        }
        var notice = $"notice: Progress cannot be saved: writing {db} failed; this session's progress is kept in memory only.";
        // Comparing the whole filtered list with a single entry checks both the wording and that
        // two failed writes gave just one line.
        Assert.Equal([notice], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("notice:", StringComparison.Ordinal)));
        using var reopened = new SqliteStore(db);
        // The file keeps the old 1450, although the session had 1465 in memory.
        Assert.Equal(1450, reopened.GetInt(SaveKeys.savecoinscore));
    }
}
