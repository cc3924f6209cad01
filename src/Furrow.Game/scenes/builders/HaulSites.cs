using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// A place where a hauling level ends: a drive-through bay painted on the ground, the marks tractor and trolley
/// are parked on, the hidden "parking" object holding the trigger that catches the tractor's nose, and a spot
/// a wide camera looks from while the load goes in.
/// </summary>
public sealed class HaulBay
{
    public required SceneObject Parking { get; init; }
    public required SceneObject TractorMark { get; init; }
    public required SceneObject TrolleyMark { get; init; }
    /// <summary>What the wide view at the bay looks at (it faces across the bay).</summary>
    public required SceneObject CameraSpot { get; init; }
    /// <summary>The camera zone round the bay.</summary>
    public required SceneObject ViewZone { get; init; }
}

/// <summary>
/// The buildings of the hauling levels (a grain silo with its intake pit, a windmill with turning sails, a
/// market hall), each a map piece whose origin is where the tractor stops and whose +Z is the way it drives
/// in; and the bay at each (marks, trigger, painted lines, camera zone) with the mission's components.
/// Still parts are baked; the turning sails and the weather vane stay apart, because they move.
/// </summary>
public static class HaulSites
{
    public const string SiloName = "GrainSilo";
    public const string MillName = "Windmill";
    public const string MarketName = "MarketHall";
    public const string ParkingName = "parking";
    /// <summary>How far ahead of its mark a tractor pulls up, in line with a bay it backs into.</summary>
    public const float LineUp = 8f;

    /// <summary>From the tractor's stopping point back to where the tail of the towed trolley's bed ends up.</summary>
    public static float TailBehind(Vector3 hitch) => -(hitch.Z - TrolleyBuilder.EyeZ + TrolleyBuilder.Hinge.Z);

    private static Material Concrete => new("concrete", new Color(0.66f, 0.65f, 0.62f));

    // ---- the grain silo ----

    /// <summary>A pair of grain silos beside the bay, an elevator leg from the intake pit to their tops, a
    /// control shed with a weather vane, and a concrete apron under the bay.</summary>
    /// <param name="shedBehind">The control shed stands back beside the silos rather than by the way in, leaving the
    /// bay's left side clear for a tractor driving past it to back in.</param>
    public static MapPiece Silo(Vector3 position, float yaw, Vector3 hitch, bool shedBehind = false) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, SiloName, null, position, yaw);
        var still = Props.Group(rt, "SiloStill", root.Transform, Vector3.Zero);
        var t = still.Transform;
        float pit = -TailBehind(hitch) - 0.6f;
        Apron(rt, art, t, pit);
        Pit(rt, art, t, pit);

        foreach (var (z, r, h) in new[] { (pit - 1.5f, 3.4f, 16f), (pit - 9.5f, 3.0f, 13f) })
        {
            var x = 7.8f;
            var body = Props.Part(rt, "SiloTower", t, Mesh.Cylinder(r, h, 24), art.SiloMetal, new Vector3(x, h / 2, z));
            var c = body.AddComponent<CapsuleCollider>();
            c.Radius = r;
            c.Height = h;
            Props.Part(rt, "SiloRoof", t, Mesh.Cone(r + 0.25f, 2.2f, 24), art.Roof, new Vector3(x, h + 1.1f, z));
            for (int i = 1; i < 6; i++)
                Props.Part(rt, "SiloRing", t, Mesh.Cylinder(r + 0.05f, 0.14f, 24), art.Roof, new Vector3(x, h * i / 6f, z));
            Props.Box(rt, "SiloLadder", t, art.DarkMetal, new Vector3(x - r - 0.05f, h / 2, z), new Vector3(0.1f, h, 0.5f));
            Props.SolidBox(rt, "SiloFooting", t, Concrete, new Vector3(x, 0.2f, z), new Vector3(r * 2 + 0.8f, 0.4f, r * 2 + 0.8f));
        }
        // The elevator leg lifts the grain from the pit and drops it into the silos through spouts.
        Props.SolidBox(rt, "ElevatorLeg", t, art.TractorTrim, new Vector3(3.2f, 10f, pit), new Vector3(0.8f, 20f, 0.8f));
        Props.Box(rt, "ElevatorHead", t, art.TractorTrim, new Vector3(3.2f, 20.4f, pit), new Vector3(1.2f, 1.0f, 1.2f));
        foreach (var z in new[] { pit - 1.5f, pit - 9.5f })
        {
            var from = new Vector3(3.4f, 20.2f, pit);
            var to = new Vector3(7.8f, z == pit - 1.5f ? 17.6f : 14.6f, z);
            Spout(rt, art.Steel, t, from, to);
        }
        Props.Box(rt, "ElevatorBoot", t, art.DarkMetal, new Vector3(2.4f, 0.6f, pit), new Vector3(1.6f, 1.2f, 1.4f));

        // A control shed across the bay, by the way in; its vane turns.
        var shedAt = shedBehind ? new Vector3(-7.5f, 0, pit - 6f) : new Vector3(-6.5f, 0, 5f);
        var shed = Props.Group(rt, "SiloShed", t, shedAt);
        Props.SolidBox(rt, "ShedWalls", shed.Transform, art.HouseWall, new Vector3(0, 1.4f, 0), new Vector3(3.2f, 2.8f, 4f));
        Props.Part(rt, "ShedRoof", shed.Transform, Props.GableRoof(3.2f, 4f, 1.1f, 0.3f), art.HouseRoof, new Vector3(0, 2.8f, 0));
        Props.Box(rt, "ShedDoor", shed.Transform, art.Door, new Vector3(1.62f, 1f, 0.8f), new Vector3(0.06f, 2f, 0.9f));
        Props.Box(rt, "ShedWindow", shed.Transform, art.Window, new Vector3(1.62f, 1.6f, -0.8f), new Vector3(0.06f, 0.8f, 1f));
        Props.BakeStatic(rt, still);
        WeatherVane(rt, art, root.Transform, shedAt + new Vector3(0, 3.9f, 0));
        return root;
    };

    // ---- the windmill ----

    /// <summary>A tall white windmill with a red cap and four turning sails facing the bay, its door and
    /// intake pit at the tail of the bay, a weather vane on the cap.</summary>
    public static MapPiece Mill(Vector3 position, float yaw, Vector3 hitch) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, MillName, null, position, yaw);
        var still = Props.Group(rt, "MillStill", root.Transform, Vector3.Zero);
        var t = still.Transform;
        float pit = -TailBehind(hitch) - 0.6f;
        Apron(rt, art, t, pit);
        Pit(rt, art, t, pit);

        var tower = Props.Group(rt, "MillTower", t, new Vector3(8.5f, 0, pit));
        var tt = tower.Transform;
        var wall = new Material("mill wall", new Color(0.93f, 0.91f, 0.85f));
        var tiers = new[] { (3.6f, 3.3f, 0f, 4.5f), (3.3f, 2.9f, 4.5f, 4f), (2.9f, 2.5f, 8.5f, 3.5f) };
        foreach (var (r0, r1, y, h) in tiers)
            Props.Part(rt, "MillWall", tt, Frustum(r0, r1, h, 8), wall, new Vector3(0, y, 0));
        var c = Props.Group(rt, "MillBody", tt, new Vector3(0, 6f, 0)).AddComponent<CapsuleCollider>();
        c.Radius = 3.4f;
        c.Height = 12f;
        Props.Part(rt, "MillGallery", tt, Mesh.Cylinder(3.7f, 0.18f, 16), art.Wood, new Vector3(0, 8.5f, 0));
        Props.Part(rt, "MillCap", tt, Mesh.Cone(2.9f, 3f, 8), art.HouseRoof, new Vector3(0, 13.5f, 0));
        Props.Box(rt, "MillDoor", tt, art.Door, new Vector3(-3.45f, 1.2f, 0), new Vector3(0.1f, 2.4f, 1.4f));
        foreach (var (y, a) in new[] { (5.8f, 0f), (9.8f, 40f), (5.8f, 180f) })
        {
            var d = Vector3.Transform(new Vector3(-1, 0, 0), Transform.Euler(0, a, 0));
            Props.Box(rt, "MillWindow", tt, art.Window, d * (3.15f - (y - 4) * 0.1f) + new Vector3(0, y, 0), new Vector3(0.8f, 1f, 0.8f), new Vector3(0, a, 0));
        }
        Props.Box(rt, "MillSacks", t, art.Hay, new Vector3(3.8f, 0.35f, pit + 2.2f), new Vector3(1.4f, 0.7f, 0.9f), new Vector3(0, 20, 0));
        Props.BakeStatic(rt, still);

        // The sails turn on an axle out of the cap towards the bay; the axle is their own z axis.
        var axle = Props.Group(rt, "MillSails", root.Transform, new Vector3(8.5f - 3.2f, 13.2f, pit));
        axle.Transform.LocalRotation = Transform.Euler(0, -90, 0);
        Props.Part(rt, "SailHub", axle.Transform, Mesh.Cylinder(0.45f, 0.7f, 10), art.DarkMetal, Vector3.Zero, new Vector3(90, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            var arm = Props.Group(rt, "SailArm", axle.Transform, Vector3.Zero);
            arm.Transform.LocalRotation = Transform.Euler(0, 0, i * 90 + 15);
            Props.Box(rt, "SailStock", arm.Transform, art.Wood, new Vector3(0, 4.2f, 0.2f), new Vector3(0.22f, 8.4f, 0.18f));
            Props.Box(rt, "SailCloth", arm.Transform, art.WhiteTrim, new Vector3(0.75f, 5f, 0.25f), new Vector3(1.2f, 6.4f, 0.05f));
            for (int k = 0; k < 5; k++)
                Props.Box(rt, "SailBar", arm.Transform, art.Wood, new Vector3(0.75f, 2.2f + k * 1.4f, 0.3f), new Vector3(1.3f, 0.08f, 0.06f));
        }
        axle.AddComponent<Rotatescript>().Speed = 3f;
        WeatherVane(rt, art, root.Transform, new Vector3(8.5f, 15.2f, pit));
        return root;
    };

    // ---- the market ----

    /// <summary>A market hall with striped awnings over its stalls, crates of produce and a sign post.</summary>
    public static MapPiece MarketHall(Vector3 position, float yaw, Vector3 hitch) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, MarketName, null, position, yaw);
        var still = Props.Group(rt, "MarketStill", root.Transform, Vector3.Zero);
        var t = still.Transform;
        float tail = -TailBehind(hitch);
        Apron(rt, art, t, tail - 0.6f);
        var hall = Props.Group(rt, "Hall", t, new Vector3(9.5f, 0, tail / 2));
        var ht = hall.Transform;
        float len = MathF.Abs(tail) + 6;
        Props.SolidBox(rt, "HallWalls", ht, art.HouseWall, new Vector3(2f, 2.5f, 0), new Vector3(5f, 5f, len));
        Props.Part(rt, "HallRoof", ht, Props.GableRoof(6.2f, len, 2f, 0.4f), art.HouseRoof, new Vector3(1.5f, 5f, 0));
        var red = new Material("awning red", new Color(0.82f, 0.18f, 0.16f));
        var white = art.WhiteTrim;
        int stalls = (int)(len / 3.2f);
        for (int i = 0; i < stalls; i++)
        {
            float z = -len / 2 + 1.6f + i * 3.2f;
            Props.Box(rt, "Awning", ht, i % 2 == 0 ? red : white, new Vector3(-1.4f, 3.1f, z), new Vector3(2f, 0.1f, 3.1f), new Vector3(0, 0, -14));
            Props.SolidBox(rt, "StallTable", ht, art.Wood, new Vector3(-1.0f, 0.45f, z), new Vector3(1.1f, 0.9f, 2.6f));
            Props.Box(rt, "Produce", ht, i % 3 == 0 ? art.Hay : i % 3 == 1 ? art.TractorTrim : art.TractorPaint,
                new Vector3(-1.0f, 1.02f, z), new Vector3(0.9f, 0.24f, 2.3f));
        }
        for (int i = 0; i < 4; i++)
            Props.SolidBox(rt, "MarketCrate", t, art.Wood, new Vector3(-4.5f - (i % 2) * 1f, 0.4f + (i / 2) * 0.8f, tail + 1.5f + i * 0.3f), new Vector3(0.8f, 0.8f, 0.8f), new Vector3(0, i * 11, 0));
        Props.BakeStatic(rt, still);
        return root;
    };

    /// <summary>The dialog shown when the trolley is delivered: a card in the middle of the screen, hidden.</summary>
    public static SceneObject MarketDialog(SceneObject canvas)
    {
        var rt = canvas.Runtime;
        var dialog = UiKit.Fill(canvas, "MarketDialog");
        UiKit.AddImage(dialog, null, UiPalette.Dim, raycast: false);
        // The game's dark panel with light writing, like every other card, so it reads over a bright town.
        var card = UiKit.Image(dialog, "MarketCard", UiKit.Middle, Vector2.Zero, new Vector2(420, 170),
            UiKit.Sprite(rt, Assets.AssetPaths.Panel), pivot: new Vector2(0.5f, 0.5f));
        UiKit.Label(card, "MarketTitle", UiKit.Top, new Vector2(0, 22), new Vector2(380, 44), "DELIVERED!", 34, UiPalette.Cheer,
            pivot: new Vector2(0.5f, 0)).GetComponent<TextLabel>()!.Bold = true;
        UiKit.Label(card, "MarketText", UiKit.Top, new Vector2(0, 78), new Vector2(380, 60),
            "The market has bought your grain. Well driven!", 20, UiPalette.Cream, pivot: new Vector2(0.5f, 0));
        dialog.AddComponent<HideAtLevelEnd>();
        dialog.SetActive(false);
        return dialog;
    }

    // ---- the bay ----

    /// <summary>
    /// The bay at a site: the tractor mark on the site's origin, the trolley mark straight behind it as the hitch
    /// holds it, both at the top of the scene beside the vehicles (a mark is copied as local values), the hidden
    /// "parking" object — painted lines, a beacon, and a trigger just ahead of the parked tractor's nose — and
    /// the camera zone with the spot a wide view looks from.
    /// </summary>
    /// <param name="title">What a player calls the place ("Silo"): the tractor's mark is "Silo bay".</param>
    /// <param name="reverseIn">The trolley is backed into the bay, tail first: the trigger covers the back of the bay
    /// round the pit, which the trolley reaches first, instead of its front.</param>
    public static HaulBay Bay(Runtime rt, FarmArt art, SceneObject site, string title, Vector3 hitch, SceneObject followed, bool reverseIn = false)
    {
        var st = site.Transform;
        float yaw = st.EulerAngles.Y;
        var tractorMark = rt.CreateObject(title + " bay");
        tractorMark.Transform.SetPositionAndRotation(st.Position, Transform.Euler(0, yaw, 0));
        var (tp, tr) = TrolleyBuilder.BehindHitch(st.Position, yaw, hitch);
        var trolleyMark = rt.CreateObject(title + " trolley mark");
        trolleyMark.Transform.SetPositionAndRotation(tp, tr);

        float tail = -TailBehind(hitch);
        var parking = rt.CreateObject(ParkingName, st);
        parking.Transform.LocalPosition = new Vector3(0, 0, tail / 2);
        var pt = parking.Transform;
        var paint = new Material("bay paint", new Color(1f, 0.86f, 0.2f)) { Unlit = true };
        float len = -tail + 4.5f;
        foreach (var x in new[] { -1.9f, 1.9f })
            Props.Box(rt, "BayLine", pt, paint, new Vector3(x, 0.03f, 0.5f), new Vector3(0.18f, 0.02f, len));
        Props.Box(rt, "BayStop", pt, paint, new Vector3(0, 0.03f, -tail / 2 + 2.75f), new Vector3(3.98f, 0.02f, 0.35f));
        for (int i = 0; i < 3; i++)
        {
            // Chevrons on the ground pointing in.
            float z = -tail / 2 - 1.5f - i * 2.6f + 2.5f;
            foreach (var s in new[] { -1f, 1f })
                Props.Box(rt, "BayChevron", pt, paint, new Vector3(s * 0.45f, 0.03f, z), new Vector3(0.16f, 0.02f, 1.3f), new Vector3(0, s * 35, 0));
        }
        var beacon = new Material("beacon", new Color(1f, 0.75f, 0.1f, 0.55f)) { Transparent = true, Unlit = true };
        foreach (var x in new[] { -2.4f, 2.4f })
        {
            Props.Part(rt, "BayPost", pt, Mesh.Cylinder(0.12f, 2.4f, 8), art.WhiteTrim, new Vector3(x, 1.2f, -tail / 2 + 2.75f));
            Props.Part(rt, "BayLamp", pt, Mesh.Sphere(0.25f, 6, 8), beacon, new Vector3(x, 2.5f, -tail / 2 + 2.75f));
        }
        // The trigger covers the front of the bay, a little wider than its lines, from past the stop line back past
        // the middle of the bay, where the guidance arrow points: a tractor that comes in at a slant or pulls up at
        // the arrow, short of the stop line, is caught as soon as it is in the bay and moved onto its mark.
        var trigger = parking.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(5f, 3f, 9f);
        trigger.Center = new Vector3(0, 1.5f, -tail / 2 - 0.6f);
        if (reverseIn)
        {
            // From the pit to a little over halfway up the bed of a trolley parked on its mark: a trolley backed in
            // crooked or short is caught once its tail is over the pit, and is moved at most a few metres onto it.
            trigger.Size = new Vector3(5f, 3f, 4.6f);
            trigger.Center = new Vector3(0, 1.5f, tail / 2 + 1.3f);
            // Where to pull up, in line with the bay, before backing in: a box round the tractor, its back edge
            // LineUp metres out from the tractor's mark.
            float at = LineUp - tail / 2;
            foreach (var x in new[] { -1.5f, 1.5f })
                Props.Box(rt, "LineUpSide", pt, paint, new Vector3(x, 0.03f, at), new Vector3(0.14f, 0.02f, 3.6f));
            Props.Box(rt, "LineUpBack", pt, paint, new Vector3(0, 0.03f, at - 1.8f), new Vector3(3.1f, 0.02f, 0.14f));
        }
        parking.SetActive(false);

        var spot = rt.CreateObject(site.Name + "CameraSpot", st);
        // From behind and to the left: the tail of the bed over the pit, where the grain pours, and the tractor beyond.
        // The spot stands off the bed's left side by the pit, so the bed rising as it tips never comes between the
        // spot and the camera that looks at it.
        spot.Transform.LocalPosition = new Vector3(-2.6f, 1.3f, tail + 0.6f);
        spot.Transform.LocalRotation = Transform.Euler(0, 50, 0);
        var zone = rt.CreateObject(site.Name + "View", pt);
        // A little bigger than the catch, reaching further back: the tractor drives into it before it is caught.
        // Parking it moves it on with no physics in between, so an arrival would not be seen as an entry.
        zone.Transform.LocalPosition = new Vector3(0, 1.5f, -tail / 2 + 0.45f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(5.2f, 3f, 6.9f);
        var view = zone.AddComponent<View>();
        view.target = followed;
        view.tempTarget = spot;
        return new HaulBay { Parking = parking, TractorMark = tractorMark, TrolleyMark = trolleyMark, CameraSpot = spot, ViewZone = zone };
    }

    /// <summary>A weather vane: a post with compass arms and an arrow on top that turns on its own.</summary>
    public static SceneObject WeatherVane(Runtime rt, FarmArt art, Transform parent, Vector3 position)
    {
        var post = Props.Group(rt, "WeatherVane", parent, position);
        Props.Part(rt, "VanePost", post.Transform, Mesh.Cylinder(0.05f, 1.4f, 6), art.DarkMetal, new Vector3(0, 0.7f, 0));
        Props.Box(rt, "VaneNS", post.Transform, art.DarkMetal, new Vector3(0, 0.9f, 0), new Vector3(0.04f, 0.04f, 0.9f));
        Props.Box(rt, "VaneEW", post.Transform, art.DarkMetal, new Vector3(0, 0.9f, 0), new Vector3(0.9f, 0.04f, 0.04f));
        var head = Props.Group(rt, "VaneArrow", post.Transform, new Vector3(0, 1.35f, 0));
        Props.Box(rt, "VaneShaft", head.Transform, art.DarkMetal, Vector3.Zero, new Vector3(0.05f, 0.05f, 1.1f));
        Props.Part(rt, "VaneTip", head.Transform, Mesh.Cone(0.12f, 0.3f, 4), art.DarkMetal, new Vector3(0, 0, 0.65f), new Vector3(90, 0, 0));
        Props.Box(rt, "VaneTail", head.Transform, art.DarkMetal, new Vector3(0, 0.08f, -0.5f), new Vector3(0.02f, 0.3f, 0.3f));
        head.AddComponent<Rotate>().value = 1;
        return post;
    }

    private static void Apron(Runtime rt, FarmArt art, Transform t, float pit)
    {
        float len = -pit + 8f;
        Props.Part(rt, "Apron", t, Mesh.Box(new Vector3(7f, 0.04f, len)), Concrete, new Vector3(0, 0.01f, pit / 2 + 1.5f));
    }

    private static void Pit(Runtime rt, FarmArt art, Transform t, float pit)
    {
        Props.Box(rt, "IntakePit", t, art.DarkMetal, new Vector3(0, 0.035f, pit), new Vector3(3f, 0.02f, 2f));
        for (int i = 0; i < 7; i++)
            Props.Box(rt, "PitGrate", t, art.Steel, new Vector3(-1.2f + i * 0.4f, 0.05f, pit), new Vector3(0.06f, 0.02f, 1.9f));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "PitEdge", t, art.TractorTrim, new Vector3(s * 1.55f, 0.05f, pit), new Vector3(0.1f, 0.03f, 2.2f));
            Props.Box(rt, "PitEdge", t, art.TractorTrim, new Vector3(0, 0.05f, pit + s * 1.05f), new Vector3(3.2f, 0.03f, 0.1f));
        }
    }

    private static void Spout(Runtime rt, Material m, Transform t, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(d.Y / d.Length()) * 180f / MathF.PI;
        Props.Box(rt, "Spout", t, m, (from + to) / 2, new Vector3(0.28f, 0.28f, d.Length()), new Vector3(pitch, yaw, 0));
    }

    /// <summary>A closed frustum along Y with <paramref name="sides"/> flat faces, base on the origin.</summary>
    private static Mesh Frustum(float r0, float r1, float height, int sides)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float slope = (r0 - r1) / height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides, am = (a0 + a1) / 2;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am)));
            int b = pos.Count;
            pos.AddRange([new(MathF.Cos(a0) * r0, 0, MathF.Sin(a0) * r0), new(MathF.Cos(a1) * r0, 0, MathF.Sin(a1) * r0),
                new(MathF.Cos(a1) * r1, height, MathF.Sin(a1) * r1), new(MathF.Cos(a0) * r1, height, MathF.Sin(a0) * r1)]);
            nrm.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        return new Mesh("frustum", pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
