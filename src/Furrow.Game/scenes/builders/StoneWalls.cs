using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>Dry-stone walls round a yard: solid, waist high, a capstone course on top, each run from one point to
/// another on the ground; a gateway is the gap between two runs.</summary>
public static class StoneWalls
{
    public const float Height = 1.2f, Thickness = 0.6f;

    public static MapPiece Piece(string name, params (Vector3 From, Vector3 To)[] runs) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, name, null, Vector3.Zero);
        var t = root.Transform;
        var cap = new Material("wall capstones", new Color(0.5f, 0.49f, 0.46f));
        foreach (var (from, to) in runs)
        {
            var d = to - from;
            float len = d.Length();
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            var mid = (from + to) / 2;
            Props.SolidBox(rt, "Wall", t, art.Stone, mid + new Vector3(0, Height / 2, 0), new Vector3(Thickness, Height, len), new Vector3(0, yaw, 0));
            Props.Box(rt, "WallCap", t, cap, mid + new Vector3(0, Height + 0.06f, 0), new Vector3(Thickness + 0.1f, 0.12f, len + 0.1f), new Vector3(0, yaw, 0));
            foreach (var end in new[] { from, to })
                Props.SolidBox(rt, "WallPier", t, art.Stone, end + new Vector3(0, Height / 2 + 0.15f, 0), new Vector3(0.8f, Height + 0.3f, 0.8f));
        }
        Props.BakeStatic(rt, root);
        return root;
    };
}
