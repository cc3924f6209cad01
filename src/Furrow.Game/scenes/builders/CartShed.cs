using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// An open-fronted cart shed where a trolley is kept: solid side walls a tractor backs in between with a metre to
/// spare each side,
/// a back wall, posts and a sloping roof. The piece's origin is the middle of its floor and its +Z the open front; a
/// trolley parked in it faces out, so a tractor backs in between the walls to hitch it.
/// </summary>
public static class CartShed
{
    /// <summary>Half the clear width between the side walls.</summary>
    public const float HalfWidth = 2.3f;
    public const float Depth = 8.5f, Height = 3.4f;

    public static MapPiece Piece(string name, Vector3 position, float yaw) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, name, null, position, yaw);
        var t = root.Transform;
        float d = Depth / 2;
        foreach (var s in new[] { -1f, 1f })
        {
            Props.SolidBox(rt, "ShedSide", t, art.BarnWall, new Vector3(s * (HalfWidth + 0.15f), Height / 2, 0), new Vector3(0.3f, Height, Depth));
            Props.SolidBox(rt, "ShedPost", t, art.Wood, new Vector3(s * (HalfWidth + 0.15f), Height / 2 + 0.1f, d), new Vector3(0.36f, Height + 0.2f, 0.36f));
        }
        Props.SolidBox(rt, "ShedBack", t, art.BarnWall, new Vector3(0, Height / 2, -d - 0.15f), new Vector3(HalfWidth * 2 + 0.6f, Height, 0.3f));
        Props.Box(rt, "ShedRoof", t, art.Roof, new Vector3(0, Height + 0.35f, -0.2f), new Vector3(HalfWidth * 2 + 1.4f, 0.14f, Depth + 1.4f), new Vector3(-6, 0, 0));
        Props.Box(rt, "ShedLintel", t, art.WhiteTrim, new Vector3(0, Height, d), new Vector3(HalfWidth * 2 + 0.7f, 0.25f, 0.3f));
        Props.Box(rt, "ShedFloor", t, art.Dirt, new Vector3(0, 0.015f, 0), new Vector3(HalfWidth * 2, 0.02f, Depth));
        Props.BakeStatic(rt, root);
        return root;
    };
}
