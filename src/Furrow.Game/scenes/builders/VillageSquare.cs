using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The village square: a paved yard off the south side of main street east of the crossroads, with a pump, benches,
/// flower tubs and a tree, where the bus stop of the bus run stands; and the mark on the cross street where a vehicle
/// coming up from the farm waits for the crossroads' green. The town layout keeps the square free of houses
/// (<see cref="Layout"/>); everything here is in the village's own frame.
/// </summary>
public static class VillageSquare
{
    public const string PieceName = "VillageSquare";
    /// <summary>Short of the crossroads' stop line, northbound ("Junction 1 north Green" is its light).</summary>
    public const string LightsName = "VillageLights";
    /// <summary>Marks along the right turn onto main street and on eastwards, for the scripts.</summary>
    public const string TurnName = "Crossroads right", EastName = "Main street east";
    /// <summary>Where the way into the square leaves main street's pavement, in line with the bus stop.</summary>
    public const string GateName = "Square gate";

    /// <summary>The square's extent in the village frame (min x, min z, max x, max z).</summary>
    public static Vector4 Area { get; } = new(38, -38, 64, -7);

    /// <summary>The village with its square kept clear.</summary>
    public static TownLayout Layout { get; } = TownLayout.Village with { Open = [Area] };

    /// <summary>The bus stop's bay centre in the village frame, and the way a bus parked in it faces (south, away
    /// from main street): the bus leaves the eastbound lane with a right turn short of the turning circle at the
    /// street's end and runs straight in, and the workers step out on its right and walk off south-west over the
    /// square, away from every street.</summary>
    public static Vector3 StopAt => new(56, 0, -19);
    public const float StopYaw = 180;

    public static MapPiece Piece(Vector3 village) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, PieceName, null, village);
        var still = Props.Group(rt, "SquareStill", root.Transform, Vector3.Zero);
        var t = still.Transform;
        var a = Area;
        // Flagstones, not the road's asphalt with its painted lines: the square reads as a place to stop.
        var paving = new Material("square paving", new Color(0.74f, 0.69f, 0.6f));
        var size = new Vector3(a.Z - a.X, 0.04f, a.W - a.Y);
        Props.Box(rt, "SquarePaving", t, paving, new Vector3((a.X + a.Z) / 2, 0.017f, (a.Y + a.W) / 2), size);

        // A pump on a stone step and benches on the east side, on the bus's left as it stands in the bay, tubs of
        // flowers along the pavement west of the way in and a lime tree in the far corner: clear of the bus's way in
        // from main street and of the workers, who step out on its right and walk off to the south-west.
        var pump = Props.Group(rt, "VillagePump", t, new Vector3(61.5f, 0, -30f));
        Props.SolidBox(rt, "PumpStep", pump.Transform, art.Stone, new Vector3(0, 0.15f, 0), new Vector3(2.2f, 0.3f, 2.2f));
        var post = Props.Part(rt, "PumpPost", pump.Transform, Mesh.Cylinder(0.22f, 1.8f, 8), art.DarkMetal, new Vector3(0, 1.2f, 0));
        var c = post.AddComponent<CapsuleCollider>();
        c.Radius = 0.25f;
        c.Height = 1.8f;
        Props.Box(rt, "PumpHandle", pump.Transform, art.DarkMetal, new Vector3(0.35f, 1.9f, 0), new Vector3(0.7f, 0.08f, 0.08f), new Vector3(0, 0, -20));
        Props.Box(rt, "PumpSpout", pump.Transform, art.DarkMetal, new Vector3(0, 1.3f, 0.3f), new Vector3(0.1f, 0.1f, 0.4f));
        foreach (var z in new[] { -20f, -24.5f })
            Props.SolidBox(rt, "SquareBench", t, art.Wood, new Vector3(62.8f, 0.45f, z), new Vector3(0.6f, 0.12f, 2.4f));
        var flowers = new Material("flowers", new Color(0.9f, 0.3f, 0.45f));
        foreach (var x in new[] { 41f, 45f, 49f })
        {
            Props.SolidBox(rt, "FlowerTub", t, art.Wood, new Vector3(x, 0.3f, -9.2f), new Vector3(0.9f, 0.6f, 0.9f));
            Props.Box(rt, "Flowers", t, flowers, new Vector3(x, 0.68f, -9.2f), new Vector3(0.8f, 0.18f, 0.8f));
        }
        FarmScenery.Tree(rt, art, t, new Vector3(61f, 0, -36f), 0.9f);
        Props.BakeStatic(rt, still);

        Props.Group(rt, LightsName, root.Transform, new Vector3(Town.Lane, 0, -(Town.HalfRoad + Town.Crossing + 5)));
        // The right turn out of the crossroads, in main street's eastbound lane, and a stretch along it.
        Props.Group(rt, TurnName, root.Transform, new Vector3(Town.HalfRoad + 1, 0, -Town.Lane));
        Props.Group(rt, EastName, root.Transform, new Vector3(StopAt.X - 16, 0, -Town.Lane));
        // The way into the square: the kerb's edge, straight up main street's pavement from the stop.
        Props.Group(rt, GateName, root.Transform, new Vector3(StopAt.X, 0, -(Town.HalfRoad + Town.Pavement)));
        return root;
    };
}
