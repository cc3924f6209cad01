using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>What the grain barn holds for the level that wires it.</summary>
public sealed class GrainBarnParts
{
    public required SceneObject Root { get; init; }
    /// <summary>The goal volume with the set piece on it (player, pipe, fall and button still to be set).</summary>
    public required Reached Goal { get; init; }
    /// <summary>The parking pose: a root object, so its local rotation is its heading.</summary>
    public required SceneObject Pos { get; init; }
    public required SceneObject Heap { get; init; }
    /// <summary>Shown when the cart arrives: the marker over the bunker the grain goes into.</summary>
    public required SceneObject Obj { get; init; }
    /// <summary>Where the player should drive to: the middle of the parking mark.</summary>
    public required SceneObject Mark { get; init; }
    /// <summary>The camera zone over the mark (its way back to the cart's own camera target still to be set).</summary>
    public required View View { get; init; }
}

/// <summary>
/// The grain barn of the unloading set piece: a red barn with a concrete grain bunker before its doors, and
/// beside the bunker a painted parking mark for the grain cart. A cart parked on the mark, facing the way
/// the mark points, has its unloading pipe's spout right over the bunker once the pipe swings out; the heap
/// appears there. Everything still is baked; the heap and the marker wait hidden.
/// </summary>
public static class GrainBarn
{
    public const float MarkWidth = 3.6f;
    public const float MarkLength = 7.4f;
    /// <summary>How far behind the mark's rear line the yard's gateway stands.</summary>
    public const float GateDistance = 12f;

    /// <param name="mark">Centre of the parking mark on the ground.</param>
    /// <param name="yaw">Heading a parked cart faces (degrees about the vertical).</param>
    /// <param name="cartNose">How far the cart's body reaches ahead of its root: the goal volume stands there,
    /// so a cart that noses in is parked where it already nearly stands.</param>
    public static GrainBarnParts Build(Runtime rt, FarmArt art, Transform? parent, Vector3 mark, float yaw, Vector3 spout, float cartNose = 3.0f)
    {
        var root = Props.Group(rt, "GrainBarn", parent, mark, yaw);
        var t = root.Transform;
        var concrete = new Material("concrete", new Color(0.5f, 0.5f, 0.48f));
        var paintLine = new Material("mark paint", new Color(1f, 0.85f, 0.1f)) { Unlit = true };
        var grain = new Material("grain heap", new Color(0.93f, 0.77f, 0.35f));

        // The concrete apron under the mark and the bunker, and the painted mark.
        Props.Part(rt, "Apron", t, Mesh.Plane(spout.X + 8, MarkLength + 8), FarmArt.Tiled(concrete, Vector2.One), new Vector3((spout.X + 2) / 2, 0.03f, 0));
        const float line = 0.18f;
        Props.Box(rt, "MarkLineL", t, paintLine, new Vector3(-MarkWidth / 2, 0.05f, 0), new Vector3(line, 0.02f, MarkLength));
        Props.Box(rt, "MarkLineR", t, paintLine, new Vector3(MarkWidth / 2, 0.05f, 0), new Vector3(line, 0.02f, MarkLength));
        Props.Box(rt, "MarkLineFront", t, paintLine, new Vector3(0, 0.05f, MarkLength / 2), new Vector3(MarkWidth + line, 0.02f, line));
        // Chevrons down the middle show which way to park.
        for (int i = 0; i < 3; i++)
        {
            float z = -1.8f + i * 1.5f;
            Props.Box(rt, "MarkChevron", t, paintLine, new Vector3(-0.45f, 0.05f, z), new Vector3(0.16f, 0.02f, 1.2f), new Vector3(0, 40, 0));
            Props.Box(rt, "MarkChevron", t, paintLine, new Vector3(0.45f, 0.05f, z), new Vector3(0.16f, 0.02f, 1.2f), new Vector3(0, -40, 0));
        }
        // A stop block at the front of the mark.
        Props.SolidBox(rt, "StopBlock", t, art.Stone, new Vector3(0, 0.15f, MarkLength / 2 + 0.9f), new Vector3(MarkWidth, 0.3f, 0.4f));

        // The bunker: three low concrete walls round the spot under the spout, open towards the cart.
        var bunker = new Vector3(spout.X, 0, spout.Z);
        const float bw = 5.6f, wallH = 1.4f;
        Props.Part(rt, "BunkerFloor", t, Mesh.Plane(bw, bw), concrete, bunker + new Vector3(0, 0.05f, 0));
        Props.SolidBox(rt, "BunkerWallBack", t, concrete, bunker + new Vector3(bw / 2, wallH / 2, 0), new Vector3(0.35f, wallH, bw + 0.35f));
        // The side walls stop short of the mark's side: their open ends stand three metres clear of a cart on the mark,
        // so one that comes in off line passes them; each end is a pillar turned 45 degrees, and a bevel runs along
        // the wall's top at bumper height, so a nose that does reach one glances off instead of wedging on a square end.
        const float nearGap = 1.6f;
        float sideFrom = -nearGap, sideTo = bw / 2, sideMid = (sideFrom + sideTo) / 2, sideLen = sideTo - sideFrom;
        foreach (var (name, z) in new[] { ("BunkerWallFront", bw / 2), ("BunkerWallRear", -bw / 2) })
        {
            Props.SolidBox(rt, name, t, concrete, bunker + new Vector3(sideMid, wallH / 2, z), new Vector3(sideLen, wallH, 0.35f));
            Props.SolidBox(rt, "BunkerWallEnd", t, concrete, bunker + new Vector3(sideFrom, wallH / 2, z), new Vector3(0.5f, wallH, 0.5f), new Vector3(0, 45, 0));
            Props.SolidBox(rt, "BunkerWallBevel", t, concrete, bunker + new Vector3(sideMid, wallH - 0.1f, z), new Vector3(sideLen, 0.45f, 0.45f), new Vector3(45, 0, 0));
        }

        // The barn's walled yard: a low stone wall round the apron, the bunker and the mark, open to the track
        // behind the mark through a gateway a little wider than the mark, its posts turned 45 degrees.
        const float wallHigh = 1.0f, yardFront = MarkLength / 2 + 4f, gateHalf = 3.4f;
        float yardBack = -MarkLength / 2 - GateDistance, left = -6.5f, right = bunker.X + bw / 2 + 0.2f;
        void Wall(Vector3 a, Vector3 b)
        {
            var mid = (a + b) / 2;
            var d = b - a;
            float yaw0 = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            Props.SolidBox(rt, "YardWall", t, art.Stone, mid + new Vector3(0, wallHigh / 2, 0), new Vector3(0.45f, wallHigh, d.Length()), new Vector3(0, yaw0, 0));
        }
        Wall(new Vector3(left, 0, yardBack), new Vector3(left, 0, yardFront));
        Wall(new Vector3(left, 0, yardFront), new Vector3(right, 0, yardFront));
        Wall(new Vector3(right, 0, bunker.Z - bw / 2), new Vector3(right, 0, yardBack));
        Wall(new Vector3(right, 0, yardFront), new Vector3(right, 0, bunker.Z + bw / 2));
        Wall(new Vector3(left, 0, yardBack), new Vector3(-gateHalf, 0, yardBack));
        Wall(new Vector3(gateHalf, 0, yardBack), new Vector3(right, 0, yardBack));
        foreach (var x in new[] { -gateHalf, gateHalf })
        {
            Props.SolidBox(rt, "GatePost", t, art.Stone, new Vector3(x, 0.75f, yardBack), new Vector3(0.7f, 1.5f, 0.7f), new Vector3(0, 45, 0));
            Props.Part(rt, "GatePostCap", t, Mesh.Cone(0.55f, 0.4f, 4), art.WhiteTrim, new Vector3(x, 1.7f, yardBack), new Vector3(0, 45, 0));
        }
        var gateMark = Props.Group(rt, "BarnGateway", t, new Vector3(0, 0, yardBack - 6f));
        _ = gateMark;

        // The barn behind the bunker, doors towards it.
        FarmScenery.Barn(rt, art, t, bunker + new Vector3(bw / 2 + 8.6f, 0, 0), -90);
        Props.Part(rt, "Sign", t, Mesh.Box(new Vector3(0.1f, 1.1f, 2.4f)), art.WhiteTrim, bunker + new Vector3(-bw / 2 - 0.6f, 2.6f, -bw / 2 - 0.6f));
        Props.Part(rt, "SignPost", t, Mesh.Cylinder(0.07f, 2.1f, 6), art.Wood, bunker + new Vector3(-bw / 2 - 0.6f, 1.05f, -bw / 2 - 0.6f));

        var heap = Props.Part(rt, "heap", t, Mesh.Cone(2.3f, 1.7f, 18), grain, bunker + new Vector3(0, 0.9f, 0));
        Props.Part(rt, "HeapTop", heap.Transform, Mesh.Sphere(0.9f, 5, 10), grain, new Vector3(0, 0.6f, 0), scale: new Vector3(1, 0.6f, 1));
        heap.SetActive(false);

        var obj = Props.Part(rt, "BunkerMarker", t, Marker(), paintLine, bunker + new Vector3(0, 5.2f, 0));
        obj.SetActive(false);

        var markObj = Props.Group(rt, "ParkingMark", t, Vector3.Zero);
        Props.BakeStatic(rt, root);

        // A weathercock on the barn's ridge, turning slowly in the wind (it moves, so it stays out of the bake).
        var ridge = bunker + new Vector3(bw / 2 + 8.6f, 6f + 12f * 0.38f + 0.05f, 0);
        Props.Part(rt, "VanePole", t, Mesh.Cylinder(0.05f, 1.4f, 6), art.DarkMetal, ridge + new Vector3(0, 0.7f, 0));
        var vane = Props.Group(rt, "WeatherVane", t, ridge + new Vector3(0, 1.45f, 0));
        Props.Box(rt, "VaneArrow", vane.Transform, art.DarkMetal, Vector3.Zero, new Vector3(0.08f, 0.35f, 1.3f));
        Props.Part(rt, "VaneTip", vane.Transform, Mesh.Cone(0.16f, 0.35f, 4), art.DarkMetal, new Vector3(0, 0, 0.75f), new Vector3(90, 0, 0));
        vane.AddComponent<Rotate>().value = 1;

        // The parking pose is a root object: the set piece copies its local rotation as the heading.
        var pos = rt.CreateObject("ParkingPose");
        pos.Transform.SetPositionAndRotation(mark, Transform.Euler(0, yaw, 0));

        // Wider than the mark, so a cart a little off the line is still caught (and set straight on the mark);
        // its near edge is a metre short of where a parked cart's nose stands, so the last nudge is small.
        var goal = Props.Group(rt, "BarnGoal", t, new Vector3(0, 0, cartNose + 0.15f));
        var box = goal.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(MarkWidth + 2.4f, 3f, 2.5f);
        box.Center = new Vector3(0, 1.5f, 0);
        var reached = goal.AddComponent<Reached>();
        reached.complete = false;
        reached.pos = pos;
        reached.heap = heap;
        reached.obj = obj;

        // On the mark the camera moves over to look between the cart and the bunker, so the pipe's swing, the
        // pour and the heap are in the middle of the screen rather than at its edge under the buttons.
        var spot = Props.Group(rt, "BarnCameraSpot", t, new Vector3(spout.X * 0.5f, 1.2f, spout.Z - 1f));
        var zone = Props.Group(rt, "BarnView", t, Vector3.Zero);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(MarkWidth + 1f, 3f, MarkLength);
        zoneBox.Center = new Vector3(0, 1.5f, 0);
        var view = zone.AddComponent<View>();
        view.tempTarget = spot;

        return new GrainBarnParts { Root = root, Goal = reached, Pos = pos, Heap = heap, Obj = obj, Mark = markObj, View = view };
    }

    /// <summary>A fat arrow pointing down.</summary>
    private static Mesh Marker() => Mesh.Combine("marker",
        MeshPart.Place(Mesh.Box(new Vector3(0.45f, 1.3f, 0.45f)), new Vector3(0, 0.9f, 0)),
        MeshPart.Place(Mesh.Cone(0.9f, 1.0f, 4), new Vector3(0, 0, 0), new Vector3(180, 45, 0)));

    /// <summary>The pour's sound on the grain stream: a loop that runs while the stream runs.</summary>
    public static void PourSound(Runtime rt, SceneObject fall)
    {
        var source = fall.AddComponent<AudioSource>();
        source.Clip = rt.Resources.Load<AudioClip>(AssetPaths.GrainPour);
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Volume = 0.55f;
        fall.AddComponent<PourSound>().source = source;
    }
}
