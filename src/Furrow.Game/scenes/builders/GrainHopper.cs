using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// A grain hopper on four legs that a tractor drives under to fill its trolley: the bin high up, a chute down the
/// middle, a painted box on the ground under the chute where the trolley's bed stands, a stop bar where the tractor's
/// root then stands, and the trigger "LoadSpot" over the box. The piece's origin is the middle of the box and its +Z
/// the way the tractor drives through; the legs stand two metres clear of a tractor going straight through. The stop mark (hidden, with the trigger under it, until the errand comes to it) is
/// the hopper's <see cref="StopName"/> child.
/// </summary>
public static class GrainHopper
{
    public const string SpotName = "LoadSpot";
    public const string PourName = "HopperPour";
    /// <summary>The mark where the tractor stands with the middle of its trolley's bed under the chute.</summary>
    public const string StopName = "Hopper stop";
    /// <summary>Half the clear width between the legs, metres.</summary>
    public const float HalfGap = 3.2f;

    /// <summary>How far ahead of the middle of the trolley's bed the tractor's root stands, hitched.</summary>
    public static float TractorAhead(Vector3 hitch)
    {
        var (tp, _) = TrolleyBuilder.BehindHitch(Vector3.Zero, 0, hitch);
        return -(tp.Z + TrolleyBuilder.Hinge.Z + TrolleyBuilder.BedLength / 2);
    }

    /// <param name="name">The piece's name (the level's errand finds it by it).</param>
    public static MapPiece Piece(string name, Vector3 position, float yaw, Vector3 hitch) => map =>
    {
        var rt = map.Runtime;
        var art = map.Art;
        var root = Props.Group(rt, name, null, position, yaw);
        var still = Props.Group(rt, "HopperStill", root.Transform, Vector3.Zero);
        var t = still.Transform;
        const float top = 4.6f;
        foreach (var x in new[] { -HalfGap - 0.15f, HalfGap + 0.15f })
            foreach (var z in new[] { -1.6f, 1.6f })
            {
                Props.SolidBox(rt, "HopperLeg", t, art.DarkMetal, new Vector3(x, top / 2, z), new Vector3(0.3f, top, 0.3f));
                Props.SolidBox(rt, "HopperFoot", t, art.Stone, new Vector3(x, 0.15f, z), new Vector3(0.7f, 0.3f, 0.7f));
            }
        foreach (var x in new[] { -HalfGap - 0.15f, HalfGap + 0.15f })
            Props.Box(rt, "HopperBrace", t, art.DarkMetal, new Vector3(x, top - 1.4f, 0), new Vector3(0.12f, 0.12f, 3.4f));
        Props.Box(rt, "HopperBin", t, art.SiloMetal, new Vector3(0, top + 1.4f, 0), new Vector3(HalfGap * 2 + 0.8f, 2.4f, 3.8f));
        Props.Part(rt, "HopperFunnel", t, Mesh.Cone(1.5f, 1.2f, 4), art.SiloMetal, new Vector3(0, top - 0.4f, 0), new Vector3(180, 45, 0));
        Props.Box(rt, "HopperChute", t, art.Steel, new Vector3(0, top - 1.2f, 0), new Vector3(0.45f, 0.8f, 0.45f));
        Props.Box(rt, "HopperRoof", t, art.Roof, new Vector3(0, top + 2.7f, 0), new Vector3(HalfGap * 2 + 1.2f, 0.2f, 4.2f));

        var paint = new Material("hopper paint", new Color(1f, 0.86f, 0.2f)) { Unlit = true };
        foreach (var x in new[] { -1.3f, 1.3f })
            Props.Box(rt, "SpotLine", t, paint, new Vector3(x, 0.03f, 0), new Vector3(0.16f, 0.02f, TrolleyBuilder.BedLength));
        foreach (var z in new[] { -TrolleyBuilder.BedLength / 2, TrolleyBuilder.BedLength / 2 })
            Props.Box(rt, "SpotEnd", t, paint, new Vector3(0, 0.03f, z), new Vector3(2.76f, 0.02f, 0.16f));
        float ahead = TractorAhead(hitch);
        Props.Box(rt, "StopBar", t, paint, new Vector3(0, 0.03f, ahead + 2.2f), new Vector3(2.8f, 0.02f, 0.4f));
        Props.BakeStatic(rt, still);

        var pour = Props.Group(rt, PourName, root.Transform, new Vector3(0, top - 1.65f, 0));
        pour.Transform.LocalRotation = Transform.Euler(180, 0, 0);
        var fx = pour.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Grain;
        fx.Color = new Color(0.93f, 0.76f, 0.3f, 1f);
        fx.Rate = 300;
        fx.Lifetime = 0.8f;
        fx.Speed = 2.5f;
        fx.Size = 0.26f;
        fx.Spread = 12;

        // The stop mark, where the tractor stands, carries the trigger over the box behind it: the mark is what the
        // guidance points at (a player follows the arrow to where the tractor must stop), and both stay hidden
        // until the errand reaches them.
        var stop = Props.Group(rt, StopName, root.Transform, new Vector3(0, 0, ahead));
        var spot = Props.Group(rt, SpotName, stop.Transform, new Vector3(0, 0, -ahead));
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.6f, 3f, 2.4f);
        box.Center = new Vector3(0, 1.5f, 0);
        stop.SetActive(false);
        return root;
    };
}
