/*
 * Puts the SQLite progress store in front of missing, damaged, locked, read-only and full files,
 * and checks the values, the log lines and the bytes on disk afterwards. Each test prepares the
 * file through GoodFile, Other or raw bytes, opens the store with the short timeouts of Fast, then
 * opens it once more where it matters what was really saved. Disk-full faults come mostly from a
 * cap on the database's page count, and refusals from DeniedAccess. The last tests run the store
 * under a whole Runtime, to see what reaches its log and the player's notice.
 */
using System.Diagnostics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

/// <summary>
/// What the progress store does with every kind of file and fault it can meet: what it keeps, what it moves
/// aside, what the player is told, and that play goes on. The tests run as root, which no file mode stops, so
/// "permission denied" comes from a file-access seam that answers as the system would for another user.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own. The folder
    /// is not created here: fixtures that write to it without the store must create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept so that a lock taken through Other lasts until the test ends or disposes the connection
    /// itself.
    /// </summary>
    private readonly List<SqliteConnection> _others = new();

    private string StorePath => Path.Combine(_dir, SqliteStore.FileName);

    public void Dispose()
    {
        // Connections and pools are closed before the folder is deleted, because an open handle
        // blocks deletion on some systems. The catch also covers a folder that was never created,
        // as DirectoryNotFoundException is an IOException.
        foreach (var c in _others) c.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each flag refuses one question. A refusal is an exception returned, not thrown, and null
    /// means allowed. Only the folder question is passed on to the real system when its flag is not
    /// set.
    /// </summary>
    private sealed class DeniedAccess(bool folder = false, bool read = false, bool write = false, bool full = false) : IStoreFileAccess
    {
        public bool IsFull(string dir) => full;
        public Exception? PrepareFolder(string dir) =>
            folder ? new UnauthorizedAccessException($"Access to the path '{dir}' is denied.") : SystemFileAccess.Instance.PrepareFolder(dir);
        public Exception? CanRead(string path) => read ? new UnauthorizedAccessException("denied") : null;
        public Exception? CanWrite(string path) => write ? new UnauthorizedAccessException("denied") : null;
    }

    /// <summary>Another program's connection to the store file.</summary>
    private SqliteConnection Other(string? sql = null)
    {
        // Without pooling, Dispose really closes the file and gives up its locks. A pooled
        // connection could stay open behind the test's back.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        c.Open();
        _others.Add(c);
        if (sql != null) Exec(c, sql);
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A good store file holding Score = 4000 and GunName = "Red", written by the game itself.</summary>
    private void GoodFile()
    {
        // There is no Flush: the values reach the file when the store is disposed at the end of
        // the method.
        using var s = SqliteStore.Open(_dir, _log.Add);
        s.SetInt("Score", 4000);
        s.SetString("GunName", "Red");
    }

    /// <summary>
    /// Shortens the wait for a busy file on quit and fixes the clock. A page cap makes SQLite
    /// report a full database once the file would need more pages, which stands for a full disk.
    /// </summary>
    private static SqliteStoreOptions Fast(IStoreFileAccess? access = null, long? maxPages = null) => new()
    {
        Access = access ?? SystemFileAccess.Instance,
        MaxPageCount = maxPages,
        QuitBusyTimeoutMs = 20,
        Now = new DateTime(2026, 12, 23, 9, 30, 0),
    };

    /// <summary>
    /// Gives an empty array when there is no file, and also when a folder has the name, since
    /// File.Exists is false for a folder.
    /// </summary>
    private byte[] Snapshot() => File.Exists(StorePath) ? File.ReadAllBytes(StorePath) : [];

    /// <summary>
    /// SQLite's companion files may carry the same prefix. They are left out so that one file moved
    /// aside counts as one.
    /// </summary>
    private string[] AsideFiles() => Directory.Exists(_dir)
        ? Directory.GetFiles(_dir, SqliteStore.FileName + ".unreadable-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray()
        : [];

    public enum Fixture { Locked, ReadOnlyFile, ReadOnlyFolder, UnreadableFile, FullDiskNewFile, FullDiskNoRoomToOpen, FolderInTheWay, WrongLayout, NoPrimaryKeyColumnMissing, Garbage }

    /// <summary>
    /// The two flags are independent. A file that can be read but not written still gives its
    /// values, though the run is not saved, while a damaged one gives none but is replaced by a
    /// store that does save.
    /// </summary>
    public static TheoryData<Fixture, bool, bool, string> Obstacles() => new()
    {
        // fixture, moved aside, values read, what the log says
        { Fixture.Locked, false, false, "is locked by another program" },
        { Fixture.ReadOnlyFile, false, true, "cannot be written (permission denied)" },
        { Fixture.ReadOnlyFolder, false, true, "cannot be written (permission denied)" },
        { Fixture.UnreadableFile, false, false, "cannot be read (permission denied)" },
        { Fixture.FullDiskNewFile, false, false, "there is no room on the disk for a new progress file" },
        { Fixture.FullDiskNoRoomToOpen, false, true, "the disk is full" },
        { Fixture.FolderInTheWay, false, false, "is a folder, not a progress file" },
        { Fixture.WrongLayout, true, false, "does not have 'key' alone as its primary key" },
        { Fixture.NoPrimaryKeyColumnMissing, true, false, "lacks the column(s) text_value" },
        { Fixture.Garbage, true, false, "file is not a database" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Opening_moves_aside_only_a_damaged_file_and_otherwise_keeps_it_and_runs_in_memory(
        Fixture fixture, bool movedAside, bool valuesRead, string told)
    {
        IStoreFileAccess? access = null;
        long? maxPages = null;
        switch (fixture)
        {
            case Fixture.Locked:
                GoodFile();
                // The transaction is never finished and the connection stays open in _others, so
                // the lock outlasts both the opening and the closing of the store. The row 'x' is
                // never committed.
                Other("PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO kv VALUES ('x', 0, 1, NULL)");
                break;
            case Fixture.ReadOnlyFile: GoodFile(); access = new DeniedAccess(write: true); break;
            case Fixture.ReadOnlyFolder: GoodFile(); access = new DeniedAccess(folder: true); break;
            case Fixture.UnreadableFile: GoodFile(); access = new DeniedAccess(read: true); break;
            // A new store needs more than one page for its table, so creating it fails.
            case Fixture.FullDiskNewFile: maxPages = 1; break;
            case Fixture.FullDiskNoRoomToOpen:
                // SQLite cannot make its shared-memory file, as on a disk with no room left: a pipe in its place
                // fails the same way, with an input/output error.
                if (OperatingSystem.IsWindows()) return;   // no pipes there
                GoodFile();
                // The pipe has to exist before the store opens, hence the wait for mkfifo to end.
                Process.Start("mkfifo", StorePath + "-shm").WaitForExit();
                access = new DeniedAccess(full: true);
                break;
            case Fixture.FolderInTheWay: Directory.CreateDirectory(StorePath); break;
            case Fixture.WrongLayout:
                Directory.CreateDirectory(_dir);
                // Disposed at once so that no lock is left and the layout is the only fault. The
                // table does hold a Score of 4000, which must not be read from it.
                Other("CREATE TABLE kv (key TEXT, is_text INTEGER, int_value INTEGER, text_value TEXT); INSERT INTO kv VALUES ('Score', 0, 4000, NULL)").Dispose();
                break;
            case Fixture.NoPrimaryKeyColumnMissing:
                Directory.CreateDirectory(_dir);
                // This table does have its primary key. The absent text_value column is the only
                // thing wrong with it.
                Other("CREATE TABLE kv (key TEXT PRIMARY KEY, is_text INTEGER, int_value INTEGER)").Dispose();
                break;
            case Fixture.Garbage:
                Directory.CreateDirectory(_dir);
                File.WriteAllBytes(StorePath, "this is not a database, but it is somebody's file"u8.ToArray());
                break;
        }
        // Taken after the fixture is in place, as the reference for "left as it is". The log is
        // cleared because GoodFile writes through the same one.
        var before = Snapshot();
        _log.Clear();

        var s = SqliteStore.Open(_dir, _log.Add, Fast(access, maxPages));
        Assert.Equal(valuesRead ? 4000 : 0, s.GetInt("Score"));
        Assert.Equal(valuesRead ? "Red" : "", s.GetString("GunName"));
        var line = Assert.Single(_log);
        Assert.Contains(told, line);
        // Moving a damaged file away frees its name for a fresh store that saves. In the other
        // cases the file keeps its place and the run lives in memory only.
        Assert.Equal(movedAside, s.IsPersistent);
        var aside = AsideFiles();
        if (movedAside)
        {
            // The file set aside must be the damaged one byte for byte, so nothing in it is lost.
            Assert.Equal(before, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Contains("moved to", line);
        }
        else
        {
            Assert.Empty(aside);
            Assert.Contains("it is left as it is", line);
            Assert.NotNull(s.NotSavedReason);
        }

        // Play goes on; on quit an in-memory run says what it could not keep, and the file is never touched.
        _log.Clear();
        s.SetInt("Score", 5000);
        s.Tick(100);
        s.Dispose();
        if (movedAside)
        {
            Assert.Empty(_log);
            // Reads from disk again, to show that the replacement store really kept what was set
            // after the damage.
            using var again = SqliteStore.Open(_dir, _log.Add);
            Assert.Equal(5000, again.GetInt("Score"));
        }
        else
        {
            Assert.Contains("progress not saved", Assert.Single(_log));
            Assert.Contains("Score = 5000", _log[0]);
            if (fixture == Fixture.FolderInTheWay) Assert.True(Directory.Exists(StorePath));
            // A store that could not be made leaves no empty file to pass for progress next time.
            else if (fixture == Fixture.FullDiskNewFile) Assert.False(File.Exists(StorePath));
            else if (before.Length > 0) Assert.Equal(before, Snapshot());
        }
    }

    [Fact]
    public void A_good_file_on_a_full_disk_is_kept_read_and_written_to_again_when_there_is_room()
    {
        GoodFile();
        var before = Snapshot();
        _log.Clear();
        // The file may not grow by a single page: the disk is full from the start.
        using (var s = SqliteStore.Open(_dir, _log.Add, Fast(maxPages: 1)))
        {
            // The cap does not disturb opening, as reading an existing file needs no new page. The
            // fault shows only at the flush.
            Assert.Empty(_log);
            Assert.Empty(AsideFiles());
            Assert.Equal(4000, s.GetInt("Score"));
            // 200 notes of 200 characters are 40,000 characters, more than the free space in the
            // file's existing pages can take.
            for (int i = 0; i < 200; i++) s.SetString("Note" + i, new string('n', 200));
            Assert.False(s.Flush());
            Assert.Contains("the disk is full", Assert.Single(_log));
            // A failed flush keeps the values waiting, so a later one can still write them.
            Assert.True(s.IsDirty);
        }
        // By now Dispose has tried as well. Identical bytes mean that the failed writes were
        // undone as a whole and left no part of the notes behind.
        Assert.Equal(before, Snapshot());
        using var roomy = SqliteStore.Open(_dir, _log.Add, Fast());
        Assert.Equal(4000, roomy.GetInt("Score"));
        roomy.SetString("Note0", "n");
        Assert.True(roomy.Flush());
    }

    [Fact]
    public void A_locked_file_is_not_read_through_or_overwritten_once_the_lock_is_gone()
    {
        GoodFile();
        // With locking_mode=EXCLUSIVE the lock survives the COMMIT and ends only when the
        // connection closes. The 9000 is therefore already in the file, but the store cannot read
        // it.
        var locker = Other("PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE kv SET int_value = 9000 WHERE key = 'Score'; COMMIT");
        using (var s = SqliteStore.Open(_dir, _log.Add, Fast()))
        {
            Assert.False(s.IsPersistent);
            // Set in a store that never saw the 9000. If it were saved on closing, it would
            // overwrite newer progress.
            s.SetInt("Score", 1);
        }
        locker.Dispose();
        using var after = SqliteStore.Open(_dir, _log.Add);
        Assert.Equal(9000, after.GetInt("Score"));
    }

    [Fact]
    public void Rows_the_game_does_not_understand_are_skipped_with_one_line_each_for_the_first_few_and_nothing_wraps()
    {
        GoodFile();
        // The block closes this connection before the store opens, so no lock gets in the way. Its
        // second Dispose at the end of the test does nothing.
        using (var c = Other())
        {
            // Only Max is good, being exactly the largest int. Big is 2^40 + 7, which cut to 32
            // bits would read as a believable 7, and Small is one below the smallest int, which
            // would wrap to the largest.
            Exec(c, "INSERT INTO kv (key, is_text, int_value, text_value) VALUES " +
                "('Esc\u001b[31m', 0, 'x', NULL), ('Big', 0, 1099511627783, NULL), ('Small', 0, -2147483649, NULL), " +
                "('Max', 0, 2147483647, NULL), ('Frac', 0, 2.5, NULL), ('NoText', 1, NULL, NULL), ('Kind', 7, 1, NULL), " +
                "('Blob', 0, x'01', NULL)");
            // Only a table of another layout could hold a row without a key: the game's own never can.
            Exec(c, "ALTER TABLE kv RENAME TO old; CREATE TABLE kv (key TEXT PRIMARY KEY, is_text INTEGER NOT NULL, int_value INTEGER, text_value TEXT); " +
                "INSERT INTO kv VALUES (NULL, 0, 5, NULL); INSERT INTO kv SELECT * FROM old; DROP TABLE old");
        }
        _log.Clear();
        using var s = SqliteStore.Open(_dir, _log.Add, Fast());
        Assert.True(s.IsPersistent);
        Assert.Equal(4000, s.GetInt("Score"));
        Assert.Equal("Red", s.GetString("GunName"));
        Assert.Equal(int.MaxValue, s.GetInt("Max"));
        // The caller's default comes back. A wrapped value would give 7 here and 2147483647 for
        // Small.
        Assert.Equal(15, s.GetInt("Big", 15));
        Assert.Equal(0, s.GetInt("Small"));
        Assert.Equal(3, s.GetInt("Frac", 3));
        Assert.Equal("", s.GetString("NoText"));
        // Eight rows it cannot read: the first five a line each, in the file's order, and the rest counted.
        Assert.Equal(SqliteStore.SkippedRowsShown + 1, _log.Count);
        Assert.All(_log, l => Assert.StartsWith("progress store: skipped ", l));
        // The keyless row was inserted into the rebuilt table before the old rows were copied in,
        // so it comes first in the file.
        Assert.Contains("it has no key", _log[0]);
        // The escape character in the key is written out as visible text, so a key from the file
        // cannot send control codes to a terminal showing the log.
        Assert.Contains("'Esc\\x1b[31m'", _log[1]);
        Assert.Contains("'Big'", _log[2]);
        Assert.Contains("1099511627783 is outside", _log[2]);
        Assert.Contains("'Small'", _log[3]);
        Assert.Contains("'Frac'", _log[4]);
        Assert.Equal($"progress store: skipped 3 more rows of '{StorePath}' that it could not read (8 in all); each reads as its key's default", _log[5]);
        Assert.DoesNotContain(_log, l => l.Contains('\u001b'));

        // A key the game writes again replaces the row it could not read.
        s.SetInt("Big", 2);
        Assert.True(s.Flush());
        using var again = SqliteStore.Open(_dir, null, Fast());
        Assert.Equal(2, again.GetInt("Big"));
    }

    [Fact]
    public void A_flush_blocked_by_another_program_fails_fast_and_the_values_are_written_on_the_next_flush()
    {
        GoodFile();
        _log.Clear();
        using var s = SqliteStore.Open(_dir, _log.Add, Fast());
        // BEGIN IMMEDIATE takes the write lock but leaves the file readable, so it is the store's
        // flush that fails. The lock is held until the ROLLBACK below.
        var other = Other("BEGIN IMMEDIATE");
        s.SetInt("Score", 5000);
        var clock = Stopwatch.StartNew();
        Assert.False(s.Flush());
        // The second failure for the same reason must add no further line, which the single entry
        // checked below proves.
        Assert.False(s.Flush());
        // Far below the library's own retry loop, which gives up only after a whole second.
        Assert.True(clock.ElapsedMilliseconds < 900, $"two blocked flushes took {clock.ElapsedMilliseconds} ms");
        Assert.True(s.IsDirty);
        Assert.Contains("is locked by another program", Assert.Single(_log));

        Exec(other, "ROLLBACK");
        s.SetString("GunName", "Blue");
        // Once the lock is gone a tick is enough to save without an explicit Flush. It writes the
        // Score left over from the failed attempts together with the new GunName.
        s.Tick(50);
        Assert.False(s.IsDirty);
        Assert.Equal("progress store: saved to '" + StorePath + "' again", _log[^1]);
        // Closed by hand before the file is opened again. The using at the end of the test then
        // disposes it a second time, which must do no harm.
        s.Dispose();
        using var after = SqliteStore.Open(_dir, null, Fast());
        Assert.Equal(5000, after.GetInt("Score"));
        Assert.Equal("Blue", after.GetString("GunName"));
    }

    [Fact]
    public void Quitting_retries_once_and_then_says_what_could_not_be_saved()
    {
        GoodFile();
        _log.Clear();
        // Held without using, because the test has to see what Dispose logs after FlushOnQuit.
        var s = SqliteStore.Open(_dir, _log.Add, Fast());
        // Never released during the test, so the retry meets the same lock as the first attempt.
        Other("BEGIN IMMEDIATE");
        s.SetInt("Score", 6000);
        s.SetString("GunName", "Green");
        s.FlushOnQuit();
        Assert.Equal(2, _log.Count);
        // The second line lists every unsaved key with its value, so the progress can still be
        // read from the log. GunName comes before Score although Score was set first.
        Assert.Equal("progress not saved (another program is using the progress file (is the game open twice?)): GunName = \"Green\", Score = 6000", _log[1]);
        s.Dispose();
        // Dispose must not repeat the report that FlushOnQuit has already made.
        Assert.Equal(2, _log.Count);
    }

    /// <summary>A component that earns score every frame, as a level would.</summary>
    private sealed class Earner : Component
    {
        /// <summary>
        /// The remainder is taken before the joining, so the keys run from Log0 to Log49 and then
        /// repeat. That is 50 × 400 = 20,000 characters at most, which is still too much for the
        /// four pages allowed.
        /// </summary>
        protected internal override void Update() => Store.SetString("Log" + Runtime.Time.FrameCount % 50, new string('x', 400));
    }

    [Fact]
    public void The_game_keeps_running_through_a_disk_that_fills_up_and_says_so_once()
    {
        // Room for the empty store and little more: the writes behind soon meet a full disk.
        var store = SqliteStore.Open(_dir, null, Fast(maxPages: 4));
        // Opening must succeed, so that the disk fills up during play and not at the start.
        Assert.True(store.IsPersistent);
        var w = new TestWorld(rt => rt.CreateObject("earner").AddComponent<Earner>(), store);
        w.Frames(600);
        Assert.Equal(0, w.Rt.ErrorCount);
        Assert.Equal(600, w.Rt.Time.FrameCount);
        Assert.True(store.IsDirty);
        // Saving fails for the rest of the run, yet only one line says so. The notice below is the
        // shorter wording meant for the player.
        Assert.Single(w.Rt.Log.Lines, l => l.Contains("could not save") && l.Contains("the disk is full"));
        Assert.Equal("Progress could not be saved just now: the disk is full. The game keeps trying.", w.Rt.App.Notice);
        w.Rt.Shutdown();
        // Shutdown makes the last attempt to save and then lists the keys it had to give up. The
        // log is read before the runtime is disposed.
        Assert.Contains(w.Rt.Log.Lines, l => l.StartsWith("progress not saved (the disk is full): Log"));
        w.Rt.Dispose();
    }

    [Fact]
    public void The_messages_of_opening_wait_for_the_runtime_and_reach_its_log_and_the_screen_once()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(StorePath, "junk junk junk junk"u8.ToArray());
        // No log is passed, so the store has nobody to tell about the damaged file and must hold
        // the message until a runtime takes it over.
        var store = SqliteStore.Open(_dir, null, Fast());
        var rt = new Runtime(new RuntimeOptions { Store = store });
        // No frame has run: the messages must have been delivered by the time the Runtime is
        // constructed, and only once.
        Assert.Single(rt.Log.Lines, l => l.Contains("moved to"));
        Assert.StartsWith("The progress file was damaged", rt.App.Notice);
        rt.Dispose();
    }
}
