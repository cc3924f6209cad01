using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// A five-bar field gate across a gateway: a hinge post, a latch post and the leaf between them, solid while shut,
/// and its <see cref="FarmGate"/> (leaf, latch, how it swings), which the mission wires to the farmer and the gate
/// button. The piece's origin is the hinge; the leaf runs along its +X to the latch post (along -X when
/// <c>mirror</c>ed), it is worked from its -Z side and swings open away from it.
/// </summary>
public static class FieldGate
{
    public const string LeafName = "GateLeaf";
    public const string LatchName = "GateLatch";

    public static MapPiece Piece(string name, Vector3 hinge, float yaw, float width, bool mirror = false) => map =>
    {
        float sx = mirror ? -1 : 1;
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, name, null, hinge, yaw);
        var t = root.Transform;
        foreach (var x in new[] { -0.2f * sx, (width + 0.2f) * sx })
            Props.SolidBox(rt, "GatePost", t, art.Wood, new Vector3(x, 0.8f, 0), new Vector3(0.3f, 1.6f, 0.3f));
        var leaf = Props.Group(rt, LeafName, t, Vector3.Zero);
        var lt = leaf.Transform;
        for (int i = 0; i < 5; i++)
            Props.Box(rt, "GateBar", lt, art.WhiteTrim, new Vector3(sx * width / 2, 0.3f + i * 0.26f, 0), new Vector3(width - 0.1f, 0.1f, 0.08f));
        foreach (var x in new[] { 0.1f, width / 2, width - 0.1f })
            Props.Box(rt, "GateStile", lt, art.WhiteTrim, new Vector3(sx * x, 0.8f, 0), new Vector3(0.1f, 1.2f, 0.09f));
        float diag = MathF.Atan2(1.04f, width / 2) * 180f / MathF.PI;
        Props.Box(rt, "GateBrace", lt, art.WhiteTrim, new Vector3(sx * width / 4, 0.82f, 0), new Vector3(width / 2 * 1.1f, 0.09f, 0.08f), new Vector3(0, 0, sx * diag));
        var block = leaf.AddComponent<BoxCollider>();
        block.Size = new Vector3(width, 1.4f, 0.3f);
        block.Center = new Vector3(sx * width / 2, 0.7f, 0);
        // The latch is on the far post, worked from the side a driver comes from (-Z): the mark is where he stands,
        // just outside the post and out from the wall, so a tractor stopped short of the gate is beside him; the
        // gate button shows anywhere from there up to the post.
        var latch = Props.Group(rt, LatchName, t, new Vector3(sx * (width + 0.8f), 0, -3.2f));
        Props.Box(rt, "GateLatchPlate", t, art.DarkMetal, new Vector3(sx * width, 1.05f, -0.17f), new Vector3(0.25f, 0.2f, 0.05f));
        var gate = root.AddComponent<FarmGate>();
        gate.leaf = lt;
        gate.latch = latch.Transform;
        gate.blocker = block;
        gate.swing = sx * 100f;
        return root;
    };
}
