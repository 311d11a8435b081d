/*
 * Checks what the SQLite progress store holds after a kill, and that StoreOpener can open what was
 * left. WriterRun starts the store writer as a child process and turns its stdout lines into tasks
 * and counters; a test waits on Started or Ready, calls KillAsync, and then reads the counters.
 * ReadLeftover looks at the file read-only before StoreOpener changes it, and the rows are
 * compared with the last write the child acknowledged. ButtonBatchTests needs no kill: it reads
 * the committed file from inside a button press.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using FestivalArcher.Engine;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Writer = FestivalArcher.StoreWriter.Program;

namespace FestivalArcher.Engine.Tests;

public class StoreCrashTests(ITestOutputHelper output)
{
    [Fact]
    public void A_progress_file_killed_mid_transaction_opens_at_its_last_commit()
    {
        using var live = new TempDir();
        using var killed = new TempDir();
        var db = live.File(StoreOpener.FileName);
        // The copies are taken inside this block, while the transaction is still open, so it has
        // neither committed nor been rolled back in them.
        using (var c = new SqliteConnection(SqliteStore.ConnectionString(db)))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE TABLE {SqliteStore.Table} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO {SqliteStore.Table} VALUES ('savelevel', 7)";
            cmd.ExecuteNonQuery();
            // A rollback-journal transaction too big for the cache writes into the file before it commits.
            cmd.CommandText = $"PRAGMA cache_size = 10; BEGIN; UPDATE {SqliteStore.Table} SET value = 8";
            cmd.ExecuteNonQuery();
            // 3000 keys of over 100 characters come to more than 300,000 bytes, far beyond ten
            // cached pages.
            cmd.CommandText = $"INSERT INTO {SqliteStore.Table} VALUES ($k, 0)";
            var k = cmd.Parameters.Add("$k", SqliteType.Text);
            for (int i = 0; i < 3000; i++)
            {
                // The counter keeps the keys distinct; a repeat would break the primary key and
                // end the test early.
                k.Value = new string('k', 100) + i.ToString(CultureInfo.InvariantCulture);
                cmd.ExecuteNonQuery();
            }
            // What a kill at this moment leaves on disk: the half-written file and its hot journal.
            foreach (var suffix in new[] { "", "-journal" }) File.Copy(db + suffix, killed.File(StoreOpener.FileName + suffix));
        }
        Assert.True(File.Exists(killed.File(StoreOpener.FileName + "-journal")));

        var log = new DebugLog();
        using (var reopened = StoreOpener.Open(killed.Path, "after-kill", log))
        {
            Assert.Null(reopened.Notice);
            Assert.True(reopened.Persistent);
            // 7 is the committed value. An 8 would mean the interrupted update survived, and -1
            // that the committed row was lost.
            Assert.Equal(7, reopened.Store.GetInt("savelevel", -1));
            Assert.False(reopened.Store.HasKey(new string('k', 100) + "0"));
        }
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(killed.File(StoreOpener.FileName + "-journal")));
    }

    [Fact]
    public void A_write_probe_left_by_a_killed_start_is_cleared_by_the_next()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(".write-probe-1"), []);
        using (StoreOpener.Open(dir.Path, "after-kill", new DebugLog())) { }
        Assert.Empty(Directory.EnumerateFiles(dir.Path, ".write-probe-*"));
    }

    [Fact]
    public async Task A_writer_killed_inside_batches_keeps_each_batch_whole_or_not_at_all()
    {
        // The seed repeats the delays of a failed run but not the child's own timing, so the same
        // seed may still kill at a different write.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        // A batch stores one number under all of these keys, so two different numbers among them
        // mean that only part of a batch was kept.
        var batchKeys = Writer.Keys.Take(Writer.BatchSize).ToList();
        int last = 0;
        for (int round = 0; round < 12; round++)
        {
            int delayMs = random.Next(1, 80);
            string where = $"seed {seed}, round {round}, killed {delayMs} ms after ready";
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            using var writer = WriterRun.Start(dir.Path, batched: true);
            await writer.Ready.WaitAsync(timeout.Token);
            await Task.Delay(delayMs, timeout.Token);
            await writer.KillAsync(timeout.Token);
            Assert.True(writer.Remarks.Count == 0, $"{where}: the writer said: {string.Join(" | ", writer.Remarks)}");

            // A missing file or key counts as 0. A kill before the first commit thus reads as
            // batch 0 throughout, while a half-kept first batch shows 1 beside 0 and fails.
            var rows = ReadLeftover(db)?.Rows ?? new Dictionary<string, object>();
            var values = batchKeys.Select(k => rows.TryGetValue(k, out var v) ? (long)v : 0L).Distinct().ToList();
            Assert.True(values.Count == 1, $"{where}: a batch was torn: {string.Join(", ", batchKeys.Select(k => $"{k}={rows.GetValueOrDefault(k)}"))}");
            int now = (int)values[0];
            // A writer killed before its first acknowledgement leaves the number from the round
            // before. With 14 acknowledged, the file may hold 14 or 15.
            int acknowledged = writer.LastAcknowledged ?? last;
            // the one batch in flight at the kill may have landed before its acknowledgement
            Assert.True(now == acknowledged || now == acknowledged + 1, $"{where}: the batches hold {now}, the writer acknowledged {acknowledged}");
            // Carries on from what the file holds, not from what was acknowledged, because the
            // next writer starts from the file.
            last = now;
        }
        output.WriteLine($"seed {seed}: {last} batches");
        Assert.True(last > 0, $"seed {seed}: no batch survived");
    }

    [Fact]
    public async Task A_killed_writer_leaves_its_data_folder_free()
    {
        using var dir = new TempDir();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        using (var writer = WriterRun.Start(dir.Path))
        {
            await writer.Ready.WaitAsync(timeout.Token);
            using (var beside = StoreOpener.Open(dir.Path, "beside", new DebugLog()))
                Assert.True(beside.InUseElsewhere, "a second process opened the folder while the writer held it");
            // The kill has to finish before the folder is opened again, or the writer could still
            // be holding it.
            await writer.KillAsync(timeout.Token);
        }
        using var after = StoreOpener.Open(dir.Path, "after-kill", new DebugLog());
        Assert.False(after.InUseElsewhere);
        Assert.True(after.Persistent);
    }

    // Create: a few milliseconds after the file appears, while a first start sets it up.
    enum KillAt { Start, Open, Create, Writing }

    /// <summary>One data folder and the last write its store was last seen to hold.</summary>
    sealed class Folder(string dir)
    {
        public string Dir { get; } = dir;
        public string Db => Path.Combine(Dir, StoreOpener.FileName);
        /// <summary>
        /// Taken from the file, so it may be one above the last acknowledgement. The next writer
        /// must report this same number when it is ready.
        /// </summary>
        public int Last { get; set; }
        public int Rounds { get; set; }
        /// <summary>The folder still holds a file a kill left with nothing committed in it.</summary>
        public bool LeftEmpty { get; set; }
    }

    /// <summary>What a kill left in the file, read before anything reopens it for writing.</summary>
    sealed record Leftover(long Length, bool HotJournal, string Integrity, bool HasTable, Dictionary<string, object> Rows)
    {
        /// <summary>Nothing was committed: the opener sets such a file aside as empty.</summary>
        public bool Empty => Length == 0 || HotJournal;
    }

    /// <summary>
    /// Returns null when there is no file. The connection is read-only so that looking does not
    /// roll back a journal, which would hide the state the kill left from the checks that follow.
    /// </summary>
    static Leftover? ReadLeftover(string db)
    {
        if (!File.Exists(db)) return null;
        long length = new FileInfo(db).Length;
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        using var c = SaveFiles.OpenReadOnly(db);
        using var cmd = c.CreateCommand();
        // A sound file gives the single row "ok"; otherwise each problem is a row of its own,
        // joined here with semicolons. This is also the first real read of the file, so a hot
        // journal shows itself here.
        cmd.CommandText = "PRAGMA integrity_check";
        var integrity = new StringBuilder();
        try
        {
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) integrity.Append(integrity.Length == 0 ? "" : "; ").Append(reader.GetString(0));
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode == 776)
        {
            // SQLITE_READONLY_ROLLBACK: an interrupted transaction that only a writer may roll back.
            return new Leftover(length, true, "", false, rows);
        }
        // A kill can fall between creating the file and creating its table. That file is sound,
        // but selecting from the missing table would throw.
        cmd.CommandText = $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{SqliteStore.Table}'";
        bool hasTable = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
        if (hasTable)
        {
            cmd.CommandText = $"SELECT key, value FROM {SqliteStore.Table}";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) rows[reader.GetString(0)] = reader.GetValue(1);
        }
        return new Leftover(length, false, integrity.ToString(), hasTable, rows);
    }

    /// <summary>Writes 1..last went to KeyFor(n) with value n: each key holds the latest of them that is its own.</summary>
    static Dictionary<string, int> ExpectedAfter(int last)
    {
        var expected = new Dictionary<string, int>(StringComparer.Ordinal);
        // Looks only at the last Keys.Count writes, which is enough as long as KeyFor goes round
        // all the keys in turn. With 5 keys and last = 12, n runs from 8 to 12; with last = 0 the
        // loop does not run and no key is expected.
        for (int n = Math.Max(1, last - Writer.Keys.Count + 1); n <= last; n++) expected[Writer.KeyFor(n)] = n;
        return expected;
    }

    /// <summary>
    /// Returns an empty string when the rows match exactly, and otherwise one entry for each key
    /// that is missing, extra, wrong or unknown.
    /// </summary>
    static string Mismatches(IReadOnlyDictionary<string, int> expected, IReadOnlyDictionary<string, object> rows)
    {
        var wrong = new StringBuilder();
        foreach (var key in Writer.Keys)
        {
            bool want = expected.TryGetValue(key, out int value);
            bool have = rows.TryGetValue(key, out var found);
            // The first test catches a key on one side only. The second catches a wrong number and
            // also a value that is not an integer, since SQLite integers are read as long.
            if (want != have || (have && !(found is long v && v == value)))
                wrong.Append(CultureInfo.InvariantCulture, $" {key}: expected {(want ? value : "nothing")}, found {(have ? found : "nothing")};");
        }
        foreach (var key in rows.Keys)
        {
            if (!Writer.Keys.Contains(key)) wrong.Append(CultureInfo.InvariantCulture, $" unknown key {key} = {rows[key]};");
        }
        return wrong.ToString();
    }

    static string CopyStoreFiles(string fromDir, string toDir)
    {
        // Clears the copy of an earlier round, so that an old journal cannot end up beside a newer
        // database.
        if (Directory.Exists(toDir)) Directory.Delete(toDir, recursive: true);
        Directory.CreateDirectory(toDir);
        // The side files travel with the database because they may hold what is needed to bring it
        // back to its last commit. Those that do not exist are skipped.
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            var from = Path.Combine(fromDir, StoreOpener.FileName + suffix);
            if (File.Exists(from)) File.Copy(from, Path.Combine(toDir, StoreOpener.FileName + suffix));
        }
        return toDir;
    }

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_every_key_at_its_last_write()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        using var root = new TempDir();
        // Counts how often each kind of kill led to each state of the file. It is only printed, to
        // show which cases a run reached.
        var landed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // How long the last open took from "start" to "ready": kills meant for the open land within it.
        double openMs = 40, slowestOpenMs = 0;
        long writes = 0;

        // One round: start a writer in the folder, kill it at the chosen moment, compare the file
        // with what was acknowledged, reopen it, and record the outcome in the folder. Rounds
        // share random, openMs and landed without locking, so they must be awaited one after
        // another.
        async Task Round(Folder folder, KillAt kill, bool checkOnCopy)
        {
            int round = folder.Rounds++;
            // The upper bound of Next is excluded, so Open gives 0 to openMs whole milliseconds (0
            // to 40 at first), Create 0 to 3 and Writing 0 to 150.
            int delayMs = kill switch
            {
                KillAt.Start => 0,
                KillAt.Open => random.Next((int)openMs + 1),
                KillAt.Create => random.Next(4),
                _ => random.Next(151),
            };
            string where = $"seed {seed}, {Path.GetFileName(folder.Dir)} round {round}, killed {delayMs} ms after {kill}";
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            using var writer = WriterRun.Start(folder.Dir);
            // Started and Ready fail with InvalidOperationException if the writer's output ends
            // first, and the waits are cancelled after 30 seconds. Both become a test failure that
            // names the round. KillAt.Start waits for no line at all.
            try
            {
                if (kill == KillAt.Open) await writer.Started.WaitAsync(timeout.Token);
                if (kill == KillAt.Writing) await writer.Ready.WaitAsync(timeout.Token);
                // Polls for the file without pausing, to notice it as soon as it appears. If the
                // writer exits instead, the loop ends and the HasExited check below reports it.
                if (kill == KillAt.Create)
                {
                    await writer.Started.WaitAsync(timeout.Token);
                    while (!File.Exists(folder.Db) && !writer.HasExited) timeout.Token.ThrowIfCancellationRequested();
                    // Task.Delay would round these up to a whole tick of the timer.
                    var wait = Stopwatch.StartNew();
                    // The fraction spreads the kills within a millisecond as well: 3 plus 0.4
                    // waits 3.4 ms.
                    double ms = delayMs + random.NextDouble();
                    while (wait.Elapsed.TotalMilliseconds < ms) Thread.SpinWait(20);
                }
                else if (delayMs > 0)
                {
                    await Task.Delay(delayMs, timeout.Token);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or OperationCanceledException)
            {
                Assert.Fail($"{where}: the writer did not get there: {e.Message}");
            }
            // Has to be asked before the kill, after which an exit says nothing about the writer.
            Assert.False(writer.HasExited, $"{where}: the writer stopped by itself: {await writer.DescribeAsync()}");
            await writer.KillAsync(timeout.Token);

            // A file the last round left empty is set aside by this writer's open, with a notice.
            var said = writer.Remarks.Where(line => !(folder.LeftEmpty && line.StartsWith("log: ", StringComparison.Ordinal))).ToList();
            // After a round that left the file empty, log lines have been dropped from said, and
            // exactly one remark, the notice, may remain.
            bool setAside = folder.LeftEmpty && said.Count == 1 && said[0].StartsWith("notice: Your saved progress was empty", StringComparison.Ordinal);
            if (!setAside)
            {
                // Otherwise the writer must have said nothing. If the folder was left empty,
                // silence is accepted only from a writer killed before it was ready, since one
                // that got that far must have given the notice.
                bool quiet = said.Count == 0 && (!folder.LeftEmpty || writer.ReadFrom == null);
                Assert.True(quiet, $"{where}: the writer said: {string.Join(" | ", writer.Remarks)}");
            }
            // ReadFrom is null when the kill came before ready. Otherwise it must include a write
            // that landed last round without being acknowledged.
            if (writer.ReadFrom is int readFrom)
                Assert.True(readFrom == folder.Last, $"{where}: the writer read back {readFrom}, the store held {folder.Last}");
            // The newest open time sets the range from which the next KillAt.Open delay is drawn.
            if (writer.OpenMs is double opened)
            {
                openMs = opened;
                slowestOpenMs = Math.Max(slowestOpenMs, opened);
            }
            // With no acknowledgement this round the count stays at folder.Last, which adds
            // nothing to writes. From 20 to an acknowledged 23 it adds 3.
            int acknowledged = writer.LastAcknowledged ?? folder.Last;
            writes += acknowledged - folder.Last;

            // Must come before StoreOpener.Open below, which may roll back the journal or set the
            // file aside.
            var left = ReadLeftover(folder.Db);
            // With a hot journal the integrity check could not run and Integrity is empty, so
            // there is nothing to compare.
            if (left is { HotJournal: false }) Assert.True(left.Integrity == "ok", $"{where}: integrity_check says {left.Integrity}");
            // An empty file or a hot journal is acceptable only while nothing has been
            // acknowledged in this folder; later it would mean lost writes.
            if (left is { Empty: true })
                Assert.True(acknowledged == 0, $"{where}: the file is empty after {acknowledged} acknowledged writes");
            var rows = left?.Rows ?? new Dictionary<string, object>();
            // Each value is the number of its write, so the highest is the latest. No rows give 0.
            // Values that are not long are left out here and reported by Mismatches.
            int last = rows.Values.OfType<long>().Select(v => (int)v).DefaultIfEmpty(0).Max();
            // At most the one write in flight at the kill can be there unacknowledged.
            Assert.True(last >= folder.Last, $"{where}: the last write went back from {folder.Last} to {last}");
            Assert.True(last == acknowledged || last == acknowledged + 1, $"{where}: the last write is {last}, the writer acknowledged {acknowledged}");
            var expected = ExpectedAfter(last);
            string wrong = Mismatches(expected, rows);
            Assert.True(wrong.Length == 0, $"{where}: the stored keys are not the writes up to {last}:{wrong}");

            // Only a file in which nothing was ever committed gets a notice (it is set aside as
            // empty); anything else opens as it was. On a copy the next writer still finds the
            // journal exactly as the kill left it.
            string reopenDir = checkOnCopy ? CopyStoreFiles(folder.Dir, Path.Combine(root.Path, "copy")) : folder.Dir;
            var log = new DebugLog();
            using (var reopened = StoreOpener.Open(reopenDir, "after-kill", log))
            {
                // A missing file is null and not Empty, so a kill before the file existed must
                // reopen without a notice.
                bool noticed = left is { Empty: true }
                    ? reopened.Notice?.StartsWith("Your saved progress was empty and has been set aside", StringComparison.Ordinal) == true
                    : reopened.Notice == null;
                Assert.True(noticed, $"{where}: reopening gave the notice {reopened.Notice ?? "(none)"}");
                Assert.True(reopened.Persistent, $"{where}: reopening gave a store in memory");
                // Reads through the store as a game would. Both sides use -1 for an absent key, so
                // a key never written must still read as absent.
                foreach (var key in Writer.Keys)
                {
                    int want = expected.GetValueOrDefault(key, -1);
                    int have = reopened.Store.GetInt(key, -1);
                    Assert.True(want == have, $"{where}: reopened, {key} reads {have} instead of {want}");
                }
            }
            if (left is not { Empty: true })
                Assert.True(log.Lines.Count == 0, $"{where}: reopening logged: {string.Join(" | ", log.Lines)}");
            // Reopening must leave a settled file with the same rows. The pattern also fails on
            // null, so a file must exist by now even if the kill left none.
            var settled = ReadLeftover(Path.Combine(reopenDir, StoreOpener.FileName));
            Assert.True(settled is { HotJournal: false, Integrity: "ok" }, $"{where}: after reopening, integrity_check says {settled?.Integrity ?? "(no file)"}");
            string settledWrong = Mismatches(expected, settled!.Rows);
            Assert.True(settledWrong.Length == 0, $"{where}: after reopening, the stored keys are not the writes up to {last}:{settledWrong}");
            // Only the folder itself is checked, since a copy holds just the store's files. Names
            // that begin with the store's file name are allowed, which covers its journals.
            if (!checkOnCopy)
            {
                // A kill in the middle of an open must not litter the player's folder for good.
                var litter = Directory.EnumerateFileSystemEntries(folder.Dir).Select(Path.GetFileName)
                    .Where(name => !(name ?? "").StartsWith(StoreOpener.FileName, StringComparison.Ordinal)).ToList();
                Assert.True(litter.Count == 0, $"{where}: left in the data folder: {string.Join(", ", litter)}");
            }

            // The order matters: a file of length 0 with a hot journal counts as a hot journal,
            // and rows are asked about only once the table is known to exist.
            string state = left == null ? "no file" : left.HotJournal ? "hot journal" : left.Length == 0 ? "empty file"
                : !left.HasTable ? "no table" : rows.Count == 0 ? "no rows" : "rows";
            string bucket = $"{kill}, {(writer.ReadFrom == null ? "before" : "after")} ready: {state}";
            landed[bucket] = landed.GetValueOrDefault(bucket) + 1;
            folder.Last = last;
            // When the folder itself was reopened, the empty file has already been set aside
            // there. Only a check on a copy leaves it for the next writer to find.
            folder.LeftEmpty = checkOnCopy && left is { Empty: true };
        }

        // A first start killed while it creates the file, then writes into whatever it left.
        for (int f = 0; f < 12; f++)
        {
            var fresh = new Folder(Path.Combine(root.Path, "fresh-" + f.ToString(CultureInfo.InvariantCulture)));
            // Of twelve folders, three are killed at Start, three at Open and six at Create. The
            // check runs on a copy so that the second round meets the folder just as this kill
            // left it.
            await Round(fresh, (f % 4) switch { 0 => KillAt.Start, 1 => KillAt.Open, _ => KillAt.Create }, checkOnCopy: true);
            await Round(fresh, KillAt.Writing, checkOnCopy: random.Next(2) == 0);
        }

        var shared = new Folder(Path.Combine(root.Path, "shared"));
        for (int r = 0; r < 50; r++)
        {
            int roll = random.Next(10);
            // About one round in ten is killed at Start, two at Open and seven while writing.
            var kill = roll == 0 ? KillAt.Start : roll < 3 ? KillAt.Open : KillAt.Writing;
            await Round(shared, kill, checkOnCopy: random.Next(2) == 0);
        }

        output.WriteLine($"seed {seed}: {writes} acknowledged writes, last {shared.Last}, slowest open {slowestOpenMs:F0} ms, {clock.Elapsed.TotalSeconds:F1} s");
        foreach (var (bucket, count) in landed) output.WriteLine($"  {bucket}: {count}");
        // Without this, a run whose writers never stored anything would pass, having compared
        // nothing but empty files.
        Assert.True(shared.Last > 0, $"seed {seed}: no write survived in the shared folder");
    }
}

/// <summary>The store writer in a child process, with what it has said on stdout so far.</summary>
sealed class WriterRun : IDisposable
{
    readonly Process process;
    /// <summary>
    /// Read from the very start, because a full stderr pipe would block the child.
    /// </summary>
    readonly Task<string> stderr;
    readonly Task pump;
    /// <summary>
    /// Continuations run elsewhere, so a test resuming from Started or Ready does not hold up the
    /// reading of stdout.
    /// </summary>
    readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<int> ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<string> remarks = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    double startedMs;

    public Task Started => started.Task;
    public Task<int> Ready => ready.Task;
    public bool HasExited => process.HasExited;

    // Read these once KillAsync has returned: stdout has then been read to its end.
    public int? ReadFrom { get; private set; }
    /// <summary>
    /// Null until a number follows the ready line, even if ReadFrom is already set.
    /// </summary>
    public int? LastAcknowledged { get; private set; }
    /// <summary>
    /// The time between the arrival of the start and ready lines here, not a figure the child
    /// measured.
    /// </summary>
    public double? OpenMs { get; private set; }
    public IReadOnlyList<string> Remarks => remarks;

    /// <summary>
    /// Pump runs at once up to its first wait and uses process, and its ending uses stderr through
    /// DescribeAsync, so both are set before it.
    /// </summary>
    WriterRun(Process process)
    {
        this.process = process;
        stderr = process.StandardError.ReadToEndAsync();
        pump = Pump();
    }

    public static WriterRun Start(string dataDir, bool batched = false)
    {
        // The writer is run from the tests' own output folder, and ArgumentList takes care of
        // quoting paths with spaces.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FestivalArcher.StoreWriter.dll"));
        psi.ArgumentList.Add(dataDir);
        if (batched) psi.ArgumentList.Add("--batch");
        return new WriterRun(Process.Start(psi)!);
    }

    async Task Pump()
    {
        var stream = process.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var line = new StringBuilder();
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            // A read may stop in the middle of a line, so the builder keeps the beginning until a
            // newline arrives. Each byte becomes one character, which is exact only for ASCII.
            for (int i = 0; i < read; i++)
            {
                if (buffer[i] != (byte)'\n')
                {
                    line.Append((char)buffer[i]);
                    continue;
                }
                Take(line.ToString());
                line.Clear();
            }
        }
        // A line the kill cut short was never acknowledged: it is dropped with the buffer.
        var ended = new InvalidOperationException("it ended first: " + await DescribeAsync().ConfigureAwait(false));
        // Wakes a test still waiting for a line that will never come. A task that has already
        // completed keeps its result.
        started.TrySetException(ended);
        ready.TrySetException(ended);
    }

    /// <summary>
    /// Expects "start", then "ready N", then one number for each write. Anything else, including a
    /// number before ready, becomes a remark, which the tests treat as a failure unless it is an
    /// allowed notice or log line.
    /// </summary>
    void Take(string line)
    {
        if (line == "start")
        {
            startedMs = clock.Elapsed.TotalMilliseconds;
            started.TrySetResult();
        }
        else if (line.StartsWith("ready ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int from))
        {
            ReadFrom = from;
            OpenMs = clock.Elapsed.TotalMilliseconds - startedMs;
            ready.TrySetResult(from);
        }
        else if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && ReadFrom is int first)
        {
            // After "ready 7" the next number must be 8. An 11 instead is remarked on once, and
            // counting goes on from 11.
            if (n != (LastAcknowledged ?? first) + 1) remarks.Add($"{n} out of sequence after {LastAcknowledged ?? first}");
            LastAcknowledged = n;
        }
        else
        {
            remarks.Add(line);
        }
    }

    public async Task<string> DescribeAsync()
    {
        // Waits for stderr only if it has been read to its end, so a writer that is still running
        // can be described without blocking.
        string err = stderr.IsCompleted ? await stderr.ConfigureAwait(false) : "(still running)";
        string exit = process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none yet";
        return $"exit code {exit}, said [{string.Join(" | ", remarks)}], stderr [{err.Trim()}]";
    }

    /// <summary>SIGKILL: no finally blocks, no dispose, no flush, as a crash or a force-quit leaves it.</summary>
    public async Task KillAsync(CancellationToken token)
    {
        // The order makes the counters final: once the process is gone its stdout ends, and
        // waiting for pump then lets the lines already in the pipe be taken.
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync(token).ConfigureAwait(false);
        await pump.WaitAsync(token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        try
        {
            // Stops a child that a failed assertion or a timeout left running, so it does not keep
            // the data folder in use.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { /* already gone */ }
        process.Dispose();
    }
}

public class ButtonBatchTests
{
    [Fact]
    public void What_one_press_stores_reaches_the_file_together_after_its_last_handler()
    {
        using var dir = new TempDir();
        var db = dir.File(StoreOpener.FileName);
        using var store = new SqliteStore(db);
        var scene = new Scene(1) { Store = store };
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var buy = scene.Create("Buy", canvas).AddComponent(new Button { Id = "buy" });
        var seenMidPress = new List<int?>();
        // two handlers of one press, as a sale that pays and then hands over the goods
        buy.Clicked += () => store.SetInt("coins", 500);
        buy.Clicked += () =>
        {
            // Reads the file between the two stores: coins is already set in the store here, but
            // must not be committed yet.
            seenMidPress.Add(SaveFiles.ReadCommitted(db, "coins"));
            store.SetInt("goods", 1);
        };
        scene.Frame(1f / 60);

        Assert.True(scene.Ui.Tap("buy", () => scene.Frame(1f / 60)));

        // The single null shows both that the handler ran once and that coins had not reached the
        // file.
        Assert.Equal([null], seenMidPress); // a kill during the press would have kept nothing of it
        Assert.Equal((500, 1), (SaveFiles.ReadCommitted(db, "coins"), SaveFiles.ReadCommitted(db, "goods")));
    }
}
