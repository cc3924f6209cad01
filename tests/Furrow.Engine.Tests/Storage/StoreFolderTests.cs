/*
 * Checks SqliteStore and the state dump of HostSession against real files under a temporary root.
 * A typical test opens a store with _log.Add as its report callback, disturbs the folder, the file
 * or the values, then compares the report lines with the expected wording. What really reached the
 * disk is read back through FileValues, which opens the folder again, so a store that holds it
 * must be disposed first. xUnit builds a new instance for each case, so _root and _log are not
 * shared between cases, and Dispose removes the root afterwards.
 */
using System.Text.Json;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

/// <summary>
/// The data folder around the progress file: one game holds it at a time, the file going away under a
/// running game loses nothing, a folder that is not one is named for what it is, and the state dump holds
/// any value the store can.
/// </summary>
public sealed class StoreFolderTests : IDisposable
{
    /// <summary>
    /// Just a path: nothing exists here until a store or a test creates it, so a test that places a
    /// file or link before opening a store must create the folder first.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "furrow-folder-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    private string Dir => Path.Combine(_root, "data");
    private string StorePath => Path.Combine(Dir, SqliteStore.FileName);

    public void Dispose()
    {
        // Pooled connections keep their file handles open after being disposed, and an open handle
        // can block the delete below.
        SqliteConnection.ClearAllPools();
        // DirectoryNotFoundException is an IOException, so a test that never created the root also
        // ends quietly here.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the folder the way the next run of the game would. The assertion on IsPersistent fails
    /// while another store still holds the folder, so a caller that forgot to dispose its store is
    /// caught here. Numbers come back as text, 3000 as "3000".
    /// </summary>
    private Dictionary<string, string> FileValues()
    {
        using var s = SqliteStore.Open(Dir);
        Assert.True(s.IsPersistent);
        return s.Entries.ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
    }

    [Fact]
    public void A_second_store_on_a_held_folder_is_told_reads_the_progress_and_writes_nothing()
    {
        var first = SqliteStore.Open(Dir, _log.Add);
        first.SetInt("Score", 3000);
        first.SetInt("levels", 4);
        Assert.True(first.Flush());

        var notices = new List<string>();
        var second = SqliteStore.Open(Dir);
        // The second store was opened without a callback, so what it had to say at opening must be
        // kept and handed over when the callbacks are attached. The log gets the technical line
        // and the notices list gets the one sentence meant for the player.
        second.AttachReports(_log.Add, notices.Add);
        Assert.False(second.IsPersistent);
        Assert.Equal(SqliteStore.AlreadyRunning, second.NotSavedReason);
        Assert.Contains(_log, l => l.Contains(SqliteStore.AlreadyRunning) && l.Contains("saves nothing"));
        Assert.Equal($"Progress will not be saved this time: {SqliteStore.AlreadyRunning}.", Assert.Single(notices));
        // The value is there because the first store flushed it before the second one opened.
        Assert.Equal(3000, second.GetInt("Score"));

        // The second copy's win stays in its memory; the first goes on saving as before.
        second.SetInt("Score", 4000);
        second.SetInt("levels", 2);
        // Disposing a store that cannot save must report the unsaved values rather than write
        // them. The checks on the file below would otherwise find 4000 and 2 in place of 3000 and
        // 4.
        second.Dispose();
        Assert.Contains(_log, l => l.StartsWith("progress not saved (" + SqliteStore.AlreadyRunning));
        first.SetString("GunName", "Ranger");
        Assert.True(first.Flush());
        first.Dispose();

        var file = FileValues();
        Assert.Equal("3000", file["Score"]);
        Assert.Equal("4", file["levels"]);
        Assert.Equal("Ranger", file["GunName"]);
    }

    public enum Gone { Removed, Replaced, FolderRemoved }

    [Theory]
    [InlineData(Gone.Removed)]
    [InlineData(Gone.Replaced)]
    [InlineData(Gone.FolderRemoved)]
    public void A_file_taken_away_under_the_game_is_noticed_at_the_next_flush_and_everything_held_goes_to_a_new_one(Gone how)
    {
        if (OperatingSystem.IsWindows()) return;   // an open file cannot be deleted or replaced there
        var s = SqliteStore.Open(Dir, _log.Add);
        s.SetInt("Score", 1000);
        s.SetInt("levels", 2);
        Assert.True(s.Flush());

        byte[]? replacement = null;
        switch (how)
        {
            // On these systems the store's open handle keeps working on the deleted file, so
            // writes could go on succeeding without reaching anything a later run can find.
            case Gone.Removed:
                File.Delete(StorePath);
                break;
            case Gone.Replaced:
                // Another store file moved into its place, as a restore of an old copy would.
                var other = Path.Combine(_root, "other.db");
                // The other store lives in its own folder, so it does not meet the hold on Dir,
                // and disposing it writes the value. Score is 7 so that adopting the replacement
                // file would show up as 7 instead of 1000.
                using (var o = SqliteStore.Open(Path.Combine(_root, "otherdir"))) o.SetInt("Score", 7);
                File.Copy(Path.Combine(_root, "otherdir", SqliteStore.FileName), other);
                replacement = File.ReadAllBytes(other);
                // Moving over the path swaps the directory entry while the running store keeps the
                // old file open. Copying onto the path would overwrite that same open file and
                // test something else.
                File.Move(other, StorePath, overwrite: true);
                break;
            case Gone.FolderRemoved:
                Directory.Delete(Dir, recursive: true);
                break;
        }
        // Leaves the log to the dispose alone, so that Assert.Single below proves the loss is told
        // in exactly one line.
        _log.Clear();
        // Nothing new to write: the quit alone must still notice and save what is held.
        s.Dispose();

        var line = Assert.Single(_log);
        Assert.Contains(how == Gone.Replaced ? "was replaced while the game was running" : "was removed while the game was running", line);
        Assert.Contains("everything the game holds is written to a new file", line);
        var file = FileValues();
        Assert.Equal("1000", file["Score"]);
        Assert.Equal("2", file["levels"]);
        // The file that took the place must not be lost either: it is expected beside the new one
        // under a ".replaced-" name, byte for byte as it was.
        if (replacement != null)
            Assert.Equal(replacement, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, SqliteStore.FileName + ".replaced-*"))));
    }

    [Fact]
    public void A_file_removed_mid_play_is_said_once_and_later_writes_reach_the_new_file()
    {
        if (OperatingSystem.IsWindows()) return;
        using var s = SqliteStore.Open(Dir, _log.Add);
        s.SetInt("Score", 1000);
        Assert.True(s.Flush());
        File.Delete(StorePath);
        // Score was flushed into the file that is now deleted and is not set again, so it can
        // reach the new file only if the flush writes everything held and not just the changed
        // key.
        s.SetInt("Seconds", 5);
        Assert.True(s.Flush());
        // This second flush finds the new file in place, so it must save without repeating the
        // message.
        s.SetInt("Seconds", 6);
        Assert.True(s.Flush());
        Assert.Single(_log, l => l.Contains("was removed"));
        Assert.True(File.Exists(StorePath));
        // The folder has to be released before FileValues opens it. The using declaration disposes
        // the store again at the end of the method, so a second Dispose must be harmless.
        s.Dispose();
        var file = FileValues();
        Assert.Equal("1000", file["Score"]);
        Assert.Equal("6", file["Seconds"]);
    }

    public enum NotAFolder { IsAFile, FileOnTheWay, DanglingLink, LinkLoop }

    /// <summary>
    /// The expected texts carry {dir} and {root} because this member is static and cannot see the
    /// instance's _root; the test fills them in.
    /// </summary>
    public static TheoryData<NotAFolder, string> NotFolders() => new()
    {
        { NotAFolder.IsAFile, "the data folder '{dir}' is a file, not a folder" },
        { NotAFolder.FileOnTheWay, "'{root}/file', on the way to the data folder '{root}/file/data', is a file, not a folder" },
        { NotAFolder.DanglingLink, "the data folder '{dir}' is a symbolic link to '{root}/nowhere', which does not exist" },
        { NotAFolder.LinkLoop, "the data folder '{dir}' is a symbolic link that leads round in a loop" },
    };

    [Theory]
    [MemberData(nameof(NotFolders))]
    public void A_data_folder_that_is_not_a_folder_is_named_for_what_it_is_and_nothing_is_made(NotAFolder kind, string told)
    {
        // Creates the root but not Dir, leaving that name free for the file or link of the case.
        Directory.CreateDirectory(_root);
        string dir = Dir;
        switch (kind)
        {
            case NotAFolder.IsAFile: File.WriteAllText(Dir, "notes"); break;
            case NotAFolder.FileOnTheWay: File.WriteAllText(Path.Combine(_root, "file"), "notes"); dir = Path.Combine(_root, "file", "data"); break;
            case NotAFolder.DanglingLink: File.CreateSymbolicLink(Dir, Path.Combine(_root, "nowhere")); break;
            // A link whose target is its own path can never be resolved to a folder.
            case NotAFolder.LinkLoop: File.CreateSymbolicLink(Dir, Dir); break;
        }
        // Sorted because the order of directory entries is not guaranteed. The same listing is
        // taken after the open, so a folder, database or lock file left in the root would show as
        // a difference.
        var before = Directory.GetFileSystemEntries(_root).Order().ToArray();
        using var s = SqliteStore.Open(dir, _log.Add);
        Assert.False(s.IsPersistent);
        var line = Assert.Single(_log);
        Assert.Contains(told.Replace("{dir}", dir).Replace("{root}", _root), line);
        Assert.DoesNotContain("already exists", line);
        Assert.Contains("starts with empty progress", line);
        Assert.Equal(before, Directory.GetFileSystemEntries(_root).Order().ToArray());
    }

    [Fact]
    public void A_full_disk_with_no_store_yet_says_so_and_leaves_no_empty_file()
    {
        // A table needs a page of its own besides the first page of the database, so a limit of
        // one page makes creating the store fail as a full disk would.
        using var s = SqliteStore.Open(Dir, _log.Add, new SqliteStoreOptions { MaxPageCount = 1 });
        var line = Assert.Single(_log);
        Assert.Contains("there is no room on the disk for a new progress file", line);
        Assert.Contains("starts with empty progress", line);
        Assert.DoesNotContain("read from it", line);
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void A_hundred_thousand_unreadable_rows_are_told_in_a_few_lines()
    {
        Directory.CreateDirectory(Dir);
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The rows are marked as numbers but hold 2.5, which an INTEGER column keeps as a real
            // value because it cannot be converted without loss. The good Score row is inserted
            // last, so loading must carry on past all the bad ones.
            cmd.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, is_text INTEGER NOT NULL, int_value INTEGER, text_value TEXT); " +
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 100000) " +
                "INSERT INTO kv SELECT 'Bad' || i, 0, 2.5, NULL FROM n; INSERT INTO kv VALUES ('Score', 0, 3000, NULL)";
            cmd.ExecuteNonQuery();
        }
        using var s = SqliteStore.Open(Dir, _log.Add);
        Assert.Equal(3000, s.GetInt("Score"));
        // SkippedRowsShown rows get a line each and one more line sums up the rest: 100000 bad
        // rows less the 99995 summed up leaves 5 shown, so 6 lines in all.
        Assert.Equal(SqliteStore.SkippedRowsShown + 1, _log.Count);
        Assert.Contains("skipped 99995 more rows", _log[^1]);
        Assert.Contains("(100000 in all)", _log[^1]);
    }

    [Fact]
    public void Paths_in_store_messages_have_their_control_and_direction_characters_escaped()
    {
        var dir = Path.Combine(_root, "a\u202Eb\u001b[2Jc");
        Directory.CreateDirectory(_root);
        File.WriteAllText(dir, "a file in the way");
        using var s = SqliteStore.Open(dir, _log.Add);
        var line = Assert.Single(_log);
        Assert.Contains("a\\u202eb\\x1b[2Jc", line);
        Assert.DoesNotContain('\u202E', line);
        Assert.DoesNotContain('\u001b', line);
    }

    [Fact]
    public void A_run_without_a_home_folder_says_where_progress_would_be_kept_and_keeps_it_in_memory()
    {
        var s = SqliteStore.WithoutFolder(CommandLine.NoHomeFolder, _log.Add);
        Assert.False(s.IsPersistent);
        Assert.Contains("$XDG_DATA_HOME/furrow, else $HOME/.local/share/furrow", Assert.Single(_log));
        Assert.Contains("--data-dir", _log[0]);
        s.SetInt("Score", 1000);
        s.Dispose();
        Assert.Contains("progress not saved (there is no home folder to keep it in): Score = 1000", _log[^1]);
    }

    [Fact]
    public void The_state_dump_holds_any_stored_text_cutting_the_longest_and_saying_so()
    {
        var store = new MemoryStore();
        // The text is 1000 characters over the limit, so the dump must cut it to MaxDumpedText and
        // give the full length in a note.
        store.SetString("Huge", new string('x', HostSession.MaxDumpedText + 1000));
        // Half a surrogate pair has no UTF-8 form, so it can only be written as the replacement
        // character U+FFFD, and a note has to say so.
        store.SetString("Broken", "a\uD800b");
        store.SetString("Plain\u202E", "Ranger");
        store.SetInt("Score", 3000);
        var w = new TestWorld(store: store);
        // The folder "deep" does not exist yet, so WriteState has to create it.
        var path = Path.Combine(_root, "deep", "state.json");
        HostSession.WriteState(w.Rt, path);
        w.Rt.Dispose();

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var stored = doc.RootElement.GetProperty("store");
        Assert.Equal(HostSession.MaxDumpedText, stored.GetProperty("Huge").GetString()!.Length);
        Assert.Equal("a\uFFFDb", stored.GetProperty("Broken").GetString());
        Assert.Equal("Ranger", stored.GetProperty("Plain\u202E").GetString());
        Assert.Equal(3000, stored.GetProperty("Score").GetInt32());
        var notes = doc.RootElement.GetProperty("notes").EnumerateArray().Select(n => n.GetString()!).ToList();
        Assert.Contains(notes, n => n.Contains("'Huge'") && n.Contains($"{HostSession.MaxDumpedText + 1000} characters long"));
        Assert.Contains(notes, n => n.Contains("'Broken'") && n.Contains("U+FFFD"));
        // Values written unchanged earn no note, not even the one whose key holds a direction
        // character.
        Assert.Equal(2, notes.Count);
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "deep"), "*.tmp-*"));
    }
}
