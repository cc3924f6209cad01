/*
 * Plays real levels in a simulated runtime with an in-memory store, at a fixed step of 1/60 s, and
 * measures the follow camera after each frame. Drive sets up the runtime, lets a ScriptRunner play
 * the script lines and passes the frames worth measuring to a Watch. The Watch gathers worst
 * values and a description of the first offending frame, and the tests assert on it once the drive
 * is over. Headings are in degrees and go through Yaw and Wrap. The last test has no drive: it
 * checks the colliders of the yard's props directly.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The follow camera along whole drives of the real levels, checked in every frame.</summary>
public class CameraAlongDriveTests
{
    private sealed class Watch
    {
        /// <summary>
        /// Degrees from 0 to 180. WorstSettledLag grows only on frames where 60 stored headings
        /// agree with the current one, so it stays 0 on a drive that never holds straight for that
        /// long.
        /// </summary>
        public float WorstLag, WorstSettledLag;
        public string? Inside;
        /// <summary>The nearest the camera came to the vehicle, and whether it was ever inside the vehicle's own
        /// colliders (from there the player sees a wall of paint, not the vehicle).</summary>
        public float Nearest = float.MaxValue;
        public string? InsideVehicle;
        /// <summary>
        /// The vehicle's latest headings, oldest first, 60 at most, which is one second at the step
        /// Drive uses. It is emptied when the camera is not following, so a settled second never
        /// reaches back across a zone's view.
        /// </summary>
        private readonly Queue<float> _yaws = new();

        /// <summary>
        /// Called after the runtime has advanced, so both transforms belong to the same finished
        /// frame. The check against the rest of the world runs whether or not the camera follows;
        /// distance, own colliders and lag count only while it does.
        /// </summary>
        public void Frame(Runtime rt, Transform camera, Transform vehicle, bool following)
        {
            var p = camera.Position;
            // Once a hit is recorded the scan is skipped for the rest of the drive, so the message
            // describes the first offending frame. If several colliders hold the camera in that
            // frame, the last one scanned is kept.
            if (Inside == null)
                foreach (var o in rt.Objects)
                {
                    // The vehicle's own parts are left out here because they are reported
                    // separately through InsideVehicle.
                    if (!o.ActiveInHierarchy || Under(o.Transform, vehicle)) continue;
                    foreach (var c in o.GetComponents<Collider>())
                        if (c.Enabled && !c.IsTrigger && Contains(c, p)) Inside = $"{o.Name} at frame {rt.Time.FrameCount} cam {p} box at {c.Transform.Position} rb {c.AttachedRigidBody?.SceneObject.Name} kin {c.AttachedRigidBody?.IsKinematic} veh {vehicle.Position} fwd {vehicle.Forward}";
                }

            // a camera zone's view looks elsewhere on purpose
            if (!following) { _yaws.Clear(); return; }
            Nearest = MathF.Min(Nearest, Vector3.Distance(p, vehicle.Position));
            if (InsideVehicle == null)
                foreach (var c in vehicle.SceneObject.GetComponentsInChildren<Collider>())
                    if (c.Enabled && !c.IsTrigger && Contains(c, p)) InsideVehicle = $"{c.SceneObject.Name} at frame {rt.Time.FrameCount}";
            float yaw = Yaw(vehicle.Forward);
            // The difference must be wrapped before its size is taken: camera at 179 and vehicle
            // at -179 differ by 358, which wraps to -2, a lag of 2 degrees.
            float lag = MathF.Abs(Wrap(Yaw(camera.Forward) - yaw));
            WorstLag = MathF.Max(WorstLag, lag);
            _yaws.Enqueue(yaw);
            // Trimming after the enqueue leaves the current heading plus the 59 before it. Each is
            // compared with the current one, not with its neighbour, so a slow turn is not taken
            // for a held heading: at 0.1 degrees a frame the oldest is 5.9 away, over the limit of
            // 3.
            if (_yaws.Count > 60) _yaws.Dequeue();
            // the vehicle has held its heading for a second: the camera must be behind it again
            if (_yaws.Count == 60 && _yaws.All(y => MathF.Abs(Wrap(y - yaw)) < 3f)) WorstSettledLag = MathF.Max(WorstSettledLag, lag);
        }

        /// <summary>
        /// The root counts as being under itself, so a camera target that is the vehicle's own
        /// transform is accepted too.
        /// </summary>
        public static bool Under(Transform t, Transform root)
        {
            for (var p = t; p != null; p = p.Parent) if (p == root) return true;
            return false;
        }

        /// <summary>
        /// The point is brought into the collider's local space, so sizes and radii are compared
        /// there without handling rotation. Comparisons are strict: a point exactly on the surface
        /// is outside. Collider types not listed, and capsules along an axis other than Y, report
        /// false.
        /// </summary>
        private static bool Contains(Collider c, Vector3 world)
        {
            var local = c.Transform.InverseTransformPoint(world) - c.Center;
            switch (c)
            {
                case BoxCollider b:
                    var h = b.Size / 2;
                    return MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z;
                case SphereCollider s:
                    return local.Length() < s.Radius;
                case CapsuleCollider k:
                    // Distance from the capsule's middle to the centre of each round end: height 2
                    // and radius 0.5 give 0.5. A height below the diameter would go negative and
                    // make Math.Clamp throw; held at 0, the shape is a sphere.
                    float half = MathF.Max(0, k.Height / 2 - k.Radius);
                    var axis = new Vector3(0, Math.Clamp(local.Y, -half, half), 0);
                    return Vector3.Distance(new Vector3(local.X, local.Y, local.Z), axis) < k.Radius && k.Axis == CapsuleAxis.Y;
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// Heading in degrees around the vertical axis: 0 along +Z, 90 along +X. The Y part is ignored,
    /// so pitch on a slope does not count as a turn.
    /// </summary>
    private static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    /// <summary>
    /// Brings an angle into -180 to 180 by taking off the nearest whole turn, so 190 becomes -170.
    /// </summary>
    private static float Wrap(float a) => MathF.IEEERemainder(a, 360f);

    /// <summary>
    /// A null vehicleName means the object tagged "Vehicle" is watched. The result outlives the
    /// disposed runtime because Watch keeps only numbers and strings.
    /// </summary>
    private static Watch Drive(int scene, string? vehicleName, params string[] lines)
    {
        var store = new MemoryStore();
        store.SetInt("levels", 10);
        using var rt = new Runtime(new RuntimeOptions { Store = store, ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(scene);
        rt.Frame(1.0 / 60);
        var runner = new ScriptRunner("drive", lines, 60, TextWriter.Null);
        var watch = new Watch();
        int frames = 0;
        while (runner.BeforeFrame(rt))
        {
            rt.Frame(1.0 / 60);
            runner.AfterFrame();
            // the script may load the level itself: look the two up as they are now; the camera follows the
            // vehicle when it looks at something of it, or at the point that stands in for it in the air
            if (rt.Time.TimeScale > 0 && rt.Scenes.Find("Main Camera") is { } camera
                && (vehicleName != null ? rt.Scenes.Find(vehicleName) : rt.Scenes.FindWithTag("Vehicle")) is { } vehicle
                && camera.GetComponent<Furrow.Engine.Vehicles.FollowCamera>() is { Enabled: true } follow)
            {
                // With no target, or a target that belongs to neither the vehicle nor "AirView",
                // following is false and only the check against the world is made.
                watch.Frame(rt, camera.Transform, vehicle.Transform, follow.Target is { } t && (Watch.Under(t, vehicle.Transform) || t.SceneObject.Name == "AirView"));
                frames++;
            }
        }
        Assert.Null(runner.Error);
        Assert.Null(runner.Failure);
        // Guards against an empty pass: if the camera or the vehicle were never found, the Watch
        // would hold its starting values. 600 frames are ten seconds of play.
        Assert.True(frames > 600, $"only {frames} frames watched");
        return watch;
    }

    private static string[] Script(string name) => File.ReadAllLines(Path.Combine(ScriptTests.ScriptsDirectory, name));

    [Fact]
    public void Ploughing_level_1_the_camera_keeps_the_heading_in_view_and_stays_out_of_everything()
    {
        // Only the first "drive path" line is borrowed from the script, since the level is loaded
        // directly here and needs no menu steps. First throws if the script has no such line.
        var watch = Drive(BuildIndex.CareerLevel(0), "Tractor",
            "wait until active \"ObjectiveOk\" within 3s", "wait 80", "click \"ObjectiveOk\"", "click \"PlowButton\"",
            Script("plough-level-by-rows.txt").First(l => l.StartsWith("drive path")),
            "wait until active \"GameOverDialoge\" within 5s");
        Assert.True(watch.Inside == null, watch.Inside);
        Assert.True(watch.InsideVehicle == null, watch.InsideVehicle);
        Assert.InRange(watch.WorstLag, 0f, 36f);
        Assert.InRange(watch.WorstSettledLag, 0f, 6f);
    }

    [Fact]
    public void Backing_onto_the_trolley_in_the_yard_and_towing_it_to_the_silo_the_camera_stays_out_of_everything()
    {
        var watch = Drive(BuildIndex.MainMenu, "Tractor", Script("haul-silo.txt"));
        Assert.True(watch.Inside == null, watch.Inside);
        Assert.InRange(watch.WorstLag, 0f, 36f);
    }

    [Fact]
    public void Over_the_stunt_yards_jumps_the_camera_keeps_the_pick_up_in_view_from_behind()
    {
        var watch = Drive(BuildIndex.MainMenu, "Bus", Script("stunt-yard-level.txt"));
        Assert.True(watch.Inside == null, watch.Inside);
        Assert.True(watch.InsideVehicle == null, watch.InsideVehicle);
        Assert.True(watch.Nearest > 4f, $"the camera came within {watch.Nearest:F1} m of the pick-up");
    }

    /// <summary>Every other level's winning drive, in whatever the player drives there.</summary>
    [Theory]
    [InlineData("harvest-yard-level.txt")]
    [InlineData("market-run.txt")]
    [InlineData("farm-bus.txt")]
    [InlineData("haul-mill.txt")]
    [InlineData("grain-barn-level.txt")]
    [InlineData("river-road-level.txt")]
    [InlineData("harvest-big-field-level.txt")]
    public void Along_each_levels_winning_drive_the_camera_stays_out_of_everything_and_off_the_vehicle(string script)
    {
        // No name is given because the driven vehicle differs from script to script; the tag finds
        // it.
        var watch = Drive(BuildIndex.MainMenu, null, Script(script));
        Assert.True(watch.Inside == null, watch.Inside);
        Assert.True(watch.InsideVehicle == null, watch.InsideVehicle);
        Assert.True(watch.Nearest > 3f, $"the camera came within {watch.Nearest:F1} m of the vehicle");
    }

    [Fact]
    public void The_yards_cart_log_pile_and_every_fence_are_solid()
    {
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = PlatformIds.Desktop });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.CareerLevel(0));
        rt.Frame(1.0 / 60);
        var props = rt.Objects.Where(o => o.Name is "Cart" or "LogPile" or "Fence").ToList();
        // Assert.All passes on an empty list, so the presence of carts and fences has to be
        // asserted first.
        Assert.Contains(props, o => o.Name == "Cart");
        Assert.Contains(props, o => o.Name == "Fence");
        Assert.All(props, o => Assert.True(o.GetComponents<Collider>().Any(c => !c.IsTrigger), $"{o.Name} at {o.Transform.Position} is not solid"));
        rt.Frame(1.0 / 60);
        // the cart is where the camera and the plough used to pass through it
        var cart = rt.Scenes.Find("Cart")!.Transform.Position;
        // Asks the physics world itself, one unit above the cart's origin, since having a collider
        // component does not show that the solver knows of it.
        Assert.True(rt.Physics.IsInsideSolid(cart + new System.Numerics.Vector3(0, 1f, 0)));
    }
}
