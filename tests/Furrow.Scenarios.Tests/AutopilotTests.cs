using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Game.Missions;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// The script bot on a bare farm (no trees, no roads, the yard far off to the north-east), the real tractor,
/// HUD and driver: driving round a bend with and without a trolley in tow, backing out of a dead end, walking
/// to the tractor, and running out of time. Each plays through the player's controls on both input paths.
/// </summary>
public class AutopilotTests
{
    public static TheoryData<string> Platforms() => new() { "desktop", "editor" };

    private const string PastTheBanner = "wait 90\nclick \"ObjectiveOk\"\nwait 10";

    private sealed class Course
    {
        public required Runtime Rt { get; init; }
        public SceneObject Obj(string name) => Rt.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no '{name}'");
        public SceneObject Tractor => Obj("Tractor");

        public (int Code, string? Message) Play(string script)
        {
            var runner = new ScriptRunner("bot.txt", script.Split('\n'), 60, TextWriter.Null);
            var session = new HostSession(Rt, runner, 60 * 240, null);
            using (ConsoleCapture.Begin(null, TextWriter.Null))
                return (HeadlessHost.Run(session, 60), runner.Failure ?? runner.Error);
        }

        public float Distance(string a, string b) =>
            Vector2.Distance(new Vector2(Obj(a).Transform.Position.X, Obj(a).Transform.Position.Z), new Vector2(Obj(b).Transform.Position.X, Obj(b).Transform.Position.Z));
    }

    /// <summary>A bare farm level with the tractor at the origin facing north, and what <paramref name="lay"/>
    /// puts down: marks (plain named objects) and walls.</summary>
    private static Course Build(string platform, Action<Runtime, Transform> lay, bool onFoot = false, int? controls = null)
    {
        var store = new MemoryStore();
        if (controls is { } scheme) store.SetInt("Controls", scheme);
        var rt = new Runtime(new RuntimeOptions { Store = store, ThrowOnError = true, Platform = PlatformIds.Parse(platform) });
        GameSetup.Install(rt);
        var free = LevelCatalogue.For(BuildIndex.FreeDrive);
        var record = free with
        {
            Map = FarmMaps.HomeFarm(3) with { Trees = 0, Roads = [], Tracks = [], Pond = null, Yard = new Vector3(60, 0, 120) },
            Pieces =
            [
                map =>
                {
                    var course = map.Runtime.CreateObject("Course");
                    lay(map.Runtime, course.Transform);
                    return course;
                },
            ],
            Mission = null,
            OnFoot = onFoot,
        };
        rt.Scenes.Register(BuildIndex.FreeDrive, "Bot course", r => LevelBuilder.Build(r, record));
        rt.Scenes.LoadImmediately(BuildIndex.FreeDrive);
        rt.Frame(1 / 60.0);
        return new Course { Rt = rt };
    }

    private static void Mark(Runtime rt, Transform parent, string name, float x, float z) =>
        rt.CreateObject(name, parent).Transform.Position = new Vector3(x, 0, z);

    private static void Wall(Runtime rt, Transform parent, float x0, float z0, float x1, float z1)
    {
        var w = rt.CreateObject("Wall", parent);
        w.Transform.Position = new Vector3((x0 + x1) / 2, 1.5f, (z0 + z1) / 2);
        w.AddComponent<BoxCollider>().Size = new Vector3(MathF.Max(0.5f, MathF.Abs(x1 - x0)), 3f, MathF.Max(0.5f, MathF.Abs(z1 - z0)));
    }

    /// <summary>Thirty metres north, then thirty east, with a block filling the inside of the bend so that
    /// no short cut exists.</summary>
    private static void Bend(Runtime rt, Transform t)
    {
        Mark(rt, t, "Bend", 0, 30);
        Mark(rt, t, "Goal", 30, 30);
        Wall(rt, t, 7, -5, 40, 23);
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_bot_drives_round_a_right_angle_bend_and_stops_within_two_metres(string platform)
    {
        var c = Build(platform, Bend);
        var (code, message) = c.Play(PastTheBanner + "\ndrive path \"Bend\" \"Goal\" within 40s\nwait 2");
        Assert.True(message == null, message);
        Assert.Equal(0, code);
        Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
        Assert.True(MathF.Abs(c.Tractor.GetComponent<Furrow.Engine.Vehicles.VehicleController>()!.ForwardSpeed) < 0.3f);
        Assert.True(c.Rt.Time.FrameCount < 60 * 25, $"took {c.Rt.Time.FrameCount} frames");
        // It let go of everything: no finger, key or mouse button left down.
        Assert.Equal(0, c.Rt.Input.TouchCount);
        Assert.False(c.Rt.Input.MouseButtonHeld);
    }

    /// <summary>With steering buttons chosen in the settings the wheel is off the screen: the bot holds the button
    /// of the way to turn instead, and still gets round and stops on the mark.</summary>
    [Theory]
    [InlineData("")]
    [InlineData(" as player")]
    public void With_steering_buttons_chosen_the_bot_steers_by_the_buttons_round_the_bend(string asPlayer)
    {
        var c = Build("desktop", Bend, controls: 0);
        Assert.False(c.Rt.PlayerControls!.TryGetWheel(out _, out _, out _));
        var (code, message) = c.Play(PastTheBanner + $"\ndrive path \"Bend\" \"Goal\" within 40s{asPlayer}\nwait 2");
        Assert.True(message == null, message);
        Assert.Equal(0, code);
        Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
        Assert.Equal(0, c.Rt.Input.TouchCount);
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_bot_tows_a_trolley_round_the_bend_and_stops_the_tractor_within_two_metres(string platform)
    {
        var c = Build(platform, Bend);
        var tractor = c.Tractor;
        var hitch = VehicleCatalogue.Tractor.Hitch;
        // A sled of a trolley on the hitch, joined by the game's own hitching.
        var trolley = c.Rt.CreateObject("Trolley");
        trolley.Transform.SetPositionAndRotation(tractor.Transform.TransformPoint(hitch + new Vector3(0, -0.2f, -1.6f)), tractor.Transform.Rotation);
        var body = trolley.AddComponent<RigidBody>();
        body.Mass = 700;
        var box = trolley.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.9f, 2.6f);
        box.Friction = 0.1f;
        var attach = c.Rt.CreateObject("attachPoint", tractor.Transform).AddComponent<AddJoint>();
        attach.Tractor = tractor;
        attach.trolley = body;
        attach.anchoPosition = hitch;
        attach.arrow = c.Obj("aerrow");
        attach.parking = c.Obj("Goal");
        attach.objective = c.Rt.CreateObject("TowObjective");
        c.Rt.Frame(1 / 60.0);
        attach.connectJoint();

        var (code, message) = c.Play(PastTheBanner + "\ndrive path \"Bend\" \"Goal\" within 50s");
        Assert.True(message == null, message);
        Assert.Equal(0, code);
        Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
        // The trolley came along behind.
        Assert.True(c.Distance("Trolley", "Tractor") < 5f, $"the trolley is {c.Distance("Trolley", "Tractor")} m from the tractor");
        Assert.True(c.Distance("Trolley", "Goal") < 7f);
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_bot_backs_out_of_a_dead_end_to_reach_a_target_behind_it(string platform)
    {
        // A walled lane just wider than the tractor, closed five metres ahead of its nose; the goal is out
        // behind and off to the east.
        var c = Build(platform, (rt, t) =>
        {
            Wall(rt, t, -2.6f, -4, -2.6f, 8);
            Wall(rt, t, 2.6f, -4, 2.6f, 8);
            Wall(rt, t, -2.6f, 8, 2.6f, 8);
            Mark(rt, t, "Goal", 14, -24);
        });
        var (code, message) = c.Play(PastTheBanner + "\ndrive to \"Goal\" within 60s");
        Assert.True(message == null, message);
        Assert.Equal(0, code);
        Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
    }

    [Theory]
    [InlineData("desktop", 3f, 1f)]
    [InlineData("editor", 3f, 1f)]
    [InlineData("desktop", -2.5f, -1.5f)]
    [InlineData("desktop", 2f, 3.5f)]
    public void The_bot_backs_and_fills_to_reach_a_target_too_close_beside_it_for_any_forward_arc(string platform, float x, float z)
    {
        // Each mark lies inside the circle the tractor drives at full lock, so driving on round it never gets
        // there: it has to back up and come at it again.
        var c = Build(platform, (rt, t) => Mark(rt, t, "Goal", x, z));
        var (code, message) = c.Play(PastTheBanner + "\ndrive to \"Goal\" within 30s");
        Assert.True(message == null, message);
        Assert.Equal(0, code);
        Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_bot_walks_the_driver_round_to_the_tractor_and_he_gets_in(string platform)
    {
        // The farmer starts by the tractor's left rear wheel; first he walks off to a mark twelve metres
        // behind, then back to the tractor, close enough for the get-in button.
        var c = Build(platform, (rt, t) => Mark(rt, t, "Gate", -8, -12), onFoot: true);
        var (code, message) = c.Play(PastTheBanner + """

            walk to "Gate" within 30s
            expect near "Farmer" "Gate" 1.6
            walk to "Tractor" within 30s
            wait until active "RideButton" within 1s
            click "RideButton"
            wait 5
            expect inactive "Farmer"
            """);
        Assert.True(message == null, message);
        Assert.Equal(0, code);
        Assert.Equal(c.Tractor, c.Rt.PlayerControls!.DrivenVehicle);
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void A_target_out_of_reach_in_time_fails_with_exit_code_1_saying_how_far_the_bot_got(string platform)
    {
        var c = Build(platform, Bend);
        var (code, message) = c.Play(PastTheBanner + "\ndrive path \"Bend\" \"Goal\" within 6s");
        Assert.Equal(1, code);
        Assert.Matches(@"^bot\.txt:4: drive path ""Bend"" ""Goal"" within 6s failed: (still [0-9.]+ m from ""Bend""|reached ""Bend"" \(1 of 2\), then still [0-9.]+ m from ""Goal"") when the time was up$", message);
        // It let go of the controls when it gave up.
        for (int finger = 0; finger < 1100; finger++) Assert.False(c.Rt.Input.Device.IsTouching(finger));
        Assert.False(c.Rt.Input.Device.IsKeyHeld(Furrow.Engine.Input.KeyCode.RightArrow) || c.Rt.Input.Device.IsKeyHeld(Furrow.Engine.Input.KeyCode.LeftArrow));
        Assert.False(c.Rt.Input.Device.IsMouseHeld);
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void A_walk_out_of_reach_in_time_fails_with_exit_code_1_saying_how_far_he_got(string platform)
    {
        var c = Build(platform, (rt, t) => Mark(rt, t, "Gate", -8, -40), onFoot: true);
        var (code, message) = c.Play(PastTheBanner + "\nwalk to \"Gate\" within 3s");
        Assert.Equal(1, code);
        Assert.Matches(@"^bot\.txt:4: walk to ""Gate"" within 3s failed: still [0-9.]+ m from ""Gate"" when the time was up$", message);
        // He walked some of the way, and the stick was let go.
        Assert.True(c.Distance("Farmer", "Gate") < 38f, $"{c.Distance("Farmer", "Gate")} m from the gate");
        for (int finger = 0; finger < 1100; finger++) Assert.False(c.Rt.Input.Device.IsTouching(finger));
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void As_a_player_the_bot_changes_what_it_holds_at_most_four_times_a_second_and_still_gets_round_the_bend(string platform)
    {
        var c = Build(platform, Bend);
        var runner = new ScriptRunner("bot.txt", (PastTheBanner + "\ndrive path \"Bend\" \"Goal\" within 60s as player").Split('\n'), 60, TextWriter.Null);
        var dev = c.Rt.Input.Device;
        // What a player's hands hold: on the editor path keys and the mouse button; on the touch path the
        // keys become fingers, so whether each of the bot's fingers is down.
        string Held()
        {
            var keys = $"{dev.IsKeyHeld(Furrow.Engine.Input.KeyCode.LeftArrow)}{dev.IsKeyHeld(Furrow.Engine.Input.KeyCode.RightArrow)}{dev.IsMouseHeld}";
            for (int finger = 1000; finger < 1032; finger++) keys += dev.IsTouching(finger) ? "1" : "0";
            return keys;
        }
        var changes = new List<long>();
        string last = Held();
        while (runner.BeforeFrame(c.Rt))
        {
            string now = Held();
            if (now != last) changes.Add(c.Rt.Time.FrameCount);
            last = now;
            c.Rt.Frame(1 / 60.0);
            runner.AfterFrame();
        }
        Assert.True(runner.Failure == null && runner.Error == null, runner.Failure ?? runner.Error);
        Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
        Assert.True(changes.Count > 4, "it hardly touched the controls");
        // The last change is the letting go at the end, which is no decision.
        for (int i = 1; i < changes.Count - 1; i++)
            Assert.True(changes[i] - changes[i - 1] >= 15, $"changes at frames {changes[i - 1]} and {changes[i]}");
    }

    /// <summary>A novice decides twice a second: whatever its keys hold changes only at a decision or at the end
    /// of a steering tap a fixed time after one.</summary>
    [Theory]
    [MemberData(nameof(Platforms))]
    public void As_a_novice_the_bot_changes_what_it_holds_only_twice_a_second_and_in_taps(string platform)
    {
        var c = Build(platform, Bend);
        var runner = new ScriptRunner("bot.txt", (PastTheBanner + "\ndrive path \"Bend\" \"Goal\" within 60s as novice").Split('\n'), 60, TextWriter.Null);
        var dev = c.Rt.Input.Device;
        string Held()
        {
            var keys = $"{dev.IsKeyHeld(Furrow.Engine.Input.KeyCode.LeftArrow)}{dev.IsKeyHeld(Furrow.Engine.Input.KeyCode.RightArrow)}{dev.IsMouseHeld}";
            for (int finger = 1000; finger < 1032; finger++) keys += dev.IsTouching(finger) ? "1" : "0";
            return keys;
        }
        var changes = new List<long>();
        string last = Held();
        while (runner.BeforeFrame(c.Rt))
        {
            string now = Held();
            if (now != last) changes.Add(c.Rt.Time.FrameCount);
            last = now;
            c.Rt.Frame(1 / 60.0);
            runner.AfterFrame();
        }
        Assert.True(runner.Failure == null && runner.Error == null, runner.Failure ?? runner.Error);
        Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
        Assert.True(changes.Count > 4, "it hardly touched the controls");
        // The last change is the letting go at the end, which is no decision.
        var phases = changes.Take(changes.Count - 1).Select(f => (f - changes[0]) % 30).Distinct().Order().ToList();
        Assert.True(phases.All(p => p is 0 or 9), $"changes {string.Join(",", phases)} frames after a decision");
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void As_a_player_the_bot_walks_to_the_tractor(string platform)
    {
        var c = Build(platform, (rt, t) => Mark(rt, t, "Gate", -8, -12), onFoot: true);
        var (code, message) = c.Play(PastTheBanner + "\nwalk to \"Gate\" within 30s as player\nwalk to \"Tractor\" within 30s as player\nwait until active \"RideButton\" within 1s");
        Assert.True(message == null, message);
        Assert.Equal(0, code);
    }

    /// <summary>Moves the guidance arrow on from one mark to the next once the tractor comes near, as a
    /// mission moves it from strip to strip.</summary>
    private sealed class ArrowRelay : Component
    {
        public Transform? tractor;
        public ArrowLook? arrow;
        public Transform[] marks = [];
        private int _at;

        protected override void Update()
        {
            if (arrow == null || tractor == null || _at >= marks.Length) return;
            arrow.target = marks[_at];
            var d = tractor.Position - marks[_at].Position;
            if (d.X * d.X + d.Z * d.Z < 6f * 6f && _at < marks.Length - 1) _at++;
        }
    }

    private static void Relay(Course c, params string[] marks)
    {
        var relay = c.Rt.CreateObject("Relay").AddComponent<ArrowRelay>();
        relay.tractor = c.Tractor.Transform;
        relay.arrow = c.Obj("aerrow").GetComponent<ArrowLook>();
        relay.marks = marks.Select(m => c.Obj(m).Transform).ToArray();
    }

    private static void TwoMarks(Runtime rt, Transform t)
    {
        Mark(rt, t, "Gate", 0, 35);
        Mark(rt, t, "Field", 25, 55);
    }

    /// <summary>Following the arrow, the bot goes where it points, after it when it moves on, and is done
    /// standing at the last place it shows; with a condition it stops the moment that holds.</summary>
    [Theory]
    [InlineData("follow arrow within 60s", "Field")]
    [InlineData("follow arrow within 60s as player", "Field")]
    [InlineData("follow arrow within 90s as novice", "Field")]
    [InlineData("follow arrow until near \"Tractor\" \"Gate\" 8 within 60s as novice", "Gate")]
    public void Following_the_arrow_drives_where_it_points_until_it_stays_put_or_the_condition_holds(string line, string endsAt)
    {
        var c = Build("desktop", TwoMarks);
        Relay(c, "Gate", "Field");
        var (code, message) = c.Play(PastTheBanner + "\nseed 4\n" + line + "\nwait 2");
        Assert.True(message == null, message);
        Assert.Equal(0, code);
        Assert.True(c.Distance("Tractor", endsAt) <= (endsAt == "Gate" ? 8f : 2f), $"{c.Distance("Tractor", endsAt)} m from {endsAt}");
        Assert.Equal(0, c.Rt.Input.TouchCount);
    }

    [Fact]
    public void On_foot_the_arrow_leads_the_driver_to_the_vehicle_and_a_lost_arrow_is_named_at_the_deadline()
    {
        var c = Build("desktop", (rt, t) => Mark(rt, t, "Gate", -8, -12), onFoot: true);
        var (code, message) = c.Play(PastTheBanner + "\nwalk to \"Gate\" within 30s\nfollow arrow within 30s as novice\nwait until active \"RideButton\" within 1s");
        Assert.True(message == null, message);
        Assert.Equal(0, code);

        c = Build("desktop", Bend);
        c.Obj("aerrow").GetComponent<ArrowLook>()!.target = null;
        (code, message) = c.Play(PastTheBanner + "\nfollow arrow within 2s");
        Assert.Equal(1, code);
        Assert.Equal("bot.txt:4: follow arrow within 2s failed: the arrow pointed nowhere when the time was up", message);

        c = Build("desktop", Bend);
        c.Obj("aerrow").GetComponent<ArrowLook>()!.target = c.Obj("Goal").Transform;
        (code, message) = c.Play(PastTheBanner + "\nfollow arrow until inactive \"Goal\" within 2s as novice");
        Assert.Equal(1, code);
        Assert.Matches(@"^bot\.txt:4: follow arrow until inactive ""Goal"" within 2s as novice failed: inactive ""Goal"": it is active, still [0-9.]+ m from the arrow's target when the time was up$", message);
    }

    /// <summary>A novice is a measuring tool: one seed plays the same run every time, another seed another run,
    /// and either still gets round the bend, later than the sure-handed bot.</summary>
    [Fact]
    public void A_novice_plays_the_same_run_for_a_seed_and_another_for_another_seed()
    {
        (Vector3 At, long Frames) Drive(int seed)
        {
            var c = Build("desktop", Bend);
            var (code, message) = c.Play(PastTheBanner + $"\nseed {seed}\ndrive path \"Bend\" \"Goal\" within 60s as novice");
            Assert.True(message == null, message);
            Assert.Equal(0, code);
            Assert.True(c.Distance("Tractor", "Goal") <= 2f, $"{c.Distance("Tractor", "Goal")} m from the goal");
            return (c.Tractor.Transform.Position, c.Rt.Time.FrameCount);
        }
        var one = Drive(1);
        Assert.Equal(one, Drive(1));
        var two = Drive(2);
        Assert.NotEqual(one, two);
    }

    [Fact]
    public void A_bot_line_names_what_is_missing()
    {
        var c = Build("desktop", Bend, onFoot: true);
        Assert.Equal("bot.txt:4: drive to \"Goal\" failed: nobody is driving a vehicle (get in first)", c.Play(PastTheBanner + "\ndrive to \"Goal\"").Message);
        c = Build("desktop", Bend);
        Assert.Equal("bot.txt:4: walk to \"Goal\" failed: nobody is walking (the driver is in a vehicle, or the level has none)", c.Play(PastTheBanner + "\nwalk to \"Goal\"").Message);
        Assert.Equal("bot.txt:1: drive to \"Nowhere\" within 5s failed: no object named \"Nowhere\"", c.Play("drive to \"Nowhere\" within 5s").Message);
    }
}
