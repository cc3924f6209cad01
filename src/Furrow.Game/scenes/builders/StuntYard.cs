using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The stunt yard's whole course, all on the raised deck: the lane out (its jumps), a walled crate yard at its
/// far end with crate bays along the back wall, and the lane home beside the lane out (more jumps) to the finish.
/// The lane home starts behind a gate that stays shut until every crate is boxed. Laid out from the course root:
/// the lane out runs north from it, the lane home runs south <see cref="Gap"/> metres to the east.
/// </summary>
public sealed record StuntYardPlan
{
    public float Height { get; init; } = 30f;
    public float Length { get; init; } = 300f;
    public float Gap { get; init; } = 40f;
    public IReadOnlyList<float> OutJumps { get; init; } = [70f, 170f];
    public IReadOnlyList<float> HomeJumps { get; init; } = [60f, 150f];
    /// <summary>Crate bays along the yard's back wall, west to east, and the crates standing in each bay's mouth.</summary>
    public int Bays { get; init; } = 3;
    public int CratesPerBay { get; init; } = 1;
    /// <summary>How deep the yard is, from the lanes' ends to its back wall.</summary>
    public float YardDepth { get; init; } = 50f;
    /// <summary>Where the finish line stands along the lane home.</summary>
    public float FinishAt { get; init; } = 284f;

    public StuntCoursePlan Out => new() { Start = Vector3.Zero, Height = Height, Length = Length, Jumps = OutJumps, OpenEnd = true, Name = "OutLane" };

    public StuntCoursePlan Home => new()
    {
        Start = new Vector3(Gap, 0, Length), Yaw = 180, Height = Height, Length = Length, Jumps = HomeJumps, OpenStart = true,
        Name = "HomeLane", FirstJump = OutJumps.Count + 1,
    };
}

/// <summary>One crate bay: the mark to drive onto (crates pushed to the back), the mark just outside its mouth to
/// back out to, the mark out in the yard where the straight run in begins, its drop zone and its crates.</summary>
public sealed record CrateBay(SceneObject Mark, SceneObject Door, SceneObject LineUp, SceneObject Zone, SceneObject[] Crates);

public sealed class StuntYardParts
{
    public required SceneObject Root { get; init; }
    public required StuntCourseParts Out { get; init; }
    public required StuntCourseParts Home { get; init; }
    public required IReadOnlyList<CrateBay> Bays { get; init; }
    public required GateWhenGone Gate { get; init; }
    public required SceneObject Finish { get; init; }
}

public static class StuntYard
{
    // Narrow enough that a pick-up anywhere in a bay shoves the crate standing in the middle of its mouth.
    public const float BayWidth = 9f;
    public const float CrateSize = 2.4f;
    /// <summary>From one bay's middle to the next one's.</summary>
    public const float Pitch = 14f;
    public const float BayDepth = 9f;
    public const float ZoneDepth = 6.5f;
    public const string GateName = "FinishGate";

    public static StuntYardParts Build(Runtime rt, FarmArt art, Transform? parent, StuntYardPlan plan)
    {
        var root = Props.Group(rt, "StuntCourse", parent, Vector3.Zero);
        var t = root.Transform;
        var outLane = StuntCourse.Build(rt, art, t, plan.Out);
        var home = StuntCourse.Build(rt, art, t, plan.Home);

        var yard = Props.Group(rt, "CrateYard", t, Vector3.Zero);
        var yt = yard.Transform;
        float h = plan.Height, len = plan.Length, hw = 7f, gap = plan.Gap;
        float z0 = len + 10, z1 = z0 + plan.YardDepth;
        float west = -hw - 8, east = gap + hw + 8;
        var rock = new Material("platform rock", new Color(0.62f, 0.52f, 0.42f));
        var concrete = new Material("barrier", new Color(0.8f, 0.79f, 0.76f));
        var stripe = new Material("barrier stripe", new Color(0.9f, 0.15f, 0.1f));

        // The deck of the yard: it reaches back over the lanes' ends (their tops are level with it), so no seam
        // lies where the lanes open into it.
        float blockFrom = len;
        var size = new Vector3(east - west, h, z1 + 2 - blockFrom);
        var centre = new Vector3((west + east) / 2, 0, (blockFrom + z1 + 2) / 2);
        var block = Props.Part(rt, "YardPlatform", yt, Props.ScaledBox(size, 6f), rock, centre);
        var bc = block.AddComponent<BoxCollider>();
        bc.Size = size;
        bc.Center = new Vector3(0, h / 2, 0);
        bc.Friction = 1f;
        Props.Part(rt, "YardFloor", yt, Mesh.Plane(gap + 2 * hw, z1 - z0), FarmArt.Tiled(art.Road, new Vector2((gap + 2 * hw) / 6, (z1 - z0) / 6)),
            new Vector3(gap / 2, h + 0.02f, (z0 + z1) / 2));

        // Walls round the yard, in line with the lanes' own barriers and fences.
        float wx = -hw - 0.4f, ex = gap + hw + 0.4f;
        StuntCourse.Barrier(rt, yt, concrete, stripe, new Vector3(wx, h, (z0 + z1) / 2), z1 - z0, 0);
        StuntCourse.Barrier(rt, yt, concrete, stripe, new Vector3(ex, h, (z0 + z1) / 2), z1 - z0, 0);
        StuntCourse.Barrier(rt, yt, concrete, stripe, new Vector3(gap / 2, h, z1 - 0.4f), ex - wx + 0.8f, 90);
        StuntCourse.Barrier(rt, yt, concrete, stripe, new Vector3(gap / 2, h, z0 + 0.4f), gap - 2 * hw, 90);
        // The wall's two ends, where the lanes open, are cut off at 45 degrees: a nose that cuts the corner is
        // turned along the face into the lane (or the yard) instead of stopping on an end.
        foreach (var x in new[] { hw, gap - hw })
        {
            const float side = 2.6f;
            var corner = Props.Part(rt, "CornerChamfer", yt, Mesh.Box(new Vector3(side, 1.1f, side)), stripe, new Vector3(x, h + 0.55f, z0 + 0.4f), new Vector3(0, 45, 0));
            corner.AddComponent<BoxCollider>().Size = new Vector3(side, 1.1f, side);
        }
        StuntCourse.Fence(rt, art, yt, new Vector3(-hw - 0.9f, h, (z0 + z1) / 2), z1 - z0, 0);
        StuntCourse.Fence(rt, art, yt, new Vector3(gap + hw + 0.9f, h, (z0 + z1) / 2), z1 - z0, 0);
        StuntCourse.Fence(rt, art, yt, new Vector3(gap / 2, h, z1 + 0.1f), ex - wx + 1.8f, 90);

        // The bays: notches in a solid block along the back wall, a drop zone across the back of each and its crate
        // standing just inside the mouth. Between two bays the block comes to a point, like a bow, so a nose that
        // comes in off line is turned into one bay or the other instead of stopping on a wall's end.
        var bays = new List<CrateBay>();
        float back = z1 - 0.8f;
        float bayX(int i) => i * Pitch;
        // The blocks: west of the first bay, between each two, east of the last (as far as the lane home's line).
        var edges = new List<(float From, float To)> { (-hw, bayX(0) - BayWidth / 2) };
        for (int b = 0; b + 1 < plan.Bays; b++) edges.Add((bayX(b) + BayWidth / 2, bayX(b + 1) - BayWidth / 2));
        edges.Add((bayX(plan.Bays - 1) + BayWidth / 2, bayX(plan.Bays - 1) + BayWidth / 2 + 4f));
        foreach (var (from, to) in edges)
        {
            float w = to - from, cx = (from + to) / 2;
            var bayBlock = Props.Part(rt, "BayBlock", yt, Mesh.Box(new Vector3(w, 1.1f, BayDepth)), concrete, new Vector3(cx, h + 0.55f, back - BayDepth / 2));
            bayBlock.AddComponent<BoxCollider>().Size = new Vector3(w, 1.1f, BayDepth);
            Props.Part(rt, "BayBlockStripe", yt, Mesh.Box(new Vector3(w + 0.02f, 0.2f, BayDepth + 0.02f)), stripe, new Vector3(cx, h + 0.8f, back - BayDepth / 2));
            // The bow: a square turned 45 degrees, its diagonal the block's width, half of it standing out in front.
            float side = w / MathF.Sqrt(2f);
            var bow = Props.Part(rt, "BayBow", yt, Mesh.Box(new Vector3(side, 1.1f, side)), stripe, new Vector3(cx, h + 0.55f, back - BayDepth), new Vector3(0, 45, 0));
            bow.AddComponent<BoxCollider>().Size = new Vector3(side, 1.1f, side);
        }
        for (int b = 0; b < plan.Bays; b++)
        {
            int n = b + 1;
            // The first bay straight up the lane out, the next ones east of it towards the lane home.
            float x = bayX(b);
            // Deep enough that a crate shoved along beside the pick-up's nose, not only ahead of it, goes in.
            var zone = Pickups.BoxZone(rt, yt, new Vector3(x, h, back - ZoneDepth / 2), new Vector2(BayWidth, ZoneDepth));
            zone.Name = $"BoxZone {n}";
            Props.Box(rt, "BayNumber", yt, art.WhiteTrim, new Vector3(x, h + 1.6f, back + 0.05f), new Vector3(1.2f, 1.2f, 0.1f));
            var crates = new SceneObject[plan.CratesPerBay];
            for (int c = 0; c < crates.Length; c++)
            {
                float cx = x + (c - (crates.Length - 1) / 2f) * 1.7f;
                crates[c] = Pickups.Crate(rt, art, t, new Vector3(cx, h, back - BayDepth + 1.0f), CrateSize, (b * 3 + c) % 2 * 4);
                crates[c].Name = $"Crate {b * plan.CratesPerBay + c + 1}";
            }
            var mark = StuntCourse.Mark(rt, yt, $"Bay {n}", new Vector3(x, h, back - 3.2f));
            var door = StuntCourse.Mark(rt, yt, $"Bay {n} door", new Vector3(x, h, back - BayDepth - 2.5f));
            var lineUp = StuntCourse.Mark(rt, yt, $"Bay {n} line", new Vector3(x, h, back - BayDepth - 15f));
            bays.Add(new CrateBay(mark, door, lineUp, zone, crates));
        }

        Props.BakeStatic(rt, yard);

        // The gate across the mouth of the lane home: a striped boom on a post, and the solid bar it stands for.
        // It moves, so it stands outside the baked yard.
        var gateAt = new Vector3(gap, h, len + 4);
        var gate = Props.Group(rt, GateName, t, gateAt);
        var bar = rt.CreateObject("GateBar", gate.Transform);
        bar.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        bar.AddComponent<BoxCollider>().Size = new Vector3(2 * hw, 1.6f, 0.6f);
        var post = Props.Part(rt, "GatePost", gate.Transform, Mesh.Box(new Vector3(0.5f, 1.6f, 0.5f)), art.DarkMetal, new Vector3(hw + 0.25f, 0.8f, 0));
        post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.6f, 0.5f);
        var boom = Props.Group(rt, "GateBoom", gate.Transform, new Vector3(hw + 0.25f, 1.3f, 0));
        for (int i = 0; i < 7; i++)
            Props.Box(rt, "GateBoomStripe", boom.Transform, i % 2 == 0 ? stripe : art.WhiteTrim, new Vector3(-0.3f - i * 2.0f - 1.0f, 0, 0), new Vector3(2.0f, 0.35f, 0.2f));

        var opener = gate.AddComponent<GateWhenGone>();
        opener.barrier = bar;
        opener.boom = boom.Transform;
        opener.openAngle = -80f;
        var chime = gate.AddComponent<AudioSource>();
        chime.Clip = rt.Resources.Load<AudioClip>(AssetPaths.StarSound);
        chime.PlayOnAwake = false;
        chime.Volume = 0.6f;
        opener.chime = chime;

        // Out in the yard, in line with the lane home: from here the way through the gate is straight ahead.
        StuntCourse.Mark(rt, t, "Lane home", new Vector3(gap, h, z0 + 16));
        var finish = Finish(rt, home.Root.Transform, plan.FinishAt, h, 2 * hw);
        return new StuntYardParts { Root = root, Out = outLane, Home = home, Bays = bays, Gate = opener, Finish = finish };
    }

    /// <summary>The finish line across a lane, <paramref name="at"/> metres along it: a plain goal under a chequered banner.</summary>
    private static SceneObject Finish(Runtime rt, Transform lane, float at, float h, float width)
    {
        var goal = Props.Group(rt, "FinishLine", lane, new Vector3(0, h, at));
        var box = goal.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 4, 3);
        box.Center = new Vector3(0, 2, 0);
        goal.AddComponent<Reached>().complete = true;
        var chequer = new Material("finish", new Color(0.95f, 0.95f, 0.95f)) { Unlit = true };
        var dark = new Material("finish dark", new Color(0.1f, 0.1f, 0.1f)) { Unlit = true };
        for (int i = 0; i < (int)width; i++)
            for (int j = 0; j < 2; j++)
                Props.Box(rt, "FinishSquare", lane, (i + j) % 2 == 0 ? chequer : dark,
                    new Vector3(-width / 2 + 0.5f + i, h + 0.05f, at - 0.5f + j), new Vector3(1, 0.02f, 1));
        foreach (var s in new[] { -1f, 1f })
            Props.Part(rt, "FinishPost", lane, Mesh.Cylinder(0.2f, 6f, 8), chequer, new Vector3(s * (width / 2 + 1.4f), h + 3, at));
        Props.Box(rt, "FinishBanner", lane, chequer, new Vector3(0, h + 5.6f, at), new Vector3(width + 3, 1.1f, 0.2f));
        return goal;
    }
}
