using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Furrow.Bench;

/// <summary>
/// The progress store's write-behind: what a frame pays for a write and the once-a-second flush, what one flush of
/// the game's fourteen keys costs, and how long a flush holds the frame while another program holds the file's
/// lock, next to the same blocked write through the SQLite library's own command path.
/// </summary>
public static class StoreBench
{
    private static readonly string[] s_keys =
        ["Score", "levels", "NextLevel", "free", "Seconds", "Controls", "Privacy-Link", "ads-show", "myCar", "GunName", "Gun Pass", "Car0", "Car1", "Car2"];

    public static int Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("furrow-storebench-").FullName;
        try { return Measure(dir); }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int Measure(string dir)
    {
        var store = SqliteStore.Open(dir, Console.Error.WriteLine);
        // A frame: the level timer writes "Seconds", the store ticks (and flushes once a second of frames).
        const int frames = 60 * 120;
        double t = 0;
        for (int i = 0; i < 600; i++) { store.SetInt("Seconds", i); store.Tick(t += 1 / 60.0); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { store.SetInt("Seconds", i / 60); store.Tick(t += 1 / 60.0); }
        double frameUs = sw.Elapsed.TotalMicroseconds / frames;
        long frameBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        // One flush of all fourteen keys.
        const int flushes = 500;
        sw.Restart();
        for (int n = 0; n < flushes; n++)
        {
            foreach (var k in s_keys) store.SetInt(k, n);
            store.Flush();
        }
        double flushUs = sw.Elapsed.TotalMicroseconds / flushes;

        // Another program holds the write lock: each flush gives up and leaves the values dirty.
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SqliteStore.FileName), Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
        double worst = 0, total = 0;
        const int blocked = 50;
        for (int n = 0; n < blocked; n++)
        {
            store.SetInt("Score", 100000 + n);
            sw.Restart();
            if (store.Flush()) throw new InvalidOperationException("a flush went through a held lock");
            double ms = sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            total += ms;
        }

        // The same blocked write through the library's command path, with its shortest timeout (one second).
        var lib = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SqliteStore.FileName), Pooling = false, DefaultTimeout = 1 }.ToString());
        lib.Open();
        sw.Restart();
        try
        {
            using var cmd = lib.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO kv VALUES ('x', 0, 1, NULL)";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException) { }
        double libMs = sw.Elapsed.TotalMilliseconds;
        lib.Dispose();

        using (var end = other.CreateCommand()) { end.CommandText = "ROLLBACK"; end.ExecuteNonQuery(); }
        other.Dispose();
        bool recovered = store.Flush();
        store.Dispose();

        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine($"frame (write + tick, flush once a second): {F(frameUs)} us, {frameBytes} bytes allocated");
        Console.WriteLine($"flush of {s_keys.Length} keys: {F(flushUs)} us");
        Console.WriteLine($"flush while another program holds the lock: worst {F(worst)} ms, mean {F(total / blocked)} ms over {blocked}; written once the lock went: {recovered}");
        Console.WriteLine($"the library's own blocked write: {F(libMs)} ms");
        Console.WriteLine($"RESULT store frame_us={F(frameUs)} frame_bytes={frameBytes} flush14_us={F(flushUs)} blocked_flush_ms_worst={F(worst)} " +
            $"blocked_flush_ms_mean={F(total / blocked)} library_blocked_ms={F(libMs)} ratio={F(libMs / Math.Max(worst, 1e-3))}");
        return 0;
    }
}
