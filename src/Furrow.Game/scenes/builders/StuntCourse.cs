using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// A stunt course on a raised deck: a straight walled lane <see cref="Length"/> long on top of an earth
/// platform <see cref="Height"/> high, with table-top jumps across it. A jump is a kicker up to the table, the
/// table, and a landing slope down; taken fast the pick-up flies clean over the table onto the landing,
/// taken slowly it drops onto the table, either way on its wheels.
/// </summary>
public sealed record StuntCoursePlan
{
    /// <summary>Where the lane starts, on the ground below the deck (the deck's height is added).</summary>
    public required Vector3 Start { get; init; }
    public float Yaw { get; init; }
    public float Height { get; init; } = 30f;
    public float Length { get; init; } = 300f;
    public float LaneWidth { get; init; } = 14f;
    /// <summary>Distance along the lane of each jump's kicker foot.</summary>
    public IReadOnlyList<float> Jumps { get; init; } = [70f, 170f];
    /// <summary>No barrier or fence across the start (or the far end): the lane runs on into a yard built beside it.</summary>
    public bool OpenStart { get; init; }
    public bool OpenEnd { get; init; }
    /// <summary>The name of the course's root object.</summary>
    public string Name { get; init; } = "StuntCourse";
    /// <summary>The number of the first jump in the marks' names ("Ramp1Approach"), so two lanes of one level name theirs apart.</summary>
    public int FirstJump { get; init; } = 1;
}

/// <summary>Named places on a built course, for the level's goal, zone, marks and bot paths.</summary>
public sealed class StuntCourseParts
{
    public required SceneObject Root { get; init; }
    /// <summary>Height of the deck's surface.</summary>
    public required float Deck { get; init; }
    /// <summary>One mark on the lane's centre line 30 m before each kicker, and one 10 m past each landing.</summary>
    public required IReadOnlyList<SceneObject> Approaches { get; init; }
    public required IReadOnlyList<SceneObject> Landings { get; init; }
    /// <summary>A point on the centre line <paramref name="s"/> metres along, on the deck.</summary>
    public required Func<float, Vector3> Along { get; init; }
}

public static class StuntCourse
{
    public const float KickerHeight = 2.6f;
    public const float KickerAngle = 18f;
    public const float TableLength = 24f;
    // Long and gentle: flat out the pick-up comes down on the slope itself, slower it drops onto the table.
    public const float LandingAngle = 10.5f;
    private const float Margin = 8f;

    public static StuntCourseParts Build(Runtime rt, FarmArt art, Transform? parent, StuntCoursePlan plan)
    {
        var root = Props.Group(rt, plan.Name, parent, plan.Start, plan.Yaw);
        var t = root.Transform;
        float h = plan.Height, len = plan.Length, hw = plan.LaneWidth / 2;
        float width = plan.LaneWidth + 2 * Margin;

        var tarmac = FarmArt.Tiled(art.Road, new Vector2(plan.LaneWidth / 6, len / 6));
        var rock = new Material("platform rock", new Color(0.62f, 0.52f, 0.42f));
        var concrete = new Material("barrier", new Color(0.8f, 0.79f, 0.76f));
        var stripe = new Material("barrier stripe", new Color(0.9f, 0.15f, 0.1f));
        var rampPaint = new Material("ramp", new Color(0.95f, 0.72f, 0.1f));
        var rampSide = new Material("ramp side", new Color(0.3f, 0.3f, 0.34f));

        // The platform: one solid block whose top is the deck, earth-coloured sides, grass shoulders by the lane.
        var block = Props.Part(rt, "Platform", t, Props.ScaledBox(new Vector3(width, h, len + 20), 6f), rock, new Vector3(0, 0, len / 2));
        var bc = block.AddComponent<BoxCollider>();
        bc.Size = new Vector3(width, h, len + 20);
        bc.Center = new Vector3(0, h / 2, 0);
        bc.Friction = 1f;
        Props.Part(rt, "Lane", t, Mesh.Plane(plan.LaneWidth, len + 20), tarmac, new Vector3(0, h + 0.02f, len / 2));
        foreach (var s in new[] { -1f, 1f })
            Props.Part(rt, "Shoulder", t, Mesh.Plane(Margin, len + 20), FarmArt.Tiled(art.Grass, new Vector2(1, len / 8)), new Vector3(s * (hw + Margin / 2), h + 0.015f, len / 2));
        // Centre dashes.
        for (float z = 4; z < len; z += 12)
            Props.Box(rt, "LaneDash", t, art.WhiteTrim, new Vector3(0, h + 0.04f, z), new Vector3(0.25f, 0.02f, 4f));

        // Barriers along both sides of the lane and across both ends, with a tall catch fence over them so a
        // vehicle that twists in the air stays on the course.
        foreach (var s in new[] { -1f, 1f })
        {
            Barrier(rt, t, concrete, stripe, new Vector3(s * (hw + 0.4f), h, len / 2), len + 20, 0);
            Fence(rt, art, t, new Vector3(s * (hw + 0.9f), h, len / 2), len + 20, 0);
        }
        if (!plan.OpenStart)
        {
            Barrier(rt, t, concrete, stripe, new Vector3(0, h, -9.6f), plan.LaneWidth + 1.6f, 90);
            Fence(rt, art, t, new Vector3(0, h, -10.2f), plan.LaneWidth + 2f, 90);
        }
        if (!plan.OpenEnd)
        {
            Barrier(rt, t, concrete, stripe, new Vector3(0, h, len + 9.6f), plan.LaneWidth + 1.6f, 90);
            Fence(rt, art, t, new Vector3(0, h, len + 10.2f), plan.LaneWidth + 2f, 90);
        }

        var approaches = new List<SceneObject>();
        var landings = new List<SceneObject>();
        int n = plan.FirstJump - 1;
        foreach (var foot in plan.Jumps)
        {
            n++;
            float up = KickerHeight / MathF.Tan(KickerAngle * MathF.PI / 180f);
            float down = KickerHeight / MathF.Tan(LandingAngle * MathF.PI / 180f);
            float z0 = foot, z1 = foot + up, z2 = z1 + TableLength, z3 = z2 + down;
            // Wall to wall: a ramp narrower than the lane left a slot by the barrier that a wheel dropped into and
            // rolled the pick-up over.
            float rw = plan.LaneWidth;
            Slope(rt, t, rampPaint, "Kicker", z0, z1, h, h + KickerHeight, rw);
            var table = Props.Part(rt, "Table", t, Mesh.Box(new Vector3(rw, KickerHeight, TableLength)), rampSide,
                new Vector3(0, h + KickerHeight / 2, (z1 + z2) / 2));
            table.AddComponent<BoxCollider>().Size = new Vector3(rw, KickerHeight, TableLength);
            // The table reads as a structure, not more road: planked top, striped edges.
            Props.Part(rt, "TableTop", t, Mesh.Plane(rw, TableLength), FarmArt.Tiled(art.Wood, new Vector2(3, TableLength / 2)),
                new Vector3(0, h + KickerHeight + 0.02f, (z1 + z2) / 2));
            foreach (var s in new[] { -1f, 1f })
                Props.Box(rt, "TableEdge", t, stripe, new Vector3(s * (rw / 2 - 0.2f), h + KickerHeight + 0.05f, (z1 + z2) / 2), new Vector3(0.4f, 0.06f, TableLength));
            Slope(rt, t, rampPaint, "Landing", z3, z2, h, h + KickerHeight, rw);
            // Beside the jump the barrier stands a metre above the table, so a wheel off the edge of the table or a
            // slope meets a wall to slide along instead of the drop to the barrier's top. Its face is the barrier's
            // face: nothing juts out into the lane for a wing to catch.
            float jumpLength = z3 - z0;
            foreach (var s in new[] { -1f, 1f })
                JumpWall(rt, t, concrete, stripe, new Vector3(s * (hw + 0.4f), h, (z0 + z3) / 2), jumpLength, KickerHeight + 1.0f);
            // Chevrons on the kicker face point the way.
            for (int k = 0; k < 3; k++)
            {
                float zz = z0 + up * (0.25f + k * 0.25f);
                float yy = h + KickerHeight * (0.25f + k * 0.25f) + 0.05f;
                foreach (var s in new[] { -1f, 1f })
                    Props.Box(rt, "KickerChevron", t, art.WhiteTrim, new Vector3(s * 1.1f, yy, zz), new Vector3(0.35f, 0.02f, 2.6f), new Vector3(-KickerAngle, s * -35, 0));
            }
            approaches.Add(Mark(rt, t, $"Ramp{n}Approach", new Vector3(0, h, z0 - 30f)));
            landings.Add(Mark(rt, t, $"Ramp{n}Landing", new Vector3(0, h, z3 + 10f)));
            // Banners over the kicker: a gantry with a spinning wind wheel on top (the wheel turns, so it is kept
            // out of the baked pieces).
            foreach (var s in new[] { -1f, 1f })
                Props.Part(rt, "GantryPost", t, Mesh.Cylinder(0.2f, 9f, 8), art.DarkMetal, new Vector3(s * (hw + 1.6f), h + 4.5f, z0 - 6));
            Props.Box(rt, "GantryBeam", t, stripe, new Vector3(0, h + 8.6f, z0 - 6), new Vector3(plan.LaneWidth + 3.6f, 1.2f, 0.3f));
        }

        Props.BakeStatic(rt, root);

        // Moving props go on after the bake.
        foreach (var foot in plan.Jumps)
        {
            foreach (var s in new[] { -1f, 1f })
            {
                var wheel = Props.Part(rt, "WindWheel", t, WindWheel(), stripe, new Vector3(s * (hw + 1.6f), h + 9.4f, foot - 6.3f));
                wheel.AddComponent<Rotatescript>().Speed = 8 * s;
            }
        }

        Vector3 Along(float s) => t.TransformPoint(new Vector3(0, h, s));
        return new StuntCourseParts { Root = root, Deck = plan.Start.Y + h, Approaches = approaches, Landings = landings, Along = Along };
    }

    /// <summary>A solid slope whose top face climbs from <paramref name="yLow"/> at <paramref name="zLow"/> to
    /// <paramref name="yHigh"/> at <paramref name="zHigh"/>. The block runs on past its low end, under the deck,
    /// so a wheel rolls onto it without an edge; its high end stops flush with what it meets.</summary>
    private static void Slope(Runtime rt, Transform t, Material paint, string name, float zLow, float zHigh, float yLow, float yHigh, float width)
    {
        const float thick = 0.6f, ext = 1.0f;
        float run = zHigh - zLow;                      // negative for a landing (it falls towards +z)
        float rise = yHigh - yLow;
        float len = MathF.Sqrt(run * run + rise * rise);
        var dir = new Vector3(0, rise, run) / len;     // along the top face, low end to high end
        var normal = new Vector3(0, MathF.Abs(run), -MathF.Sign(run) * rise) / len;
        var topMid = new Vector3(0, yLow, zLow) + dir * ((len - ext) / 2);
        var centre = topMid - normal * (thick / 2);
        float pitch = -MathF.Atan2(rise, MathF.Abs(run)) * MathF.Sign(run) * 180f / MathF.PI;
        var o = Props.Part(rt, name, t, Mesh.Box(new Vector3(width, thick, len + ext)), paint, centre, new Vector3(pitch, 0, 0));
        o.AddComponent<BoxCollider>().Size = new Vector3(width, thick, len + ext);
    }

    internal static void Barrier(Runtime rt, Transform t, Material concrete, Material stripe, Vector3 at, float length, float yaw)
    {
        var o = Props.Part(rt, "Barrier", t, Mesh.Box(new Vector3(0.8f, 1.1f, length)), concrete, at + new Vector3(0, 0.55f, 0), new Vector3(0, yaw, 0));
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.1f, length);
        Props.Part(rt, "BarrierStripe", t, Mesh.Box(new Vector3(0.82f, 0.2f, length)), stripe, at + new Vector3(0, 0.8f, 0), new Vector3(0, yaw, 0));
    }

    /// <summary>A raised stretch of barrier: <paramref name="height"/> tall, its faces flush with the barrier's,
    /// its ends chamfered down to the barrier so a vehicle sliding along the wall is not caught on them.</summary>
    private static void JumpWall(Runtime rt, Transform t, Material concrete, Material stripe, Vector3 at, float length, float height)
    {
        const float width = 0.8f, low = 1.1f;
        float rise = height - low;
        var o = Props.Part(rt, "JumpWall", t, Mesh.Box(new Vector3(width, rise, length - 2 * rise)), concrete, at + new Vector3(0, low + rise / 2, 0));
        o.AddComponent<BoxCollider>().Size = new Vector3(width, rise, length - 2 * rise);
        Props.Part(rt, "JumpWallStripe", t, Mesh.Box(new Vector3(width + 0.02f, 0.25f, length - 2 * rise)), stripe, at + new Vector3(0, height - 0.3f, 0));
        foreach (var s in new[] { -1f, 1f })
        {
            // 45 degree ends: a square beam turned about the lane's cross axis, its top edge on the wall's end.
            float side = rise * MathF.Sqrt(2f);
            var end = Props.Part(rt, "JumpWallEnd", t, Mesh.Box(new Vector3(width, side, side)), concrete,
                at + new Vector3(0, low, s * (length / 2 - rise)), new Vector3(45, 0, 0));
            end.AddComponent<BoxCollider>().Size = new Vector3(width, side, side);
        }
    }

    internal static void Fence(Runtime rt, FarmArt art, Transform t, Vector3 at, float length, float yaw)
    {
        const float hgt = 7f;
        var o = rt.CreateObject("CatchFence", t);
        o.Transform.LocalPosition = at + new Vector3(0, 1.1f + hgt / 2, 0);
        o.Transform.LocalRotation = Transform.Euler(0, yaw, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, hgt, length);
        // Drawn as posts and three wires: the course stays in view through it.
        var parts = new List<MeshPart>();
        int posts = Math.Max(1, (int)(length / 6));
        var post = Mesh.Box(new Vector3(0.1f, hgt, 0.1f));
        for (int i = 0; i <= posts; i++) parts.Add(MeshPart.Place(post, new Vector3(0, 0, -length / 2 + length * i / posts)));
        var wire = Mesh.Box(new Vector3(0.04f, 0.04f, length));
        for (int i = 0; i < 3; i++) parts.Add(MeshPart.Place(wire, new Vector3(0, -hgt / 2 + hgt * (i + 1) / 3.2f, 0)));
        Props.Part(rt, "CatchFenceWire", o.Transform, Mesh.Combine("catch fence", parts.ToArray()), art.DarkMetal, Vector3.Zero);
    }

    internal static SceneObject Mark(Runtime rt, Transform t, string name, Vector3 at)
    {
        var o = rt.CreateObject(name, t);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static Mesh WindWheel()
    {
        var parts = new List<MeshPart>();
        for (int i = 0; i < 4; i++)
            parts.Add(new MeshPart(Mesh.Box(new Vector3(0.35f, 1.6f, 0.05f)),
                Matrix4x4.CreateTranslation(0, 0.8f, 0) * Matrix4x4.CreateRotationZ((i * 90 + 45) * MathF.PI / 180f)));
        parts.Add(MeshPart.Place(Mesh.Cylinder(0.15f, 0.2f, 8), Vector3.Zero, new Vector3(90, 0, 0)));
        return Mesh.Combine("wind wheel", parts.ToArray());
    }
}
