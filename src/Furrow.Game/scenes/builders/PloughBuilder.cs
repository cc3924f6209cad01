using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Level;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// A mounted plough behind a tractor. The hierarchy is what <see cref="Plow"/> works on:
/// "Plough" (Plow, the lowering animation) → "links" (the three-point arm, turned by Plow.value) →
/// "PloughFrame" (the red beam) → "rooter" (the shares, turned into the soil by the "rooterDown" clip),
/// plus "ProbePoint" (Plow.obj) and "PloughDust". The plough has no collider: it rides over the field and the
/// probe sees the tiles, not the plough.
/// </summary>
public static class PloughBuilder
{
    public const string LowerClip = "rooterDown";
    /// <summary>Angle the shares turn to when lowered; its quaternion x (sin 25°) is well past the dig test.</summary>
    public const float DigAngle = 50f;
    public const string RooterPath = "links/PloughFrame/rooter";

    /// <param name="width">Working width, metres (one field column).</param>
    /// <param name="hitchZ">How far behind the tractor's centre its hitch is: the plough's links hang just behind it.</param>
    public static Plow Build(Runtime rt, FarmArt art, Transform tractor, float width, float hitchZ = -1.85f)
    {
        var plough = rt.CreateObject("Plough", tractor);
        plough.Transform.LocalPosition = new Vector3(0, 0, hitchZ - 0.15f);

        var links = rt.CreateObject("links", plough.Transform);
        links.Transform.LocalPosition = new Vector3(0, 0.95f, -0.1f);
        foreach (var s in new[] { -1f, 1f })
            Props.Box(rt, "LowerLink", links.Transform, art.DarkMetal, new Vector3(s * 0.38f, -0.1f, -0.5f), new Vector3(0.09f, 0.09f, 1.05f), new Vector3(10, s * -12, 0));
        Props.Box(rt, "TopLink", links.Transform, art.Steel, new Vector3(0, 0.32f, -0.5f), new Vector3(0.08f, 0.08f, 1.0f), new Vector3(-18, 0, 0));

        var frame = rt.CreateObject("PloughFrame", links.Transform);
        frame.Transform.LocalPosition = new Vector3(0, -0.2f, -1.0f);
        var ft = frame.Transform;
        Props.Box(rt, "Beam", ft, art.PloughRed, Vector3.Zero, new Vector3(width, 0.16f, 0.2f));
        Props.Box(rt, "Mast", ft, art.PloughRed, new Vector3(0, 0.35f, 0.05f), new Vector3(0.18f, 0.7f, 0.14f));
        Props.Box(rt, "Headstock", ft, art.PloughRed, new Vector3(0, 0.1f, 0.35f), new Vector3(0.9f, 0.14f, 0.2f));
        // A closed frame: the front beam, a rear rail and the two side rails, braced back to the headstock, so the
        // implement reads as one welded piece rather than a loose bar.
        Props.Box(rt, "RearRail", ft, art.PloughRed, new Vector3(0, 0.02f, -0.6f), new Vector3(width - 0.2f, 0.12f, 0.14f));
        foreach (var s in new[] { -1f, 1f })
        {
            float end = s * (width / 2 - 0.1f);
            Props.Box(rt, "SideRail", ft, art.PloughRed, new Vector3(end, 0.02f, -0.3f), new Vector3(0.12f, 0.12f, 0.74f));
            // The brace runs from the headstock's end to a third of the way along the beam.
            var from = new Vector3(s * 0.4f, 0.1f, 0.35f);
            var to = new Vector3(s * width / 3, 0.02f, -0.05f);
            var mid = (from + to) / 2;
            float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;
            Props.Box(rt, "Brace", ft, art.DarkMetal, mid, new Vector3(0.07f, 0.07f, Vector3.Distance(from, to)), new Vector3(0, yaw, 0));
            // Depth wheels trail behind the rear rail on upright legs, their tyres just above the ground.
            Props.Box(rt, "DepthWheelLeg", ft, art.Steel, new Vector3(end, -0.2f, -0.68f), new Vector3(0.07f, 0.5f, 0.07f));
            Props.Box(rt, "DepthWheelFork", ft, art.Steel, new Vector3(end, -0.45f, -0.72f), new Vector3(0.24f, 0.05f, 0.12f));
            Props.Part(rt, "DepthWheel", ft, TractorModel.TyreMesh(0.26f, 0.14f, 8), art.Tyre, new Vector3(end, -0.45f, -0.82f));
            Props.Box(rt, "EndMarker", ft, art.TractorTrim, new Vector3(s * (width / 2 + 0.05f), 0.12f, 0), new Vector3(0.1f, 0.24f, 0.22f));
        }

        // The shares point forward under the beam when raised; the clip swings them down into the soil.
        var rooter = rt.CreateObject("rooter", ft);
        int shares = Math.Max(3, (int)MathF.Round(width / 0.75f));
        for (int i = 0; i < shares; i++)
        {
            float x = -width / 2 + (i + 0.5f) * width / shares;
            Props.Box(rt, "Shank", rooter.Transform, art.Steel, new Vector3(x, 0, 0.45f), new Vector3(0.07f, 0.09f, 0.95f));
            Props.Box(rt, "Share", rooter.Transform, art.Chrome, new Vector3(x, -0.04f, 0.92f), new Vector3(0.32f, 0.05f, 0.28f), new Vector3(0, 0, 12));
            Props.Box(rt, "Mouldboard", rooter.Transform, art.PloughRed, new Vector3(x + 0.08f, 0.06f, 0.72f), new Vector3(0.06f, 0.22f, 0.4f), new Vector3(0, 25, 0));
        }

        // The probe: one unit above the point that the plough's ray starts from, a little off the ground.
        var probe = rt.CreateObject("ProbePoint", ft);
        probe.Transform.LocalPosition = new Vector3(0, 0.45f, 0.6f);

        var dust = rt.CreateObject("PloughDust", ft);
        dust.Transform.LocalPosition = new Vector3(0, -0.55f, -0.4f);
        var fx = dust.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Dust;
        fx.Color = new Color(0.66f, 0.54f, 0.4f, 0.45f);
        fx.Rate = 40;
        fx.Lifetime = 1.8f;
        fx.Speed = 1.8f;
        fx.Size = 0.7f;
        fx.Spread = 65;
        dust.AddComponent<PloughDust>();

        var anim = plough.AddComponent<Animation>();
        var lower = new AnimationClip(LowerClip, 0.6f);
        lower.Track(RooterPath, AnimatedProperty.LocalRotation)
            .Key(0, Vector3.Zero)
            .Key(0.6f, new Vector3(DigAngle, 0, 0));
        anim.AddClip(lower);
        plough.AddComponent<AnimationCue>().Clip = LowerClip;

        var plow = plough.AddComponent<Plow>();
        plow.links = links;
        plow.plowed = art.Plowed;
        plow.obj = probe;
        plow.rooter = rooter;
        plow.particle = true;
        plow.particles = [dust];
        return plow;
    }
}

