/*
 * Plays text scripts against a small two-scene game and checks the exit code, the message and the
 * state left behind. Run builds the game with Game, puts it and a ScriptRunner into a HostSession
 * and lets HeadlessHost play it at 60 frames per second. Exit code 0 means the script held, 1 that
 * an expectation or click failed, 2 that game code threw or the state could not be written. Other
 * tests stop earlier, at the UsageException for a bad script line or option, or write the state
 * dump directly and read it back as JSON.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.Hosting;

public class ScriptRunnerTests
{
    /// <summary>
    /// The game code that the scripts act on. Buttons and the send command reach these methods by
    /// name as text, so a rename breaks the strings in Game and in the scripts without breaking the
    /// build.
    /// </summary>
    private sealed class Shop : Component
    {
        public void Buy() => Store.SetInt("Score", Store.GetInt("Score") - 1000);
        public void Open() => Scenes.Load(1);
        public void Grant(int n) => Store.SetInt("Score", n);
        public void Explode() => throw new NullReferenceException("no tractor");
    }

    private static Runtime Game()
    {
        // A new memory store per game keeps one test's Score out of the next; the
        // failed-expectation test relies on the key being absent.
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        rt.Scenes.Register(0, "menu", r =>
        {
            var canvas = r.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var shop = canvas.AddComponent<Shop>();
            var b = r.CreateObject("Buy", canvas.Transform);
            b.AddComponent<UiRect>().Size = new Vector2(100, 40);
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick.AddPersistent(shop, "Buy");
            var label = r.CreateObject("Title", canvas.Transform);
            label.AddComponent<UiRect>();
            label.AddComponent<TextLabel>().Text = "Shop";
            var go = r.CreateObject("Go", canvas.Transform);
            var gr = go.AddComponent<UiRect>(); gr.Anchor = new Vector2(0, 0); gr.Pivot = Vector2.Zero; gr.Size = new Vector2(50, 50);
            go.AddComponent<Image>();
            go.AddComponent<Button>().OnClick.AddPersistent(shop, "Open");
        });
        rt.Scenes.Register(1, "next", r => r.CreateObject("Next"));
        // Scene 0 is loaded at once so that its controls are there when the script starts.
        // Shop.Open uses Load instead, and the script that clicks it waits a frame before it
        // expects scene 1.
        rt.Scenes.LoadImmediately(0);
        return rt;
    }

    private static (int code, string? message, Runtime rt) Run(params string[] lines)
    {
        var rt = Game();
        var script = new ScriptRunner("t.txt", lines, 60, TextWriter.Null);
        var session = new HostSession(rt, script, null, null);
        int code;
        var err = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts it back even if
        // the run throws.
        Console.SetError(TextWriter.Null);
        try { code = HeadlessHost.Run(session, 60); }
        finally { Console.SetError(err); }
        // Failure takes precedence over Error; both must be null for a test to see a null message.
        return (code, script.Failure ?? script.Error, rt);
    }

    [Fact]
    public void A_script_plays_through_the_on_screen_controls_and_its_expectations_hold()
    {
        // Grant sets the score to 2500 and one click on Buy takes off 1000, which leaves the 1500
        // expected both by the script and after the run.
        var (code, message, rt) = Run(
            "# a comment",
            "send \"Canvas\" Grant 2500",
            "expect text \"Title\" \"Shop\"",
            "click \"Buy\"",
            "expect store Score 1500",
            "click \"Go\"",
            "wait 1",
            "expect scene 1",
            "expect active \"Next\"",
            "wait 0.5s");
        Assert.Null(message);
        Assert.Equal(0, code);
        Assert.Equal(1, rt.Scenes.CurrentIndex);
        Assert.Equal(1500, rt.Store.GetInt("Score"));
    }

    /// <summary>
    /// Seconds turn into frames at 60 per second: 0.5 s is 30, 0.01 s is 0.6 of a frame and takes a
    /// whole one, 4.05 s is 243. Since 4.05 has no exact binary form, rounding error must not add
    /// or drop a frame.
    /// </summary>
    [Theory]
    [InlineData("wait 0", 0)]
    [InlineData("wait 0s", 0)]
    [InlineData("wait 0.5s", 30)]
    [InlineData("wait 0.01s", 1)]
    [InlineData("wait 4.05s", 243)]
    public void A_wait_takes_its_frames_exactly(string line, long frames)
    {
        var (code, _, rt) = Run(line);
        Assert.Equal(0, code);
        Assert.Equal(1 + frames, rt.Time.FrameCount);   // the script starts after the first frame
    }

    [Fact]
    public void A_failed_expectation_stops_the_script_with_exit_code_1_and_names_the_line()
    {
        var (code, message, _) = Run("wait 2", "expect store Score 5");
        Assert.Equal(1, code);
        // Script lines count from 1, and the message shows the key in quotes although the script
        // wrote it bare.
        Assert.Equal("t.txt:2: expect store \"Score\" 5 failed: no such key", message);
    }

    [Fact]
    public void A_control_that_is_not_there_fails_the_click()
    {
        var (code, message, _) = Run("click \"Missing\"");
        Assert.Equal(1, code);
        Assert.Contains("no active object named \"Missing\"", message);
    }

    [Fact]
    public void A_fault_in_the_game_method_a_line_sends_to_ends_the_run_with_exit_code_2_naming_the_line()
    {
        // The last line would hold in scene 0, so exit code 2 can come only from the fault before
        // it.
        var (code, message, _) = Run("wait 1", "send \"Canvas\" Explode", "expect scene 0");
        Assert.Equal(2, code);
        Assert.Equal("t.txt:2: cannot run 'send \"Canvas\" Explode': NullReferenceException: no tractor", message);
    }

    [Fact]
    public void A_state_file_that_cannot_be_written_is_reported_with_exit_code_2()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"furrow-state-dir-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var session = new HostSession(Game(), null, 2, dir);   // a directory, not a file
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int code;
        // Delete is called without the recursive flag, so it throws if the run left anything
        // inside the directory.
        try { code = HeadlessHost.Run(session, 60); }
        finally { Console.SetError(err); Directory.Delete(dir); }
        Assert.Equal(2, code);
        Assert.Contains($"cannot write the state to '{dir}'", captured.ToString());
    }

    /// <summary>
    /// The pair A,B is here because .NET enum parsing accepts comma-separated names, so a plain
    /// parse would take it for a key.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "'wait' takes 1 argument(s), got 0")]
    [InlineData("wait x", "'x' is not a whole number")]
    [InlineData("click Buy", "must be in double quotes")]
    [InlineData("key down Hyperdrive", "unknown key 'Hyperdrive'")]
    [InlineData("key tap A,B", "unknown key 'A,B'")]
    [InlineData("wait 1e30s", "a wait lasts at most 1000000 s")]
    [InlineData("expect text \"A\" B", "must be in double quotes")]
    [InlineData("touch began 0 10", "'touch' takes 4 argument(s), got 3")]
    [InlineData("click \"Buy", "unclosed quote")]
    public void A_bad_line_is_refused_before_anything_runs_with_its_number_and_text(string line, string why)
    {
        // The valid first line makes the bad one number 2. The constructor itself throws, before a
        // game or session exists.
        var e = Assert.Throws<UsageException>(() => new ScriptRunner("s.txt", ["wait 1", line], 60));
        Assert.StartsWith($"s.txt:2: bad script line '{line}': ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData(new[] { "--frames", "-1" }, "--frames needs a whole number")]
    [InlineData(new[] { "--platform", "ios" }, "unknown platform 'ios'")]
    [InlineData(new[] { "--fps" }, "--fps needs a value")]
    [InlineData(new[] { "--wat" }, "unknown option '--wat'")]
    [InlineData(new[] { "--state-out", "" }, "--state-out needs a value, got an empty one")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a value, got an empty one")]
    public void A_bad_option_is_refused_with_a_clear_message(string[] args, string why)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void The_state_dump_holds_scene_time_store_and_log()
    {
        var rt = Game();
        rt.Store.SetInt("levels", 2);
        rt.Store.SetString("GunName", "Tractor");
        rt.Log.Info("hello");
        rt.Frame(1 / 60.0);
        var path = Path.Combine(Path.GetTempPath(), $"furrow-state-{Guid.NewGuid():N}.json");
        HostSession.WriteState(rt, path);
        // The text is read in full first, so the file can be deleted while the document is still
        // in use.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        File.Delete(path);
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal(1, root.GetProperty("frame").GetInt32());
        // GetInt32 throws on a JSON string, so this also requires integers to be written as
        // numbers.
        Assert.Equal(2, root.GetProperty("store").GetProperty("levels").GetInt32());
        Assert.Equal("Tractor", root.GetProperty("store").GetProperty("GunName").GetString());
        // The log may hold other lines, so the test searches for its own instead of counting.
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString() == "hello");
    }
}
