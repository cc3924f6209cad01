using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using Furrow.Engine.Hosting;
using SQLitePCL;

namespace Furrow.Engine.Storage;

/// <summary>Settings of the progress file that the game leaves alone and tests turn.</summary>
public sealed class SqliteStoreOptions
{
    /// <summary>The time that names a moved-aside file; the player's local time when unset.</summary>
    public DateTime? Now { get; init; }
    /// <summary>How long a write during play waits for a lock held elsewhere before it gives up until the next
    /// flush: a frame must never stall on another program.</summary>
    public int BusyTimeoutMs { get; init; } = 3;
    /// <summary>The last write on quit may wait longer: the other program may be about to let go.</summary>
    public int QuitBusyTimeoutMs { get; init; } = 500;
    /// <summary>Opening waits up to this long for a lock (another copy of the game may be just quitting).</summary>
    public int OpenTimeoutSeconds { get; init; } = 1;
    /// <summary>Caps the file at this many pages, the way a full disk would stop it growing.</summary>
    public long? MaxPageCount { get; init; }
    /// <summary>The questions about the folder and the file that SQLite cannot answer for us.</summary>
    public IStoreFileAccess Access { get; init; } = SystemFileAccess.Instance;
}

/// <summary>
/// Whether the data folder and the progress file may be used, asked before SQLite touches them, so that a
/// permission problem is told as one and never mistaken for a damaged file.
/// Each returns null when all is well, else the exception that says why not.
/// </summary>
public interface IStoreFileAccess
{
    /// <summary>Creates the folder if it is missing and checks that files can be made in it.</summary>
    Exception? PrepareFolder(string dir);
    Exception? CanRead(string path);
    Exception? CanWrite(string path);
    /// <summary>Whether the disk holding the folder has no room left. SQLite says "disk I/O error", not "disk
    /// full", when there is no room for the shared-memory file it needs to open a store at all.</summary>
    bool IsFull(string dir) => false;
}

/// <summary>The real file system.</summary>
public sealed class SystemFileAccess : IStoreFileAccess
{
    public static readonly SystemFileAccess Instance = new();

    public Exception? PrepareFolder(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".furrow-write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e; }
    }

    public bool IsFull(string dir)
    {
        try
        {
            // Less than SQLite's shared-memory file, which is made whole before the store can be read.
            return new DriveInfo(dir).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    public Exception? CanRead(string path) => Try(path, FileAccess.Read);
    public Exception? CanWrite(string path) => Try(path, FileAccess.ReadWrite);

    private static Exception? Try(string path, FileAccess access)
    {
        try
        {
            // Opening for writing changes nothing in the file.
            using var h = File.OpenHandle(path, FileMode.Open, access, FileShare.ReadWrite | FileShare.Delete);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e; }
    }
}

/// <summary>
/// The progress store on disk. Values live in memory; dirty keys are written behind into an SQLite file in
/// one transaction, at most once a second while dirty, on every scene load and on quit. SQLite's journal
/// keeps the file whole if the game dies in the middle of a write.
/// <para>Nothing the file or the disk does stops play. A write that fails (the disk full, the file locked by
/// another program) is reported once per kind of failure and the values stay dirty for the next flush; a write
/// waits only a few milliseconds for a lock. Opening moves a file aside only when SQLite says it is damaged
/// (or its <c>kv</c> table has another layout); a file that is locked, may not be read or written, or sits on
/// a full disk is left exactly as it is, the player is told why, and the run keeps its progress in memory
/// (with what could be read from the file) and writes nothing.</para>
/// </summary>
public sealed class SqliteStore : MemoryStore
{
    public const string FileName = "progress.db";
    /// <summary>Held by the running game for its whole life: the OS lets go of it when the process ends in any
    /// way (kill -9 included), so it can never be left stuck behind.</summary>
    public const string LockFileName = "furrow.lock";
    /// <summary>What a second copy of the game on the same data folder tells the player.</summary>
    public const string AlreadyRunning = "Furrow is already running with this progress file";
    /// <summary>Unreadable rows told one line each; the rest are counted on one line.</summary>
    public const int SkippedRowsShown = 5;
    private const string Upsert = "INSERT INTO kv (key, is_text, int_value, text_value) VALUES (?1, ?2, ?3, ?4) " +
        "ON CONFLICT(key) DO UPDATE SET is_text = excluded.is_text, int_value = excluded.int_value, text_value = excluded.text_value";

    private readonly SqliteStoreOptions _options;
    private SqliteConnection? _db;
    private sqlite3_stmt? _upsert;
    private double _lastFlush = double.NegativeInfinity;
    private readonly HashSet<int> _failuresReported = new();
    private string? _lastFailure;
    private bool _failing;
    private bool _quitDone;
    private FileStream? _folderLock;
    private int _skippedRows;

    private SqliteStore(string path, SqliteStoreOptions options)
    {
        Path = path;
        _options = options;
    }

    public string Path { get; }
    /// <summary>The path as messages show it: a control or direction character in a folder name is escaped.</summary>
    private string Shown => ScriptText.Escape(Path);
    /// <summary>False when this run keeps its progress in memory only; <see cref="NotSavedReason"/> says why.</summary>
    public bool IsPersistent => _db != null;
    public string? NotSavedReason { get; private set; }

    /// <summary>Opens (or creates) the store in <paramref name="dataDir"/>. Never throws for what it finds
    /// there: a damaged file is moved aside under a timestamped name and replaced by an empty store; anything
    /// else in the way leaves the file alone and gives a store that keeps this run in memory. Either way the
    /// reason goes to <paramref name="log"/> (or, without one, to whoever attaches later).</summary>
    public static SqliteStore Open(string dataDir, Action<string>? log = null, SqliteStoreOptions? options = null)
    {
        options ??= new SqliteStoreOptions();
        var path = System.IO.Path.Combine(dataDir, FileName);
        var store = new SqliteStore(path, options);
        if (log != null) store.AttachReports(log, _ => { });
        store.OpenInto();
        return store;
    }

    /// <summary>A store for a run that has no data folder at all (no usable home folder and no --data-dir):
    /// progress is kept in memory, and <paramref name="where"/> says where it would have been kept.</summary>
    public static SqliteStore WithoutFolder(string where, Action<string>? log = null)
    {
        var store = new SqliteStore("", new SqliteStoreOptions());
        if (log != null) store.AttachReports(log, _ => { });
        store.NotSavedReason = "there is no home folder to keep it in";
        store.Report($"progress store: {where}; this run keeps its progress in memory and saves nothing " +
            "(give --data-dir DIR to keep it)");
        store.Notify("Progress will not be saved this time: there is no home folder to keep it in.");
        return store;
    }

    private void OpenInto()
    {
        var access = _options.Access;
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        if (FolderObstacle(dir) is { } notAFolder)
        {
            InMemory(notAFolder.Log, notAFolder.Player, readFile: false);
            return;
        }
        if (access.PrepareFolder(dir) is { } folderFault)
        {
            InMemory($"the data folder '{ScriptText.Escape(dir)}' cannot be written ({Why(folderFault)})",
                "the data folder cannot be written", readFile: File.Exists(Path));
            return;
        }
        if (!TakeFolderLock(dir)) return;
        if (Directory.Exists(Path))
        {
            InMemory($"'{Shown}' is a folder, not a progress file", "a folder is in the way of the progress file", readFile: false);
            return;
        }
        if (File.Exists(Path))
        {
            if (access.CanRead(Path) is { } readFault)
            {
                InMemory($"the progress file '{Shown}' cannot be read ({Why(readFault)})", "the progress file cannot be read", readFile: false);
                return;
            }
            if (access.CanWrite(Path) is { } writeFault)
            {
                InMemory($"the progress file '{Shown}' cannot be written ({Why(writeFault)})", "the progress file cannot be written", readFile: true);
                return;
            }
        }

        bool existed = File.Exists(Path);
        try
        {
            Attach(Path);
            return;
        }
        catch (Exception e) when (IsDamage(e))
        {
            MoveAside(e);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            bool full = e is SqliteException { SqliteErrorCode: raw.SQLITE_FULL } ||
                e is SqliteException { SqliteErrorCode: raw.SQLITE_IOERR } && access.IsFull(dir);
            if (!existed)
            {
                // The file SQLite began to make holds nothing of the player's: leave no empty store behind to be
                // mistaken for progress next time.
                RemoveNewFile();
                if (full)
                {
                    InMemory($"there is no room on the disk for a new progress file '{Shown}'", "the disk is full", readFile: false);
                    return;
                }
            }
            var (what, player) = Obstacle(e, diskFull: full);
            InMemory($"the progress file '{Shown}' {what}", player, readFile: existed && !IsLock(e));
        }
    }

    private void RemoveNewFile()
    {
        foreach (var f in new[] { Path, Path + "-wal", Path + "-shm", Path + "-journal" })
        {
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The data folder, or a folder on the way to it, that is something else: a file, a link to nothing, a
    /// link that leads round in a circle. The system would call each of these "already exists".</summary>
    private static (string Log, string Player)? FolderObstacle(string dir)
    {
        var full = System.IO.Path.GetFullPath(dir);
        var root = System.IO.Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var at = root;
        foreach (var part in parts)
        {
            at = System.IO.Path.Combine(at, part);
            string shown = ScriptText.Escape(at);
            string which = at == full ? $"the data folder '{shown}'" : $"'{shown}', on the way to the data folder '{ScriptText.Escape(full)}',";
            var info = new DirectoryInfo(at);
            try
            {
                if (info.LinkTarget is { } target)
                {
                    var final = info.ResolveLinkTarget(returnFinalTarget: true);
                    if (final is { Exists: false } && !File.Exists(final.FullName))
                        return ($"{which} is a symbolic link to '{ScriptText.Escape(target)}', which does not exist",
                            "the data folder is a link to nothing");
                }
            }
            catch (IOException)
            {
                return ($"{which} is a symbolic link that leads round in a loop", "the data folder is a link that leads nowhere");
            }
            catch (UnauthorizedAccessException) { return null; }
            if (File.Exists(at)) return ($"{which} is a file, not a folder", "the data folder is a file");
            if (!Directory.Exists(at)) return null;
        }
        return null;
    }

    /// <summary>Takes the data folder for this run. False when this run must keep its progress in memory: another
    /// copy of the game holds the folder (the player is told), or the lock file cannot be made.</summary>
    private bool TakeFolderLock(string dir)
    {
        var lockPath = System.IO.Path.Combine(dir, LockFileName);
        try
        {
            var fs = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // Who holds it, for a person looking into the folder; nothing reads it back.
                fs.SetLength(0);
                fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                fs.Flush();
            }
            catch (IOException) { }   // a full disk: the lock holds all the same
            _folderLock = fs;
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            InMemory($"{AlreadyRunning} ('{Shown}')", AlreadyRunning, readFile: File.Exists(Path));
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            InMemory($"the data folder '{ScriptText.Escape(dir)}' cannot be locked for this run ({Why(e)})",
                "the data folder cannot be written", readFile: File.Exists(Path));
            return false;
        }
    }

    // A lock held by another process: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation
    // on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    /// <summary>A free name beside the store for a file moved out of its way: progress.db.WHY-time.</summary>
    private string AsideName(string why)
    {
#pragma warning disable RS0030 // the moved-aside file is named for the player's local time; no simulation reads it
        var stamp = (_options.Now ?? DateTime.Now).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = Path + "." + why + "-" + stamp;
        for (int i = 2; File.Exists(aside); i++) aside = Path + "." + why + "-" + stamp + "-" + i;
        return aside;
    }

    private void MoveAside(Exception damage)
    {
        var aside = AsideName("unreadable");
        string why = ScriptText.Quote(damage.Message);
        try
        {
            File.Move(Path, aside);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            InMemory($"the progress file '{Shown}' is damaged ({why}) and could not be moved aside ({Why(e)})",
                "the progress file is damaged", readFile: false);
            return;
        }
        try
        {
            Attach(Path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            var (what, player) = Obstacle(e);
            InMemory($"the damaged progress file '{Shown}' ({why}) was moved to '{ScriptText.Escape(aside)}', and a new one could not be made: it {what}",
                player, readFile: false);
            return;
        }
        Report($"progress store '{Shown}' could not be read ({why}); it was moved to '{ScriptText.Escape(aside)}' and the game starts with empty progress");
        Notify("The progress file was damaged, so the game starts afresh; the old file is kept beside it.");
    }

    /// <summary>This run keeps its progress in memory: the file stays exactly as it is.</summary>
    private void InMemory(string what, string forPlayer, bool readFile)
    {
        Close();
        Values.Clear();
        bool loaded = readFile && TryLoadReadOnly();
        NotSavedReason = forPlayer;
        Report($"progress store: {what}; it is left as it is, and this run " +
            (loaded ? "starts with the progress read from it" : "starts with empty progress") + " but saves nothing");
        Notify($"Progress will not be saved this time: {forPlayer}.");
    }

    private bool TryLoadReadOnly()
    {
        // A file that is not ours to write must not get journal files of ours beside it either (they would
        // lock its owner out): unless a journal with changes is already there, read the file as it stands.
        var wal = new FileInfo(Path + "-wal");
        var source = wal.Exists && wal.Length > 0 ? Path : new Uri(System.IO.Path.GetFullPath(Path)).AbsoluteUri + "?immutable=1";
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = _options.OpenTimeoutSeconds,
        }.ToString();
        try
        {
            using var db = new SqliteConnection(cs);
            db.Open();
            CheckIntact(db);
            if (!HasKvTable(db)) return true;
            CheckLayout(db);
            ReadRows(db);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException)
        {
            Values.Clear();
            return false;
        }
    }

    /// <summary>Opens the store file and reads it; with <paramref name="keepValues"/> the values in memory stand
    /// and the file's own rows are not read (a new file made to hold them).</summary>
    private void Attach(string path, bool keepValues = false)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = _options.OpenTimeoutSeconds,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            // SQLite quietly opens a file it may not write read-only; that is an obstacle, not a store.
            if (raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                throw new SqliteException("attempt to write a readonly database", raw.SQLITE_READONLY);
            if (_options.MaxPageCount is { } pages) Exec(db, $"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)}");
            CheckIntact(db);
            if (HasKvTable(db)) CheckLayout(db);
            // One statement a command: the library does not report a fault in a later statement of a batch.
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=NORMAL");
            Exec(db, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, is_text INTEGER NOT NULL, int_value INTEGER, text_value TEXT)");
            if (!keepValues)
            {
                Values.Clear();
                ReadRows(db);
            }
            int rc = raw.sqlite3_prepare_v2(db.Handle, Upsert, out var stmt);
            if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db.Handle).utf8_to_string(), rc);
            _upsert = stmt;
            // From here on SQLite itself waits for locks, briefly; the library's own retry loop (a second at the
            // least) is never entered, because writes go straight to SQLite.
            raw.sqlite3_busy_timeout(db.Handle, _options.BusyTimeoutMs);
            _db = db;
        }
        catch
        {
            _upsert?.Dispose();
            _upsert = null;
            db.Dispose();
            if (!keepValues) Values.Clear();
            throw;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void CheckIntact(SqliteConnection db)
    {
        using var check = db.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var result = check.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidDataException($"integrity check says: {result}");
    }

    private static bool HasKvTable(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT type FROM sqlite_schema WHERE name = 'kv'";
        var type = cmd.ExecuteScalar();
        if (type == null) return false;
        if (type is not "table") throw new InvalidDataException($"its 'kv' is a {type}, not a table");
        return true;
    }

    /// <summary>The layout the writes rely on: the four columns, <c>key</c> alone the primary key (not a row
    /// number), and no other column that a row must fill.</summary>
    private static void CheckLayout(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name, type, \"notnull\", dflt_value, pk FROM pragma_table_info('kv')";
        using var r = cmd.ExecuteReader();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        bool keyIsPrimary = false, otherPrimary = false, keyIsRowNumber = false, otherRequired = false;
        while (r.Read())
        {
            var name = r.GetString(0);
            seen.Add(name);
            bool pk = r.GetInt64(4) != 0;
            bool isKey = string.Equals(name, "key", StringComparison.OrdinalIgnoreCase);
            if (isKey)
            {
                keyIsPrimary = pk;
                keyIsRowNumber = pk && string.Equals(r.GetString(1), "INTEGER", StringComparison.OrdinalIgnoreCase);
            }
            else if (pk) otherPrimary = true;
            else if (r.GetInt64(2) != 0 && r.IsDBNull(3) && name is not ("is_text" or "int_value" or "text_value")) otherRequired = true;
        }
        var missing = new[] { "key", "is_text", "int_value", "text_value" }.Where(c => !seen.Contains(c)).ToList();
        string? fault =
            missing.Count > 0 ? $"its 'kv' table lacks the column(s) {string.Join(", ", missing)}" :
            !keyIsPrimary || otherPrimary ? "its 'kv' table does not have 'key' alone as its primary key" :
            keyIsRowNumber ? "its 'kv' table keys rows by number, not by name" :
            otherRequired ? "its 'kv' table has a column of its own that every row must fill" : null;
        if (fault != null) throw new InvalidDataException(fault);
    }

    /// <summary>Every row the game understands becomes a value; any other is skipped with one log line and
    /// stays in the file untouched until the game writes that key again.</summary>
    private void ReadRows(SqliteConnection db)
    {
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, typeof(key), is_text, typeof(is_text), int_value, typeof(int_value), text_value, typeof(text_value) FROM kv";
        using var r = read.ExecuteReader();
        _skippedRows = 0;
        ReadRowsFrom(r);
        if (_skippedRows > SkippedRowsShown)
            Report($"progress store: skipped {(_skippedRows - SkippedRowsShown).ToString(CultureInfo.InvariantCulture)} more rows of '{Shown}' " +
                $"that it could not read ({_skippedRows.ToString(CultureInfo.InvariantCulture)} in all); each reads as its key's default");
    }

    private void ReadRowsFrom(SqliteDataReader r)
    {
        while (r.Read())
        {
            if (r.GetString(1) != "text") { Skip(null, r.GetString(1) == "null" ? "it has no key" : $"its key is {r.GetString(1)}, not text"); continue; }
            var key = r.GetString(0);
            string kindType = r.GetString(3);
            long kind = kindType == "integer" ? r.GetInt64(2) : -1;
            if (kind == 1)
            {
                if (r.GetString(7) == "text") Values[key] = StoreValue.Of(r.GetString(6));
                else Skip(key, $"it is marked as text but holds {Describe(r.GetString(7))}");
            }
            else if (kind == 0)
            {
                string type = r.GetString(5);
                if (type != "integer") { Skip(key, $"it is marked as a whole number but holds {Describe(type)}"); continue; }
                long v = r.GetInt64(4);
                if (v < int.MinValue || v > int.MaxValue)
                {
                    Skip(key, $"{v.ToString(CultureInfo.InvariantCulture)} is outside the whole numbers the game keeps, so it reads as its default");
                    continue;
                }
                Values[key] = StoreValue.Of((int)v);
            }
            else Skip(key, "its kind is neither whole number nor text");
        }
    }

    private static string Describe(string sqliteType) => sqliteType switch
    {
        "null" => "nothing",
        "integer" => "a whole number",
        "real" => "a fraction",
        "blob" => "raw bytes",
        _ => sqliteType,
    };

    private void Skip(string? key, string why)
    {
        if (++_skippedRows > SkippedRowsShown) return;
        Report(key == null
            ? $"progress store: skipped a row of '{Shown}': {why}"
            : $"progress store: skipped the row '{ScriptText.Quote(key)}' of '{Shown}': {why}");
    }

    private static bool IsDamage(Exception e) =>
        e is InvalidDataException ||
        e is SqliteException { SqliteErrorCode: raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT or raw.SQLITE_FORMAT };

    private static bool IsLock(Exception e) => e is SqliteException { SqliteErrorCode: raw.SQLITE_BUSY or raw.SQLITE_LOCKED };

    /// <summary>What is in the way, for the log ("is locked by another program") and for the player.</summary>
    private static (string What, string Player) Obstacle(Exception e, bool diskFull = false) => e switch
    {
        SqliteException s => Kind(diskFull ? raw.SQLITE_FULL : s.SqliteErrorCode) switch
        {
            { } k => ($"{k.Log} ({ScriptText.Quote(s.Message)})", k.Player),
            null => ($"cannot be used ({ScriptText.Quote(s.Message)})", "the progress file cannot be used"),
        },
        _ => ($"cannot be used ({Why(e)})", "the progress file cannot be used"),
    };

    private static (string Log, string Player)? Kind(int code) => code switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => ("is locked by another program", "another program is using the progress file (is the game open twice?)"),
        raw.SQLITE_FULL => ("cannot grow: the disk is full", "the disk is full"),
        raw.SQLITE_READONLY => ("cannot be written (read-only)", "the progress file cannot be written"),
        raw.SQLITE_PERM or raw.SQLITE_AUTH or raw.SQLITE_CANTOPEN => ("cannot be opened (permission denied or missing folder)", "the progress file cannot be opened"),
        raw.SQLITE_IOERR => ("could not be reached on the disk (input/output error)", "the disk reported an error"),
        raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT => ("is damaged", "the progress file is damaged"),
        _ => null,
    };

    private static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ => ScriptText.Quote(e.Message),
    };

    public override void Tick(double unscaledTime)
    {
        if (Dirty.Count == 0 || _db == null) return;
        if (unscaledTime - _lastFlush < 1.0) return;
        _lastFlush = unscaledTime;
        Flush();
    }

    public override bool Flush()
    {
        if (_db != null && HasMoved()) Recreate();
        if (Dirty.Count == 0) return true;
        if (_db == null) return false;
        int rc = Write(out var message);
        if (rc == raw.SQLITE_OK)
        {
            if (_failing) Report($"progress store: saved to '{Shown}' again");
            _failing = false;
            _lastFailure = null;
            return true;
        }
        _failing = true;
        _lastFailure = Kind(rc)?.Player ?? ScriptText.Quote(message);
        if (_failuresReported.Add(rc))
        {
            var what = Kind(rc)?.Log ?? "cannot be written";
            Report($"progress store: could not save to '{Shown}': it {what} (SQLite: {ScriptText.Quote(message)}); " +
                "the game goes on and tries again");
            Notify($"Progress could not be saved just now: {Kind(rc)?.Player ?? "the progress file cannot be written"}. The game keeps trying.");
        }
        return false;
    }

    /// <summary>All dirty values in one transaction, straight through SQLite; the result code, SQLITE_OK when
    /// all were written (and the dirty set is then empty).</summary>
    private int Write(out string message)
    {
        var h = _db!.Handle!;
        var stmt = _upsert!;
        message = "";
        int rc = raw.sqlite3_exec(h, "BEGIN IMMEDIATE");
        if (rc == raw.SQLITE_OK)
        {
            foreach (var key in Dirty)
            {
                var v = Values[key];
                raw.sqlite3_reset(stmt);
                raw.sqlite3_bind_text(stmt, 1, key);
                raw.sqlite3_bind_int(stmt, 2, v.IsString ? 1 : 0);
                if (v.IsString) { raw.sqlite3_bind_null(stmt, 3); raw.sqlite3_bind_text(stmt, 4, v.Text ?? ""); }
                else { raw.sqlite3_bind_int(stmt, 3, v.Int); raw.sqlite3_bind_null(stmt, 4); }
                rc = raw.sqlite3_step(stmt);
                if (rc != raw.SQLITE_DONE) break;
                rc = raw.SQLITE_OK;
            }
            raw.sqlite3_reset(stmt);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_exec(h, "COMMIT");
        }
        if (rc == raw.SQLITE_OK)
        {
            Dirty.Clear();
            return rc;
        }
        message = raw.sqlite3_errmsg(h).utf8_to_string() ?? "";
        // A failed step or commit may leave the transaction open; the values stay dirty for the next try.
        if (raw.sqlite3_get_autocommit(h) == 0) raw.sqlite3_exec(h, "ROLLBACK");
        return rc & 0xFF;
    }

    public override void FlushOnQuit()
    {
        if (_quitDone) return;
        _quitDone = true;
        if (Flush()) return;
        if (_db != null)
        {
            raw.sqlite3_busy_timeout(_db.Handle, _options.QuitBusyTimeoutMs);
            if (Flush()) return;
        }
        var reason = NotSavedReason ?? _lastFailure ?? "the progress file cannot be written";
        var lost = Values.Where(kv => Dirty.Contains(kv.Key)).OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => $"{ScriptText.Quote(kv.Key)} = {(kv.Value.IsString ? "\"" + ScriptText.Quote(kv.Value.Text ?? "") + "\"" : kv.Value.ToString())}")
            .ToList();
        const int shown = 20;
        var list = string.Join(", ", lost.Take(shown)) + (lost.Count > shown ? $" and {lost.Count - shown} more" : "");
        Report($"progress not saved ({reason}): {list}");
    }

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control")]
    private static extern int FileControl(IntPtr db, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int op, ref int arg);
    private const int HasMovedControl = 20;   // SQLITE_FCNTL_HAS_MOVED

    /// <summary>Whether the open file is no longer the one at <see cref="Path"/>: deleted, or another put in its
    /// place. Writes to it would then go nowhere anybody can read. SQLite asks the system (one stat).</summary>
    private bool HasMoved()
    {
        try
        {
            int moved = 0;
            return FileControl(_db!.Handle!.DangerousGetHandle(), "main", HasMovedControl, ref moved) == raw.SQLITE_OK && moved != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return !File.Exists(Path); }
    }

    /// <summary>The store file went away under the running game: everything held in memory goes into a new file
    /// in its place (a file put there by someone else is kept beside it), so quitting loses nothing.</summary>
    private void Recreate()
    {
        // Closing lets SQLite finish with the old file and take its journal files away.
        Close();
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        string? keptAs = null;
        if (File.Exists(Path) || Directory.Exists(Path))
        {
            var aside = AsideName("replaced");
            try
            {
                if (Directory.Exists(Path)) Directory.Move(Path, aside);
                else File.Move(Path, aside);
                keptAs = aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NotWrittenAfterMove($"'{Shown}' was replaced while the game was running, and the file put there could not be moved aside ({Why(e)})");
                return;
            }
        }
        if (_options.Access.PrepareFolder(dir) is { } fault)
        {
            NotWrittenAfterMove($"'{Shown}' was removed while the game was running, and its folder cannot be written ({Why(fault)})");
            return;
        }
        if (!File.Exists(System.IO.Path.Combine(dir, LockFileName)))
        {
            // The whole folder went: take it again, unless another copy of the game got there first.
            _folderLock?.Dispose();
            _folderLock = null;
            try { _folderLock = new FileStream(System.IO.Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NotWrittenAfterMove($"'{Shown}' was removed while the game was running, and the data folder cannot be taken again ({Why(e)})");
                return;
            }
        }
        try
        {
            Attach(Path, keepValues: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            NotWrittenAfterMove($"'{Shown}' was removed while the game was running, and a new one could not be made: it {Obstacle(e).What}");
            return;
        }
        foreach (var key in Values.Keys) Dirty.Add(key);
        Report(keptAs == null
            ? $"progress store: '{Shown}' was removed while the game was running; everything the game holds is written to a new file in its place"
            : $"progress store: '{Shown}' was replaced while the game was running; the file put there is kept as '{ScriptText.Escape(keptAs)}', " +
              "and everything the game holds is written to a new file in its place");
        Notify("The progress file went missing while the game ran; all progress is written to a new one.");
    }

    private void NotWrittenAfterMove(string what)
    {
        foreach (var key in Values.Keys) Dirty.Add(key);
        NotSavedReason = "the progress file went missing and could not be made again";
        Report($"progress store: {what}; this run keeps its progress in memory from now on");
        Notify($"Progress will not be saved from now on: {NotSavedReason}.");
    }

    private void Close()
    {
        _upsert?.Dispose();
        _upsert = null;
        _db?.Dispose();
        _db = null;
    }

    public override void Dispose()
    {
        try { FlushOnQuit(); }
        finally
        {
            Close();
            _folderLock?.Dispose();
            _folderLock = null;
        }
    }
}
