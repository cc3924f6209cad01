/*
 * Exercises the headless host from script text to exit code: how script lines are parsed and
 * refused, how they drive a running game, and what the state dump holds. Run and RunIn join the
 * parts: they give a Runtime from Game and a ScriptRunner to a HostSession, let HeadlessHost play
 * it at 60 frames a second, and return the code, the message and the runtime. Exit code 0 means
 * the script went through, 1 that an expectation or a control was not met, and 2 that something
 * broke while running. Bad syntax gets no exit code here, since the ScriptRunner constructor
 * throws a UsageException before a session exists.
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
    /// The game methods that the menu's buttons and the send lines call. They change only the store
    /// and the scene, so a test can see their effect from outside.
    /// </summary>
    private sealed class Shop : Component
    {
        public void Buy() => Store.SetInt("Score", Store.GetInt("Score") - 1000);
        public void Open() => Scenes.Load(1);
        public void Grant(int n) => Store.SetInt("Score", n);
        public void Explode() => throw new NullReferenceException("no tractor");
    }

    /// <summary>Rolls one metre along +X every frame.</summary>
    private sealed class Roller : Component
    {
        /// <summary>
        /// The step ignores the frame time, so the cart's x equals the number of updates it has
        /// had. The near tests below count frames by it.
        /// </summary>
        protected internal override void Update() => Transform.Position += new Vector3(1, 0, 0);
    }

    /// <summary>
    /// Builds a fresh game with its own in-memory store, so no keys carry over between tests, and
    /// with scene 0 already up before the first frame. Tests that need the yard load scene 2 over
    /// it.
    /// </summary>
    private static Runtime Game()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        rt.Scenes.Register(0, "menu", r =>
        {
            var canvas = r.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The shop sits on the Canvas object itself, which is why the scripts reach its
            // methods with send "Canvas".
            var shop = canvas.AddComponent<Shop>();
            var b = r.CreateObject("Buy", canvas.Transform);
            b.AddComponent<UiRect>().Size = new Vector2(100, 40);
            b.AddComponent<Image>();
            // The method is bound by its name as a string, so renaming Buy or Open means changing
            // these bindings too.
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
        rt.Scenes.Register(2, "yard", r =>
        {
            r.CreateObject("Cart").AddComponent<Roller>();
            r.CreateObject("Post").Transform.Position = new Vector3(10, 0, 0);
            var truck = r.CreateObject("Truck");
            // The truck stands off the cart's path with a yaw of a quarter turn, which the state
            // dump must report as a heading of 90.
            truck.Transform.SetPositionAndRotation(new Vector3(3, 0, -4), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0));
            truck.AddComponent<Furrow.Engine.Vehicles.VehicleController>();
        });
        rt.Scenes.LoadImmediately(0);
        return rt;
    }

    private static (int code, string? message, Runtime rt) Run(params string[] lines) => RunIn(Game(), lines);

    /// <summary>
    /// Plays the lines in a game the caller has prepared. The script is named t.txt and counts its
    /// lines from 1, which is where the "t.txt:2" in the expected messages comes from.
    /// </summary>
    private static (int code, string? message, Runtime rt) RunIn(Runtime rt, params string[] lines)
    {
        var script = new ScriptRunner("t.txt", lines, 60, TextWriter.Null);
        var session = new HostSession(rt, script, null, null);
        int code;
        // Console output is captured and dropped for the length of the run, so it does not mix
        // with the test output.
        using (ConsoleCapture.Begin(null, TextWriter.Null))
            code = HeadlessHost.Run(session, 60);
        // Failure comes first, then Error; null means that neither was set.
        return (code, script.Failure ?? script.Error, rt);
    }

    [Fact]
    public void A_script_plays_through_the_on_screen_controls_and_its_expectations_hold()
    {
        // Grant sets the score to 2500 and one click on Buy takes 1000, leaving 1500. Go asks for
        // scene 1, and the wait lets a frame pass before the scene is checked. The closing wait
        // shows that the script keeps running after the menu and its shop are gone.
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
    /// At 60 frames a second 0.5 s is 30 frames, and 0.01 s, only 0.6 of a frame, takes a whole
    /// one. 4.05 s is 243 frames on paper, but 4.05 has no exact binary form, so that case catches
    /// a frame lost or gained by rounding.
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
        // The message quotes the key although the line did not: it is written back from the parsed
        // condition, not copied from the source. A key that was never set is reported as missing
        // rather than read as 0.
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
        // The last line would hold in scene 0, so the code 2 can only come from the exception
        // thrown by Explode, whose type and text must both reach the message.
        var (code, message, _) = Run("wait 1", "send \"Canvas\" Explode", "expect scene 0");
        Assert.Equal(2, code);
        Assert.Equal("t.txt:2: cannot run 'send \"Canvas\" Explode': NullReferenceException: no tractor", message);
    }

    [Fact]
    public void A_state_file_that_cannot_be_written_is_reported_with_exit_code_2()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"furrow-state-dir-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // With no script in the session, the code 2 has to come from writing the state at the end.
        var session = new HostSession(Game(), null, 2, dir);   // a directory, not a file
        var captured = new StringWriter();
        int code;
        try
        {
            using (ConsoleCapture.Begin(null, captured))
                code = HeadlessHost.Run(session, 60);
        }
        finally { Directory.Delete(dir); }
        // The directory was deleted without the recursive option, which would have thrown had the
        // host left anything inside it.
        Assert.Equal(2, code);
        Assert.Contains($"cannot write the state to '{dir}'", captured.ToString());
    }

    /// <summary>
    /// The cases cover unknown commands, wrong argument counts, missing quotes, unknown keys and
    /// misplaced bot clauses. "A,B" deserves its own case because .NET's enum parsing accepts a
    /// comma-separated list of names, and such a list must not pass as one key.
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
    [InlineData("drive to \"Post\" as expert", "as takes player or novice, not 'expert'")]
    [InlineData("drive to \"Post\" as novice within 5s", "'within' is not understood here")]
    [InlineData("follow arrow \"Post\"", "'Post' is not understood here (follow arrow [until CONDITION]")]
    [InlineData("follow arrow until within 5s", "until needs a condition")]
    [InlineData("follow arrow until store Score within 5s", "the condition is written store KEY VALUE")]
    [InlineData("follow arrow within 5s within 6s", "not understood here")]
    [InlineData("seed -1", "is not a whole number of at least 0")]
    [InlineData("seed 1 2", "'seed' takes 1 argument(s), got 2")]
    public void A_bad_line_is_refused_before_anything_runs_with_its_number_and_text(string line, string why)
    {
        // The bad line comes second, after a good one, so the 2 in the prefix proves that lines
        // are counted. No runtime exists here, which shows that the whole script is parsed in the
        // constructor.
        var e = Assert.Throws<UsageException>(() => new ScriptRunner("s.txt", ["wait 1", line], 60));
        Assert.StartsWith($"s.txt:2: bad script line '{line}': ", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>The bot lines read their targets, condition, deadline and hands in any of the written orders,
    /// and say them back the way a failure line quotes them.</summary>
    [Theory]
    [InlineData("drive to \"Post\" within 5s as novice", "drive to \"Post\" within 5s as novice")]
    [InlineData("drive path \"A\" \"B\" as player", "drive path \"A\" \"B\" as player")]
    [InlineData("walk to \"Post\" as novice", "walk to \"Post\" as novice")]
    [InlineData("follow arrow", "follow arrow")]
    [InlineData("follow arrow as novice within 30s", "follow arrow within 30s as novice")]
    [InlineData("follow arrow until store \"Score\" 1000 within 30s as player", "follow arrow until store \"Score\" 1000 within 30s as player")]
    [InlineData("follow arrow until active \"Dialog\" as novice", "follow arrow until active \"Dialog\" as novice")]
    public void Bot_lines_read_their_parts_and_say_them_back(string line, string written)
    {
        var tokens = ScriptText.Tokenize(line, out _);
        // A command name can be two words, such as "follow arrow"; used tells how many tokens the
        // name took, so that the arguments start after it.
        Assert.True(ScriptCommands.TryFind(tokens, out var command, out int used));
        var args = new ScriptArgs(tokens, used);
        // Following the arrow has its own grammar with an until clause. Of the others only "drive
        // path" takes several targets, so the rest are parsed as single.
        var order = command.Name == "follow arrow" ? Bot.ParseFollow(args) : Bot.Parse(command.Name, args, single: command.Name != "drive path");
        // Written uses a fixed order, with the deadline before the hands: "as novice within 30s"
        // comes back as "within 30s as novice".
        Assert.Equal(written, order.Written);
    }

    /// <summary>The seed a novice line plays with: the command line's over the script's own line, and a fresh
    /// stream for every novice line, the same one for the same seed.</summary>
    [Fact]
    public void The_command_line_seed_wins_over_the_script_line_and_each_novice_line_draws_its_own_stream()
    {
        var script = new ScriptRunner("s.txt", ["seed 7"], 60, TextWriter.Null);
        // The seed line has been parsed but not played, so the default of 1 still stands.
        Assert.Equal(1, script.Seed);
        script.SetSeed(7);
        Assert.Equal(7, script.Seed);
        ulong first = script.NextNoviceSeed(), second = script.NextNoviceSeed();
        Assert.NotEqual(first, second);
        // Setting the seed again restarts the sequence, so the next novice seed equals the first
        // one, not a third.
        script.SetSeed(7);
        Assert.Equal(first, script.NextNoviceSeed());
        // Once the override is set, the later SetSeed(7) no longer has any effect on Seed, and the
        // streams follow the override too.
        script.SeedOverride = 3;
        script.SetSeed(7);
        Assert.Equal(3, script.Seed);
        Assert.NotEqual(first, script.NextNoviceSeed());
        Assert.Equal(3, CommandLine.Parse(["--script", "s.txt", "--seed", "3"]).Seed);
        // The draws of one stream stay inside the error the novice model allows.
        var novice = new NoviceModel(first, 60);
        // The sideways error may fall to either side, while the overshoot runs from 0 upward only.
        for (int i = 0; i < 200; i++)
        {
            var (side, over) = novice.NextAim();
            Assert.InRange(side, -NoviceModel.SideError, NoviceModel.SideError);
            Assert.InRange(over, 0, NoviceModel.TurnOvershoot);
        }
        // At 60 frames a second these are a delay of 0.3 s and a decision twice a second.
        Assert.Equal(18, novice.DelayFrames);
        Assert.Equal(30, novice.DecideEvery);
    }

    /// <summary>The novice acts on what he saw a set time ago: the history hands back the pose that many frames
    /// old once it has filled, the oldest it holds before that, and starts afresh when cleared.</summary>
    [Fact]
    public void A_late_seeing_bot_gets_the_pose_of_its_delay_ago()
    {
        // The frame number is stored as the speed, so reading Speed from a returned pose tells
        // which frame it came from.
        static Pose At(int frame) => new(new Vector2(frame, 0), Vector2.UnitY, Vector2.UnitX, frame);
        var history = new PoseHistory(18);
        // Frames 0 to 18 give back frame 0, the oldest held; frame 19 gives 1, and the last, frame
        // 59, gives 41.
        for (int frame = 0; frame < 60; frame++)
            Assert.Equal(Math.Max(0, frame - 18), history.Seen(At(frame)).Speed);
        history.Clear();
        // After Clear there is nothing older to return, so frame 100 sees itself and no pose from
        // before the clear.
        Assert.Equal(100, history.Seen(At(100)).Speed);
    }

    /// <summary>
    /// The case with the seed "x" also names a script, so that the value is at fault and not the
    /// missing script, which the last case covers. Empty and blank values are refused alike.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "-1" }, "--frames needs a whole number")]
    [InlineData(new[] { "--platform", "ios" }, "unknown platform 'ios'")]
    [InlineData(new[] { "--fps" }, "--fps needs a value")]
    [InlineData(new[] { "--wat" }, "unknown option '--wat'")]
    [InlineData(new[] { "--state-out", "" }, "--state-out needs a value, got an empty one")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a value, got an empty one")]
    [InlineData(new[] { "--seed", "x", "--script", "s.txt" }, "--seed needs a whole number from 0 to")]
    [InlineData(new[] { "--seed", "3" }, "option --seed seeds a script's novice bot: give --script FILE too")]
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
        // The text is read whole before parsing, so the file can go at once and a failing assert
        // below leaves nothing behind.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        File.Delete(path);
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal(1, root.GetProperty("frame").GetInt32());
        // An integer key is dumped as a JSON number and a string key as a JSON string; the typed
        // getters throw if the kind is wrong.
        Assert.Equal(2, root.GetProperty("store").GetProperty("levels").GetInt32());
        Assert.Equal("Tractor", root.GetProperty("store").GetProperty("GunName").GetString());
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString() == "hello");
    }

    [Fact]
    public void Wait_until_goes_on_in_the_first_frame_its_condition_holds()
    {
        var rt = Game();
        rt.Scenes.LoadImmediately(2);
        // The cart starts at 0 and has moved once before the script starts; it is within 0.5 of the post
        // after its tenth move.
        var (code, message, _) = RunIn(rt, "wait until near \"Cart\" \"Post\" 0.5 within 1s", "expect near \"Post\" \"Cart\" 0");
        Assert.Null(message);
        Assert.Equal(0, code);
        // After nine frames the cart is at 9, still 1 away; after ten it stands on the post. The
        // expect line that follows demands a distance of 0, so it must run in that same frame,
        // before the cart moves on.
        Assert.Equal(10, rt.Time.FrameCount);
    }

    /// <summary>
    /// In the first case 0.1 s is 6 frames: the cart is at 1 when the script starts and at 7 at the
    /// deadline, 3.00 from the post. A deadline of 0 s still checks the condition once. The cart at
    /// (1, 0, 0) and the truck at (3, 0, -4) are the square root of 20 apart, 4.47.
    /// </summary>
    [Theory]
    [InlineData("wait until near \"Cart\" \"Post\" 0.5 within 0.1s", "t.txt:1: wait until near \"Cart\" \"Post\" 0.5 within 0.1s failed: they are 3.00 apart")]
    [InlineData("wait until store Score 7 within 0.05s", "t.txt:1: wait until store \"Score\" 7 within 0.05s failed: no such key")]
    [InlineData("wait until scene 0 within 0s", "t.txt:1: wait until scene 0 within 0s failed: scene is 2")]
    [InlineData("wait until active \"Gone\" within 0.02s", "t.txt:1: wait until active \"Gone\" within 0.02s failed: no object of that name")]
    [InlineData("wait until inactive \"Post\" within 0.02s", "t.txt:1: wait until inactive \"Post\" within 0.02s failed: it is active")]
    [InlineData("expect near \"Cart\" \"Truck\" 1", "t.txt:1: expect near \"Cart\" \"Truck\" 1 failed: they are 4.47 apart")]
    [InlineData("expect near \"Cart\" \"Nobody\" 1", "t.txt:1: expect near \"Cart\" \"Nobody\" 1 failed: no object named \"Nobody\"")]
    public void Wait_until_fails_at_its_deadline_naming_the_condition_and_what_it_last_saw(string line, string failure)
    {
        var rt = Game();
        rt.Scenes.LoadImmediately(2);
        var (code, message, _) = RunIn(rt, line);
        Assert.Equal(1, code);
        Assert.Equal(failure, message);
    }

    [Fact]
    public void Store_set_writes_as_the_game_does_and_load_brings_up_a_scene_as_the_scene_flow_does()
    {
        var rt = Game();
        // A stopped clock stands in for a paused game: the script must still run, and loading a
        // scene must set the scale back to 1, as checked below.
        rt.Time.TimeScale = 0;
        var (code, message, _) = RunIn(rt,
            "store set levels 4", "store set \"GunName\" \"Tractor 2\"", "load 1",
            "expect scene 1", "expect active \"Next\"", "expect store levels 4");
        Assert.Null(message);
        Assert.Equal(0, code);
        Assert.Equal(4, rt.Store.GetInt("levels"));
        Assert.Equal("Tractor 2", rt.Store.GetString("GunName"));
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.Equal("t.txt:1: cannot run 'load 9': no scene at build index 9", Run("load 9").message);
    }

    [Fact]
    public void The_state_dump_gives_each_vehicle_its_place_heading_and_speed()
    {
        var rt = Game();
        rt.Scenes.LoadImmediately(2);
        rt.Frame(1 / 60.0);
        var path = Path.Combine(Path.GetTempPath(), $"furrow-state-{Guid.NewGuid():N}.json");
        HostSession.WriteState(rt, path);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        File.Delete(path);
        // Single also proves that the cart and the post, which have no VehicleController, are left
        // out.
        var truck = Assert.Single(doc.RootElement.GetProperty("vehicles").EnumerateArray());
        Assert.Equal("Truck", truck.GetProperty("name").GetString());
        Assert.Equal([3.0, 0.0, -4.0], truck.GetProperty("position").EnumerateArray().Select(e => e.GetDouble()));
        // The heading is compared to three decimals because it is worked out from a rotation;
        // position and speed must be exact after the one frame.
        Assert.Equal(90.0, truck.GetProperty("heading").GetDouble(), 3);
        Assert.Equal(0.0, truck.GetProperty("speed").GetDouble());
        // The property must be present and null: GetProperty would throw if it were left out.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, doc.RootElement.GetProperty("driverOnFoot").ValueKind);
    }

    /// <summary>
    /// Quotes make a token text, so "10" in quotes is no number. The NUL case matters because
    /// .NET's own number parsing lets trailing NUL characters through. Times need their s, and
    /// control characters in a refused token are shown escaped.
    /// </summary>
    [Theory]
    [InlineData("wait 1\0", "'1\\0' is not a whole number")]
    [InlineData("wait \"10\"", "'10' is not a whole number")]
    [InlineData("wait 1.5", "'1.5' is not a whole number")]
    [InlineData("wait 0x10", "is not a whole number")]
    [InlineData("axis Horizontal 0.5\u0007", "'0.5\\x07' is not a number")]
    [InlineData("wait \"2s\"", "'2s' is not a whole number")]
    [InlineData("send \"Canvas\" Grant \"5\"", "'5' is not a whole number")]
    [InlineData("store set Score 1.0", "'1.0' is not a whole number")]
    [InlineData("wait until scene 1 within 3", "'3' is not a time in seconds")]
    [InlineData("wait until scene 1", "the deadline is missing")]
    [InlineData("expect near \"A\" \"B\" -1", "a distance cannot be negative")]
    [InlineData("expect hovering \"A\"", "unknown condition 'hovering'")]
    public void Numbers_and_conditions_are_read_strictly(string line, string why)
    {
        var e = Assert.Throws<UsageException>(() => new ScriptRunner("s.txt", [line], 60));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void An_error_quotes_a_long_line_short_with_its_control_characters_escaped()
    {
        // The line carries an escape character that could drive a terminal and is far over the
        // 4096 limit. The message must show the start of the line, say that more was cut, and stay
        // under 400 characters.
        var line = "click \"\u001b[31m" + new string('x', 100_000) + "\"\tjunk";
        var e = Assert.Throws<UsageException>(() => new ScriptRunner("s.txt", ["wait 1", line], 60));
        Assert.True(e.Message.Length < 400, $"{e.Message.Length} characters");
        Assert.DoesNotContain('\u001b', e.Message);
        Assert.Contains("click \"\\x1b[31mxxx", e.Message);
        Assert.Contains("more characters", e.Message);
        Assert.Contains("at most 4096", e.Message);

        // Carriage return and the control character 0x9b, which lies above the ASCII range, must
        // be escaped as well as the bell.
        var bell = Assert.Throws<UsageException>(() => new ScriptRunner("s.txt", ["jump\u0007 \r\u009b"], 60));
        Assert.Equal("s.txt:1: bad script line 'jump\\x07 \\r\\x9b': unknown command 'jump\\x07'", bell.Message);
    }

    /// <summary>
    /// The first value serves both as the file name and as the case that prepares it. "missing" has
    /// no case in the switch, so nothing is created for it.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "fifo", "is not a regular file (a pipe)" },
        { "/dev/zero", "is not a regular file (a character device)" },
        { "big", "is too large" },
        { "binary", "is not text (it holds NUL bytes)" },
        { "latin1", "is not text (it is not valid UTF-8)" },
        { "dir", "is a directory" },
        { "missing", "script file not found" },
        { "unreadable", "cannot read the script file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_a_script_is_refused_on_one_line(string which, string why)
    {
        if (OperatingSystem.IsWindows()) return;   // no pipes, devices or mode bits there
        var dir = Directory.CreateTempSubdirectory("furrow-script-file-").FullName;
        try
        {
            string path = which == "/dev/zero" ? which : Path.Combine(dir, which);
            switch (which)
            {
                // Opening a pipe that has no writer blocks, so the kind of file has to be checked
                // before it is read; otherwise this case would hang instead of failing.
                case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
                case "big":
                    // Setting the length gives a file one byte over the limit without writing its
                    // contents.
                    using (var f = File.Create(path)) f.SetLength(ScriptText.MaxFileBytes + 1);
                    break;
                case "binary": File.WriteAllBytes(path, [(byte)'w', (byte)'a', (byte)'i', (byte)'t', 32, (byte)'1', 0, 10]); break;
                // 0xE9 opens a three-byte sequence in UTF-8, but a line end follows, so the bytes
                // are invalid. They stand in a comment line, which shows that the encoding is
                // checked even where the text would be ignored.
                case "latin1": File.WriteAllBytes(path, [(byte)'#', 32, 0xE9, 10]); break;
                case "dir": Directory.CreateDirectory(path); break;
                case "unreadable":
                    File.WriteAllText(path, "wait 1\n");
                    File.SetUnixFileMode(path, UnixFileMode.None);
                    // Returning from inside the try still runs the finally, so the directory is
                    // removed here too.
                    if (Environment.UserName == "root") return;   // root reads it anyway
                    break;
            }
            var e = Assert.Throws<UsageException>(() => ScriptRunner.FromFile(path, 60));
            Assert.Contains(why, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_script_file_is_read_with_its_line_ends_and_byte_order_mark_taken_off()
    {
        var path = Path.Combine(Path.GetTempPath(), $"furrow-script-{Guid.NewGuid():N}.txt");
        // The bytes are a UTF-8 byte order mark and two lines ending in CR LF. A mark left on
        // would spoil the word wait, and a CR left on would spoil the 0, so an exit code of 0
        // shows that both were removed.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "wait 2\r\nexpect scene 0\r\n"u8]);
        try
        {
            var script = ScriptRunner.FromFile(path, 60);
            var session = new HostSession(Game(), script, null, null);
            Assert.Equal(0, HeadlessHost.Run(session, 60));
        }
        finally { File.Delete(path); }
    }
}
