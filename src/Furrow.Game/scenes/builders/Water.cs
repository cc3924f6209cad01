using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// Deep water that ends a level: an undrawn trigger over the drawn water (the look is the map's), carrying
/// <see cref="Drowned"/> and a splash. Anything at all that enters counts, so maps keep traffic, walkers and
/// loose props away from it; the trigger rises <see cref="Depth"/> above the surface, enough to catch a
/// vehicle's body as its wheels go in, and stays below a bridge deck.
/// </summary>
public static class Water
{
    /// <summary>How far above the surface the volume reaches.</summary>
    public const float Depth = 0.9f;

    /// <summary>A rectangular stretch of deep water, <paramref name="size"/> (x across, z along) turned by
    /// <paramref name="yaw"/>, its surface at <paramref name="centre"/>'s height.</summary>
    public static SceneObject Box(Runtime rt, Transform? parent, string name, Vector3 centre, Vector2 size, float yaw = 0)
    {
        var o = Props.Group(rt, name, parent, centre, yaw);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.X, Depth + 1f, size.Y);
        box.Center = new Vector3(0, (Depth - 1f) / 2, 0);
        Hazard(rt, o);
        return o;
    }

    /// <summary>A round pond's water, <paramref name="radius"/> across its surface at <paramref name="centre"/>.</summary>
    public static SceneObject Round(Runtime rt, Transform? parent, string name, Vector3 centre, float radius)
    {
        var o = Props.Group(rt, name, parent, centre);
        // An upright capsule: its straight part spans the surface band, so the cross-section there is the
        // pond's own circle; the caps are under the ground and above any vehicle.
        var c = o.AddComponent<CapsuleCollider>();
        c.IsTrigger = true;
        c.Axis = CapsuleAxis.Y;
        c.Radius = radius;
        c.Height = Depth + 1f + radius * 2;
        c.Center = new Vector3(0, (Depth - 1f) / 2, 0);
        Hazard(rt, o);
        return o;
    }

    private static void Hazard(Runtime rt, SceneObject o)
    {
        o.AddComponent<Drowned>();
        var splash = rt.CreateObject("Splash", o.Transform);
        var fx = splash.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Splash;
        fx.Color = new Color(0.82f, 0.9f, 1f, 0.85f);
        fx.Rate = 260;
        fx.Lifetime = 1.1f;
        fx.Speed = 6.5f;
        fx.Size = 0.35f;
        fx.Spread = 32;
        var source = splash.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0.6f;
        source.MinDistance = 6;
        source.MaxDistance = 120;
        source.RollOff = AudioRollOff.Linear;
        var s = o.AddComponent<WaterSplash>();
        s.effect = fx;
        s.source = source;
        s.clip = rt.Resources.Load<AudioClip>(AssetPaths.Splash);
    }
}
