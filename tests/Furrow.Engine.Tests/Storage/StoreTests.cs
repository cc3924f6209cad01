/*
 * Checks the basic contract of the stores: typed reads with defaults on MemoryStore, and writing
 * behind on SqliteStore. A set changes memory and marks the store dirty; Tick, Flush or Dispose
 * later carries the values to the file. The SqliteStore tests share the pattern of opening a store
 * on _dir, changing it and then looking at the disk or at a second store, with messages gathered
 * in _reports.
 */
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _reports = new();

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Reads_supply_defaults_and_a_key_holds_one_kind_of_value()
    {
        var s = new MemoryStore();
        Assert.Equal(0, s.GetInt("levels"));
        Assert.Equal(15, s.GetInt("steer", 15));
        Assert.Equal("", s.GetString("Carname"));
        s.SetInt("Score", 1000);
        Assert.Equal(1000, s.GetInt("Score"));
        Assert.Equal("", s.GetString("Score"));
        // Setting text replaces the number under the same key, so GetInt then falls back to the
        // caller's default of 7.
        s.SetString("Score", "x");
        Assert.Equal(7, s.GetInt("Score", 7));
        Assert.Equal("x", s.GetString("Score"));
    }

    [Fact]
    public void Values_written_behind_survive_a_restart()
    {
        // There is no explicit flush, so leaving the using block must do the writing.
        using (var s = SqliteStore.Open(_dir, _reports.Add))
        {
            s.SetInt("Score", 1000);
            s.SetString("GunName", "Tractor Red");
            s.SetInt("Car12", 1);
        }
        using (var s = SqliteStore.Open(_dir, _reports.Add))
        {
            Assert.Equal(1000, s.GetInt("Score"));
            Assert.Equal("Tractor Red", s.GetString("GunName"));
            Assert.Equal(1, s.GetInt("Car12"));
        }
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_write_touches_no_disk_and_the_flush_comes_at_most_once_a_second_while_dirty()
    {
        using var s = SqliteStore.Open(_dir, _reports.Add);
        s.SetInt("Seconds", 1);
        Assert.True(s.IsDirty);
        // Nothing has been flushed before, so the first tick writes at once. The tick at 10.5
        // comes half a second later and must wait, while 11.0 is exactly one second later and
        // already counts as due.
        s.Tick(10.0);
        Assert.False(s.IsDirty);
        s.SetInt("Seconds", 2);
        s.Tick(10.5);
        Assert.True(s.IsDirty);
        s.Tick(11.0);
        Assert.False(s.IsDirty);
        // Opened while the first store is still alive, so the 2 it reads must have come from the
        // file and not from the first store's memory.
        using var reader = SqliteStore.Open(Path.Combine(_dir), _reports.Add);
        Assert.Equal(2, reader.GetInt("Seconds"));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_reported_and_replaced_by_an_empty_store()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SqliteStore.FileName);
        var junk = "this is not a database, but it is somebody's file"u8.ToArray();
        File.WriteAllBytes(path, junk);
        // A fixed clock makes the time stamp in the name of the moved file predictable.
        using var s = SqliteStore.Open(_dir, _reports.Add, new SqliteStoreOptions { Now = new DateTime(2026, 12, 23, 9, 30, 0) });
        Assert.Equal(0, s.GetInt("Score"));
        var aside = Path.Combine(_dir, SqliteStore.FileName + ".unreadable-20261223-093000");
        Assert.True(File.Exists(aside));
        // Equal bytes show that the file was moved and not rewritten or emptied.
        Assert.Equal(junk, File.ReadAllBytes(aside));
        var report = Assert.Single(_reports);
        Assert.Contains(aside, report);
        s.SetInt("Score", 5);
        s.Flush();
    }
}
