using System.Diagnostics;
using System.Text.Json;
using Furrow.Engine.Storage;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// Two real processes of the game on one data folder: the first keeps the folder, the second is told and
/// saves nothing, so nothing the first won or bought is overwritten; and a copy killed outright leaves no lock
/// behind.
/// </summary>
public sealed class TwoCopiesTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("furrow-two-");

    public void Dispose()
    {
        try { _dir.Delete(recursive: true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir.FullName, "data");

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "furrow.dll"));
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static string DotnetHost() =>
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    private static string Script(string name) => Path.Combine(ScriptTests.ScriptsDirectory, name);

    /// <summary>Waits until the first copy holds the folder (its store is open), failing if it ended first.</summary>
    private void WaitForHolder(Process first)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(DataDir, SqliteStore.FileName)) || !File.Exists(Path.Combine(DataDir, SqliteStore.LockFileName)))
        {
            if (first.HasExited) Assert.Fail("the first copy ended before it took the folder: " + first.StandardError.ReadToEnd());
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the first copy never took the folder");
            Thread.Sleep(20);
        }
    }

    private Dictionary<string, string> FileValues()
    {
        using var store = SqliteStore.Open(DataDir);
        Assert.True(store.IsPersistent);
        return store.Entries.ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
    }

    [Fact]
    public async Task A_second_copy_is_told_and_every_win_and_purchase_of_the_first_stays_in_the_file()
    {
        var stateOut = Path.Combine(_dir.FullName, "first.json");
        // The first copy wins levels 1 to 3, buys the red tractor and wins level 1 again with it.
        using var first = Start("--script", Script("shop-buy-and-drive.txt"), "--state-out", stateOut);
        var firstErr = first.StandardError.ReadToEndAsync();
        WaitForHolder(first);
        // The second starts while the first plays, and wins level 1 itself.
        using var second = Start("--script", Script("plough-level.txt"));
        var secondErr = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(60_000));
        Assert.True(first.WaitForExit(120_000));
        string firstSaid = await firstErr, secondSaid = await secondErr;
        Assert.True(first.ExitCode == 0, firstSaid);

        Assert.Contains(SqliteStore.AlreadyRunning, secondSaid);
        Assert.Contains("saves nothing", secondSaid);
        Assert.DoesNotContain(SqliteStore.AlreadyRunning, firstSaid);
        Assert.Equal(0, second.ExitCode);

        // The file holds exactly what the first copy held when it quit.
        using var dump = JsonDocument.Parse(File.ReadAllText(stateOut));
        var held = dump.RootElement.GetProperty("store").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
        var file = FileValues();
        Assert.Equal(held.OrderBy(kv => kv.Key), file.OrderBy(kv => kv.Key));
        Assert.Equal("1", file["Car1"]);
        Assert.Equal("4", file["levels"]);
        Assert.Equal("Ranger", file["GunName"]);
    }

    [Fact]
    public void A_copy_killed_outright_leaves_the_folder_free_for_the_next()
    {
        using var first = Start("--frames", "100000000");
        WaitForHolder(first);
        first.Kill();
        first.WaitForExit();
        using var next = Start("--frames", "5");
        var err = next.StandardError.ReadToEnd();
        Assert.True(next.WaitForExit(30_000));
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain(SqliteStore.AlreadyRunning, err);
        Assert.DoesNotContain("not saved", err);
    }
}
