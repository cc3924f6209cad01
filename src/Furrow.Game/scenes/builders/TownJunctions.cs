using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

/// <summary>A junction of the town with its signal lamps.</summary>
public sealed class TownJunction
{
    public required string Name { get; init; }
    public required Vector3 Centre { get; init; }
    /// <summary>The lamps facing the east-west approaches (main street), then the north-south ones.</summary>
    public required SignalLamp[] MainStreet { get; init; }
    public required SignalLamp[] CrossStreet { get; init; }
}

// The town's signalled junctions: the junction's markings and its signal posts on the shared cycle.
public static partial class Town
{
    // ---- junctions and signals ----

    private static TownJunction Junction(Runtime rt, Art art, Transform parent, Transform still, string name, Vector3 centre)
    {
        var j = Props.Group(rt, name, parent, centre);
        var jt = j.Transform;
        var marks = new List<MeshPart>();
        var main = new SignalLamp[2];
        var cross = new SignalLamp[2];
        // The four approaches: the direction a car drives in on it, and whether it is on main street.
        (Vector3 Dir, bool Main)[] approaches = [(Vector3.UnitX, true), (-Vector3.UnitX, true), (Vector3.UnitZ, false), (-Vector3.UnitZ, false)];
        int mi = 0, ci = 0;
        foreach (var (d, isMain) in approaches)
        {
            var right = new Vector3(d.Z, 0, -d.X);
            // Stop line, the crossing strip's zebra, and the stop zone over that strip in the approach lane.
            var line = -d * (HalfRoad + Crossing) + right * Lane;
            marks.Add(MeshPart.Place(Mesh.Box(Abs(d * 0.4f + right * HalfRoad) + new Vector3(0, 0.02f, 0)), line + new Vector3(0, 0.045f, 0)));
            for (int k = 0; k < 5; k++)
            {
                var stripe = -d * (HalfRoad + Crossing / 2) + right * (-HalfRoad + 0.8f + k * 1.6f);
                marks.Add(MeshPart.Place(Mesh.Box(Abs(d * (Crossing - 0.6f) + right * 0.7f) + new Vector3(0, 0.02f, 0)), stripe + new Vector3(0, 0.044f, 0)));
            }
            var zone = rt.CreateObject("StopZone", jt);
            zone.Tag = "InnerCollider";
            zone.Transform.LocalPosition = -d * (HalfRoad + Crossing / 2) + right * Lane + new Vector3(0, 1.5f, 0);
            var zb = zone.AddComponent<BoxCollider>();
            zb.Size = Abs(d * Crossing + right * (Lane * 2 - 0.4f)) + new Vector3(0, 3, 0);
            zb.IsTrigger = true;
            // Past the junction in the same lane: the clear way a car in the junction always sees.
            var clear = rt.CreateObject("ClearWay", jt);
            clear.Transform.LocalPosition = d * (HalfRoad + Crossing / 2) + right * Lane + new Vector3(0, 1.5f, 0);
            var cb = clear.AddComponent<BoxCollider>();
            cb.Size = zb.Size;
            cb.IsTrigger = true;

            // The lamp post on the kerb at the right of the stop line, its lamp facing the approaching cars.
            var post = -d * (HalfRoad + Crossing + 0.6f) + right * (HalfRoad + 0.8f);
            var lamp = SignalPost(rt, art, jt, post, d, isMain ? MainGreen : CrossGreen, isMain ? 0 : CrossOffset, $"{name} {Heading(d)}");
            if (isMain) main[mi++] = lamp; else cross[ci++] = lamp;
        }
        Props.Part(rt, "JunctionMarks", still, Mesh.Combine("junction marks", marks.ToArray()), art.Paint, centre);
        return new TownJunction { Name = name, Centre = centre, MainStreet = main, CrossStreet = cross };
    }

    private static string Heading(Vector3 d) => d.X > 0.5f ? "east" : d.X < -0.5f ? "west" : d.Z > 0.5f ? "north" : "south";

    private static Vector3 Abs(Vector3 v) => new(MathF.Max(MathF.Abs(v.X), 0.02f), MathF.Max(MathF.Abs(v.Y), 0.02f), MathF.Max(MathF.Abs(v.Z), 0.02f));

    /// <summary>A signal post whose lamp faces cars driving in direction <paramref name="carDir"/>.</summary>
    private static SignalLamp SignalPost(Runtime rt, Art art, Transform parent, Vector3 at, Vector3 carDir, float greenTime, float offset, string name)
    {
        float yaw = MathF.Atan2(-carDir.X, -carDir.Z) * 180f / MathF.PI;
        var post = Props.Group(rt, "SignalPost", parent, at, yaw);
        var pt = post.Transform;
        var pole = Props.Part(rt, "SignalPole", pt, Mesh.Cylinder(0.1f, 3.4f, 8), art.Pole, new Vector3(0, 1.7f, 0));
        var pc = pole.AddComponent<CapsuleCollider>();
        pc.Radius = 0.12f;
        pc.Height = 3.4f;
        var head = Props.Group(rt, "SignalLamp", pt, new Vector3(0, 3.9f, 0));
        var ht = head.Transform;
        Props.Box(rt, "SignalHousing", ht, art.LampHead, Vector3.Zero, new Vector3(0.5f, 1.35f, 0.35f));
        Props.Box(rt, "SignalBack", ht, art.Pole, new Vector3(0, 0, -0.2f), new Vector3(0.7f, 1.55f, 0.05f));
        var bulb = Mesh.Sphere(0.15f, 4, 8);   // a hand's width seen from down the street
        var red = Props.Part(rt, "RedBulb", ht, bulb, art.BulbOff, new Vector3(0, 0.42f, 0.16f)).GetComponent<MeshRenderer>()!;
        var yellow = Props.Part(rt, "YellowBulb", ht, bulb, art.BulbOff, new Vector3(0, 0, 0.16f)).GetComponent<MeshRenderer>()!;
        var green = Props.Part(rt, "GreenBulb", ht, bulb, art.BulbOff, new Vector3(0, -0.42f, 0.16f)).GetComponent<MeshRenderer>()!;
        // A glow round the lit bulb, named for its lamp, so it can be seen from afar (and waited for by name).
        var halo = Mesh.Sphere(0.3f, 4, 8);
        SceneObject Halo(string colour, Material m, float y)
        {
            var o = Props.Part(rt, $"{name} {colour}", ht, halo, m, new Vector3(0, y, 0.2f));
            o.SetActive(false);
            return o;
        }
        head.AddComponent<Image>();
        var lamp = head.AddComponent<SignalLamp>();
        lamp.redHalo = Halo("Red", art.HaloRed, 0.42f);
        lamp.yellowHalo = Halo("Yellow", art.HaloYellow, 0f);
        lamp.greenHalo = Halo("Green", art.HaloGreen, -0.42f);
        lamp.greenTime = greenTime;
        lamp.yellowTime = Yellow;
        lamp.cycleTime = Cycle;
        lamp.offset = offset;
        lamp.redBulb = red;
        lamp.yellowBulb = yellow;
        lamp.greenBulb = green;
        lamp.redLit = art.BulbRed;
        lamp.yellowLit = art.BulbYellow;
        lamp.greenLit = art.BulbGreen;
        lamp.unlit = art.BulbOff;
        SignalRepeaters.Build(rt, pt, lamp);
        return lamp;
    }
}
