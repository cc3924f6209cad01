using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Storage;

/// <summary>
/// The progress store on disk. Values live in memory; dirty keys are written behind into an SQLite file in
/// one transaction, at most once a second while dirty, on every scene load and on quit. SQLite's journal
/// keeps the file whole if the game dies in the middle of a write.
/// </summary>
public sealed class SqliteStore : MemoryStore
{
    public const string FileName = "progress.db";
    private readonly SqliteConnection _db;
    private double _lastFlush = double.NegativeInfinity;

    private SqliteStore(SqliteConnection db, string path)
    {
        _db = db;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Opens (or creates) the store in <paramref name="dataDir"/>. A file that cannot be read is moved
    /// aside under a timestamped name and reported through <paramref name="report"/>; the game then starts with
    /// an empty store, so nothing is overwritten silently.</summary>
    public static SqliteStore Open(string dataDir, Action<string> report, DateTime? now = null)
    {
        Directory.CreateDirectory(dataDir);
        var path = System.IO.Path.Combine(dataDir, FileName);
        // Not something to move aside as unreadable: nothing of ours made it, so say what is in the way.
        if (Directory.Exists(path))
            throw new IOException($"the progress store '{path}' is a directory, not a file");
        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            SqliteConnection.ClearAllPools();
#pragma warning disable RS0030 // the moved-aside file is named for the player's local time; no simulation reads it
            var stamp = (now ?? DateTime.Now).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            var aside = path + ".unreadable-" + stamp;
            for (int i = 2; File.Exists(aside); i++) aside = path + ".unreadable-" + stamp + "-" + i;
            File.Move(path, aside);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
            report($"progress store '{path}' could not be read ({e.Message}); it was moved to '{aside}' and the game starts with empty progress");
            return OpenFile(path);
        }
    }

    private static SqliteStore OpenFile(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException($"integrity check says: {result}");
            }
            using (var create = db.CreateCommand())
            {
                create.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                    "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, is_text INTEGER NOT NULL, int_value INTEGER, text_value TEXT)";
                create.ExecuteNonQuery();
            }
            var store = new SqliteStore(db, path);
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, is_text, int_value, text_value FROM kv";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                bool isText = r.GetInt64(1) != 0;
                store.Values[key] = isText
                    ? StoreValue.Of(r.IsDBNull(3) ? "" : r.GetString(3))
                    : StoreValue.Of(r.IsDBNull(2) ? 0 : unchecked((int)r.GetInt64(2)));
            }
            return store;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public override void Tick(double unscaledTime)
    {
        if (Dirty.Count == 0) return;
        if (unscaledTime - _lastFlush < 1.0) return;
        _lastFlush = unscaledTime;
        Flush();
    }

    public override void Flush()
    {
        if (Dirty.Count == 0) return;
        using var tx = _db.BeginTransaction();
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO kv (key, is_text, int_value, text_value) VALUES ($k, $t, $i, $s) " +
            "ON CONFLICT(key) DO UPDATE SET is_text = excluded.is_text, int_value = excluded.int_value, text_value = excluded.text_value";
        var k = cmd.Parameters.Add("$k", SqliteType.Text);
        var t = cmd.Parameters.Add("$t", SqliteType.Integer);
        var iv = cmd.Parameters.Add("$i", SqliteType.Integer);
        var sv = cmd.Parameters.Add("$s", SqliteType.Text);
        foreach (var key in Dirty)
        {
            var v = Values[key];
            k.Value = key;
            t.Value = v.IsString ? 1 : 0;
            iv.Value = v.IsString ? DBNull.Value : v.Int;
            sv.Value = v.IsString ? v.Text ?? "" : DBNull.Value;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        Dirty.Clear();
    }

    public override void Dispose()
    {
        try { Flush(); }
        finally { _db.Dispose(); }
    }
}
