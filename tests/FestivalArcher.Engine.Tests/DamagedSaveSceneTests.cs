/*
 * Starts the whole game on progress files damaged in four ways, and on a folder that refuses
 * writes, and checks that play goes on. Damage prepares the file and returns its exact bytes; the
 * test then builds the scene, reads its single notice, taps into level 1 and reopens the store
 * from disk. Those bytes are the reference afterwards: a damaged file must turn up unchanged under
 * its new name, an unwritable one unchanged in place. The scene is disposed before the reopen, so
 * the second store reads what the first one left.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;
using FestivalArcher.Hosts;

namespace FestivalArcher.Engine.Tests;

/// <summary>The game as the executable builds it, started on a damaged progress file or an unwritable folder.</summary>
[Collection("Game scene")]
public class DamagedSaveSceneTests
{
    const string ReadOnly = "read-only data folder";

    public static TheoryData<string> Cases()
    {
        var rows = new TheoryData<string> { "garbage", "truncated", "zero-length", "another program's database" };
        // Where a folder cannot be made read-only, Unavailable is not null and the row is left
        // out, so the theory runs four cases instead of five.
        if (ReadOnlyFolder.Unavailable == null) rows.Add(ReadOnly);
        return rows;
    }

    /// <summary>Progress as the game leaves it: its keys in a closed file.</summary>
    static void WriteProgress(string db)
    {
        using var store = new SqliteStore(db);
        store.SetInt(SaveKeys.savelevel, 12);
        store.SetInt(SaveKeys.savecoinscore, 1450);
        store.SetInt(SaveKeys.increaseplaylevel, 13);
        store.SetInt(SaveKeys.savelaserscore, 3);
    }

    static byte[] Damage(string what, string db)
    {
        switch (what)
        {
            case "garbage":
                var garbage = new byte[5000];
                // The fixed seed gives the same 5000 bytes on each run, so a failure can be
                // repeated.
                new Random(11).NextBytes(garbage);
                File.WriteAllBytes(db, garbage);
                break;
            case "truncated":
                WriteProgress(db);
                var whole = File.ReadAllBytes(db);
                File.WriteAllBytes(db, whole[..(whole.Length / 2)]);
                break;
            case "zero-length":
                File.WriteAllBytes(db, []);
                break;
            case "another program's database":
                File.WriteAllBytes(db, StoreOpenerTests.ForeignDatabase("CREATE TABLE recipes (title TEXT, minutes INTEGER); INSERT INTO recipes VALUES ('dal', 40);"));
                break;
            default:
                // The read-only case lands here: its file is sound, and only the folder around it
                // will refuse writes.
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

        // A using on null does nothing, so the other cases pass straight through. The folder is
        // the outer of the two and is disposed last, so the scene also closes while the folder is
        // still read-only.
        using (what == ReadOnly ? new ReadOnlyFolder(dir.Path) : null)
        using (var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir.Path, AdFill = 0 }))
        {
            scene.Frame(1f / 60);
            Assert.True(scene.Ui.IsShown("play"), "the title menu should show");
            var notice = Assert.Single(scene.Notices);
            if (what == ReadOnly)
            {
                Assert.Equal($"Progress cannot be saved: the data folder {dir.Path} is not writable.", notice);
                Assert.IsType<MemoryStore>(scene.Store);
            }
            else
            {
                // a journal, if any, goes along under the same name
                var aside = Assert.Single(Directory.GetFiles(dir.Path, StoreOpener.FileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
                Assert.Equal(original, File.ReadAllBytes(aside));
                string was = what == "zero-length" ? "was empty" : "was damaged";
                Assert.Equal($"Your saved progress {was} and has been set aside as {aside}; starting fresh.", notice);
                // The fallback equals the expected amount, so a missing key and a stored starting
                // amount both pass.
                Assert.Equal(Raavanblast.StartingCoins, scene.Store.GetInt(SaveKeys.savecoinscore, Raavanblast.StartingCoins));
            }
            // a level start is a write of the game's own
            Press(scene, "play");
            Press(scene, "level-1");
            Assert.True(scene.Ui.IsShown("shoot"));
            Assert.Equal(1, scene.Store.GetInt(SaveKeys.increaseplaylevel));
        }

        // a folder that could not be written keeps what it held
        if (what == ReadOnly) Assert.Equal(original, File.ReadAllBytes(db));
        using var reopened = StoreOpener.Open(dir.Path, "reopen", new DebugLog());
        Assert.Null(reopened.Notice);
        // Starting level 1 wrote 1 to the fresh file; the read-only run wrote to memory only, so
        // the 13 from WriteProgress is still on disk.
        Assert.Equal(what == ReadOnly ? 13 : 1, reopened.Store.GetInt(SaveKeys.increaseplaylevel));
    }
}
