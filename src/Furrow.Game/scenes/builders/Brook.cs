using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// A brook running east-west across a farm map with one narrow plank bridge over it: the water drawn flat between
/// muddy banks, deep water either side of the bridge that ends the level (<see cref="Water"/>), and the bridge's deck
/// with solid rails running a little past both banks, so a vehicle that comes onto it straight stays on it and one
/// that comes at it wide meets a rail or the water, not a gap. The map's <see cref="FarmMap.Streams"/> entry draws it
/// on the small map and keeps trees off it.
/// </summary>
public static class Brook
{
    public const string PieceName = "Brook";
    public const string BridgeName = "Bridge";

    /// <param name="z">The brook's middle line.</param>
    /// <param name="from">Its west end (x).</param>
    /// <param name="to">Its east end (x).</param>
    /// <param name="bridgeX">Where the bridge crosses it.</param>
    /// <param name="deck">The bridge's clear width between its rails.</param>
    public static MapPiece Piece(float z, float from, float to, float width, float bridgeX, float deck) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, PieceName, null, new Vector3(0, 0, z));
        var still = Props.Group(rt, "BrookStill", root.Transform, Vector3.Zero);
        var t = still.Transform;
        float mid = (from + to) / 2, len = to - from;
        Props.Box(rt, "BrookWater", t, art.Water, new Vector3(mid, 0.025f, 0), new Vector3(len, 0.02f, width));
        foreach (var s in new[] { -1f, 1f })
            Props.Box(rt, "BrookBank", t, art.Dirt, new Vector3(mid, 0.018f, s * (width / 2 + 0.6f)), new Vector3(len, 0.02f, 1.2f));

        // The bridge: planks across, a rail on each side from bank to bank and beyond, posts at the rails' ends.
        var bridge = Props.Group(rt, BridgeName, t, new Vector3(bridgeX, 0, 0));
        var bt = bridge.Transform;
        float span = width + 4f;
        Props.Box(rt, "BridgeDeck", bt, art.Wood, new Vector3(0, 0.07f, 0), new Vector3(deck + 0.6f, 0.1f, span));
        for (float pz = -span / 2 + 0.4f; pz < span / 2; pz += 0.8f)
            Props.Box(rt, "BridgePlank", bt, art.Bark, new Vector3(0, 0.125f, pz), new Vector3(deck + 0.5f, 0.02f, 0.08f));
        foreach (var s in new[] { -1f, 1f })
        {
            float x = s * (deck / 2 + 0.15f);
            Props.SolidBox(rt, "BridgeRail", bt, art.Wood, new Vector3(x, 0.5f, 0), new Vector3(0.3f, 1f, span));
            Props.Box(rt, "BridgeHandrail", bt, art.WhiteTrim, new Vector3(x, 1.05f, 0), new Vector3(0.34f, 0.1f, span));
            foreach (var pz in new[] { -span / 2, span / 2 })
            {
                Props.SolidBox(rt, "BridgePost", bt, art.WhiteTrim, new Vector3(x, 0.7f, pz), new Vector3(0.4f, 1.4f, 0.4f));
                // A wing turned out from each rail's end, so a wheel that comes at the bridge a little wide is steered
                // onto the deck rather than stopped on a square end.
                float along = MathF.Sign(pz);
                Props.SolidBox(rt, "BridgeWing", bt, art.Wood, new Vector3(x + s * 0.8f, 0.35f, pz + along * 1.4f), new Vector3(0.3f, 0.7f, 3f),
                    new Vector3(0, s * along * 30f, 0));
            }
        }
        Props.BakeStatic(rt, still);

        // Deep water everywhere but the deck, up to the rails' outer faces.
        float west = bridgeX - deck / 2 - 0.3f, east = bridgeX + deck / 2 + 0.3f;
        Water.Box(rt, root.Transform, "BrookDeepWest", new Vector3((from + west) / 2, 0, 0), new Vector2(west - from, width - 0.6f));
        Water.Box(rt, root.Transform, "BrookDeepEast", new Vector3((east + to) / 2, 0, 0), new Vector2(to - east, width - 0.6f));
        return root;
    };
}
