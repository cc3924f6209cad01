using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;
using Furrow.Game.Traffic;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// The real scenes that carry traffic: the market run, the bus run, free drive and the three extra maps. Each is played
/// with nobody at the wheel, so only the traffic moves.
/// </summary>
public class TrafficMapTests
{
    private const float Dt = 1f / 60;

    /// <summary>Records every traffic car that sets off a trigger it is not meant to read.</summary>
    private sealed class TriggerWatch : Component
    {
        public List<string> Entered { get; } = [];

        protected override void OnTriggerEnter(Collider other)
        {
            var root = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
            if (root.GetComponent<TrafficCarController>() != null) Entered.Add($"{root.Name} entered {SceneObject.Name}");
        }
    }

    private static Runtime Load(int buildIndex)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Store.SetInt("levels", 20);
        rt.Scenes.LoadImmediately(buildIndex);
        rt.Frame(Dt);
        var runner = new ScriptRunner("test", ["wait 90", "click \"ObjectiveOk\"", "wait 10"], 60, TextWriter.Null);
        while (runner.BeforeFrame(rt))
        {
            rt.Frame(Dt);
            runner.AfterFrame();
        }
        Assert.Null(runner.Error);
        Assert.Null(runner.Failure);
        return rt;
    }

    private static List<TrafficCarController> Traffic(Runtime rt) =>
        rt.Objects.Select(o => o.GetComponent<TrafficCarController>()).OfType<TrafficCarController>().ToList();

    [Theory]
    [InlineData(6)]    // the market run
    [InlineData(7)]    // the bus run
    [InlineData(13)]   // the village
    [InlineData(14)]   // free drive: the farm and the market town
    [InlineData(15)]   // the hills
    [InlineData(16)]   // the river valley
    public void Traffic_drives_its_loops_without_setting_off_anything_that_reacts_to_a_collider(int buildIndex)
    {
        var rt = Load(buildIndex);
        var cars = Traffic(rt);
        Assert.True(cars.Count >= 6, $"scene {buildIndex} has {cars.Count} traffic vehicles");
        Assert.Contains(cars, c => c.isTruck);
        // Only the traffic's own marks (stop zones, the clear way past a junction, the queue markers) may see it.
        var watches = rt.Objects
            .Where(o => o.GetComponent<Collider>() is { IsTrigger: true } && !o.CompareTag("InnerCollider") && o.Name != "ClearWay")
            .Select(o => o.AddComponent<TriggerWatch>()).ToList();
        Assert.NotEmpty(watches);
        var start = cars.Select(c => c.SceneObject.Transform.Position).ToArray();

        // Two minutes: every route is lapped at least once in that time.
        var furthest = new float[cars.Count];
        for (int f = 0; f < 60 * 120; f++)
        {
            rt.Frame(Dt);
            for (int i = 0; i < cars.Count; i++)
                furthest[i] = MathF.Max(furthest[i], System.Numerics.Vector3.Distance(start[i], cars[i].SceneObject.Transform.Position));
        }

        Assert.Empty(watches.SelectMany(w => w.Entered));
        Assert.False(rt.Scenes.FindIncludingInactive("GameOverDialoge")!.ActiveSelf, $"scene {buildIndex} ended with nobody driving");
        for (int i = 0; i < cars.Count; i++)
            Assert.True(furthest[i] > 30, $"{cars[i].SceneObject.Name} got no further than {furthest[i]:F1} m from where it started");
    }

    [Theory]
    [InlineData(13)]   // the village: up the farm road, short of the turning circle
    [InlineData(14)]
    [InlineData(15)]   // the hills: on the grass facing the big knoll
    [InlineData(16)]
    public void A_free_roam_start_is_clear_of_the_traffic_the_water_and_every_trigger(int buildIndex)
    {
        var rt = Load(buildIndex);
        var tractor = rt.Scenes.Find("Tractor")!.Transform.Position;
        var farmer = rt.Scenes.FindFirst<Furrow.Engine.Physics.CharacterMover>()!.SceneObject.Transform.Position;
        var cars = Traffic(rt);
        Assert.NotEmpty(cars);

        // Nothing that reacts to a collider (stop zones, water) under the parked tractor or where the farmer stands.
        foreach (var o in rt.Objects)
            foreach (var c in o.GetComponents<Collider>())
                if (c.Enabled && c.IsTrigger && !o.CompareTag("InnerCollider"))
                    foreach (var spot in new[] { tractor, farmer })
                        for (float dx = -3; dx <= 3; dx += 1.5f)
                            for (float dz = -3; dz <= 3; dz += 1.5f)
                                Assert.False(Inside(c, spot + new System.Numerics.Vector3(dx, 0.5f, dz)), $"scene {buildIndex} starts by the trigger '{o.Name}'");

        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 120; f++)
        {
            rt.Frame(Dt);
            foreach (var car in cars)
            {
                var p = car.SceneObject.Transform.Position;
                nearest = MathF.Min(nearest, MathF.Min(System.Numerics.Vector3.Distance(p, tractor), System.Numerics.Vector3.Distance(p, farmer)));
            }
        }
        Assert.True(nearest > 12, $"scene {buildIndex}: a traffic car came {nearest:F1} m from the start");
    }

    private static bool Inside(Collider c, System.Numerics.Vector3 world)
    {
        var local = c.Transform.InverseTransformPoint(world) - c.Center;
        return c switch
        {
            BoxCollider b => MathF.Abs(local.X) < b.Size.X / 2 && MathF.Abs(local.Y) < b.Size.Y / 2 && MathF.Abs(local.Z) < b.Size.Z / 2,
            SphereCollider s => local.Length() < s.Radius,
            // Round water is an upright capsule or cylinder-like column: its ground footprint is what matters.
            CapsuleCollider k => new System.Numerics.Vector2(local.X, local.Z).Length() < k.Radius && MathF.Abs(local.Y) < k.Height / 2,
            _ => false,
        };
    }

    [Fact]
    public void The_extra_maps_are_places_of_their_own()
    {
        // What sets each apart: the market town, a village, knolls to drive over, a river with its bridge.
        (int Index, string[] Has, string[] HasNot)[] maps =
        [
            (14, ["MarketJunction", "MarketHall"], ["Knoll 1", "River"]),
            (13, ["Junction 1"], ["MarketJunction", "Knoll 1", "River"]),
            (15, ["Junction 1", "Knoll 1", "Knoll 4"], ["MarketJunction", "River"]),
            (16, ["Junction 1", "River", "RiverDeep"], ["MarketJunction", "Knoll 1"]),
        ];
        foreach (var (index, has, hasNot) in maps)
        {
            var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
            GameSetup.Install(rt);
            rt.Scenes.LoadImmediately(index);
            foreach (var name in has) Assert.True(rt.Scenes.FindIncludingInactive(name) != null, $"scene {index} should have '{name}'");
            foreach (var name in hasNot) Assert.True(rt.Scenes.FindIncludingInactive(name) == null, $"scene {index} should not have '{name}'");
            Assert.Null(rt.Scenes.FindFirst<Game.Missions.Market>());
        }
    }

    [Theory]
    [InlineData(14, "MapTOWN")]
    [InlineData(13, "MapVILLAGE")]
    [InlineData(15, "MapHILLS")]
    [InlineData(16, "MapVALLEY")]
    [InlineData(6, null)]   // a career level keeps its plain pause dialog
    public void A_free_roam_pause_dialog_offers_every_map_with_the_one_played_shown_chosen(int buildIndex, string? chosen)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(buildIndex);
        string[] maps = ["MapTOWN", "MapVILLAGE", "MapHILLS", "MapVALLEY"];
        foreach (var name in maps)
        {
            var button = rt.Scenes.FindIncludingInactive(name)?.GetComponent<Furrow.Engine.UI.Button>();
            if (chosen == null) { Assert.Null(button); continue; }
            Assert.NotNull(button);
            Assert.Equal(name != chosen, button!.Interactable);
        }
    }

    [Theory]
    [InlineData(6, 3, 1)]    // the market run ended by a traffic car: the crash is heard, once
    [InlineData(14, 3, 1)]   // free drive too
    [InlineData(6, 2, 0)]    // time up is no crash
    [InlineData(6, 1, 0)]    // nor is the delivery
    public void The_crash_sound_plays_once_when_the_result_dialog_opens_on_a_crash(int buildIndex, int outcome, int plays)
    {
        var rt = Load(buildIndex);
        var crash = rt.Resources.Load<Furrow.Engine.Audio.AudioClip>(Game.Assets.AssetPaths.Crash);
        rt.Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", outcome);
        // A second report (another car touching the wreck) is not heard again.
        rt.Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", outcome);
        for (int f = 0; f < 60; f++) rt.Frame(Dt);
        Assert.True(rt.Scenes.FindIncludingInactive("GameOverDialoge")!.ActiveInHierarchy);
        Assert.Equal(plays, rt.Audio.PlayedCount(crash));
    }

    [Fact]
    public void The_market_run_is_watched_from_behind_the_towed_trolley_not_from_its_drawbar()
    {
        var rt = Load(6);
        for (int f = 0; f < 60 * 3; f++) rt.Frame(Dt);
        var camera = rt.Scenes.Find("Main Camera")!.Transform.Position;
        var tractor = rt.Scenes.Find("Tractor")!.Transform;
        var trolley = rt.Scenes.Find("trailer")!.Transform.Position;
        float behindTrolley = System.Numerics.Vector3.Dot(camera - trolley, -tractor.Forward);
        Assert.True(behindTrolley > 1, $"the camera stands {behindTrolley:F1} m behind the trolley (camera {camera}, trolley {trolley})");
        Assert.True(camera.Y > 2, $"the camera is down at {camera.Y:F1} m");
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    public void Traffic_queues_behind_the_player_waiting_at_a_red_light(int buildIndex)
    {
        var rt = Load(buildIndex);
        var cars = Traffic(rt);
        var vehicle = rt.Scenes.FindFirst<Furrow.Game.Level.GameController>()!.Cars[0];
        var body = vehicle.GetComponent<RigidBody>()!;
        var queue = vehicle.GetComponent<PlayerQueue>()!;
        var junction = rt.Scenes.Find("Junction 1")!.Transform.Position;
        var lamp = rt.Scenes.Find("Junction 1")!.GetComponentsInChildren<SignalLamp>()
            .Single(l => l.redHalo!.Name == "Junction 1 east Red");
        // Eastbound on main street, short of the stop line, in the right-hand lane; the tractor's nose a metre
        // behind the line. Whenever the light is red it stands there, and while it is green it is out of the way
        // (it drove on), so every car that comes up behind it on red meets it standing.
        var chassis = vehicle.Transform.Find("Chassis")!;
        float nose = chassis.LocalPosition.Z + chassis.SceneObject.GetComponent<BoxCollider>()!.Size.Z / 2;
        var wait = new System.Numerics.Vector3(junction.X - (Furrow.Game.Scenes.Builders.Town.HalfRoad + Furrow.Game.Scenes.Builders.Town.Crossing) - 1 - nose, junction.Y, junction.Z - Furrow.Game.Scenes.Builders.Town.Lane);
        var away = wait + new System.Numerics.Vector3(0, 0, -400);
        body.IsKinematic = true;
        void Put(System.Numerics.Vector3 at) => vehicle.Transform.SetPositionAndRotation(at, Transform.Euler(0, 90, 0));
        Put(away);
        bool standing = false;
        int redPhases = 0, queued = 0;
        for (int f = 0; f < 60 * 60; f++)
        {
            bool red = lamp.Phase == 2;
            // Onto the line as the light turns red, once no car is already over the spot.
            if (red && !standing && !cars.Any(c => InLane(c.SceneObject.Transform.Position, wait, 14)))
            {
                Put(wait);
                standing = true;
                redPhases++;
            }
            else if (!red && standing)
            {
                Put(away);
                standing = false;
            }
            rt.Frame(Dt);
            if (standing) queued = Math.Max(queued, cars.Count(c => c.stopCar && InLane(c.SceneObject.Transform.Position, wait - new System.Numerics.Vector3(20, 0, 0), 22)));
            Assert.False(cars.Any(c => c.Reported), $"scene {buildIndex}: a car hit the vehicle waiting at the light, {f / 60f:F1} s in");
        }
        Assert.True(redPhases >= 2, $"scene {buildIndex}: waited through {redPhases} red phases");
        Assert.True(queued >= 1, $"scene {buildIndex}: no car ever queued behind the vehicle");
        Assert.False(queue.Shown && !standing, "the marker stays up only while the vehicle stands on the lane");
    }

    /// <summary>Whether <paramref name="p"/> is in the eastbound lane within <paramref name="behind"/> metres behind <paramref name="spot"/> (or a little past it).</summary>
    private static bool InLane(System.Numerics.Vector3 p, System.Numerics.Vector3 spot, float behind) =>
        MathF.Abs(p.Z - spot.Z) < 2.5f && p.X > spot.X - behind && p.X < spot.X + 6;

    [Theory]
    [InlineData(6)]
    [InlineData(14)]
    [InlineData(13)]
    public void Awnings_hang_solid_and_clear_over_the_tallest_vehicle(int buildIndex)
    {
        var rt = Load(buildIndex);
        float tallest = Furrow.Game.Scenes.VehicleCatalogue.All.Max(v => v.ChassisCentre.Y + v.ChassisSize.Y / 2);
        var awnings = rt.Objects.Where(o => o.Name.EndsWith("Awning", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(awnings);
        foreach (var a in awnings)
        {
            // Solid, so the chase camera comes out from under one instead of filling the screen with it.
            var box = a.GetComponent<BoxCollider>();
            Assert.True(box != null, $"scene {buildIndex}: '{a.Name}' at {a.Transform.Position} is not solid");
            float lowest = float.MaxValue;
            for (int c = 0; c < 8; c++)
            {
                var corner = new System.Numerics.Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f) * box!.Size + box.Center;
                lowest = MathF.Min(lowest, a.Transform.TransformPoint(corner).Y);
            }
            Assert.True(lowest > tallest + 0.5f, $"scene {buildIndex}: '{a.Name}' at {a.Transform.Position} hangs down to {lowest:F2} m, over a {tallest:F2} m roof");
        }
    }

    [Theory]
    [InlineData(14)]   // the market town
    [InlineData(13)]   // the village
    public void The_small_map_shows_the_towns_streets(int buildIndex)
    {
        var rt = Load(buildIndex);
        var map = rt.Scenes.Find("Minimap")!;
        var texture = map.GetComponent<Furrow.Engine.UI.Image>()!.Sprite!.Texture;
        var area = map.GetComponent<Furrow.Game.Level.Minimap>()!.area;
        var street = rt.Objects.Select(o => o.GetComponent<Furrow.Game.Missions.WayLines>()).OfType<Furrow.Game.Missions.WayLines>().Single().lines[0];
        // Points along main street, a quarter and three quarters of the way: each shows as road (the pale grey).
        int n = texture.Width;
        float span = MathF.Max(area.Z - area.X, area.W - area.Y), k = (n - 8) / span;
        foreach (var t in new[] { 0.25f, 0.75f })
        {
            var p = System.Numerics.Vector3.Lerp(street[0], street[1], t);
            int x = (int)MathF.Round(n / 2f - (area.X + area.Z) / 2 * k + p.X * k);
            int y = (int)MathF.Round(n / 2f + (area.Y + area.W) / 2 * k - p.Z * k);
            var px = texture.Pixels;
            int at = (y * n + x) * 4;
            Assert.True(px[at] > 190 && px[at + 1] > 190 && px[at + 2] > 170, $"scene {buildIndex}: main street at {p} is painted ({px[at]}, {px[at + 1]}, {px[at + 2]})");
        }
    }
}
