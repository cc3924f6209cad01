using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Controls;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The driver on foot as a figure: his model, his walking and standing clips, his own guidance arrow.</summary>
public static class FarmerBuilder
{
    /// <summary>
    /// The farmer, 1.8 m tall, feet at his object's origin, facing +Z. Legs and arms hang from pivots at the
    /// hips and shoulders so the clips swing them; everything above the boots sits on "Body", which the clips
    /// bob. His object carries the character mover, the clips and the walking controller.
    /// </summary>
    public static SceneObject Build(Runtime rt, Vector3 position, float yaw)
    {
        var o = rt.CreateObject("Farmer");
        o.Tag = "Player";
        o.Transform.SetPositionAndRotation(position, Transform.Euler(0, yaw, 0));
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0, 0.9f, 0);

        var m = new FarmerArt();
        var t = o.Transform;
        var body = Props.Group(rt, "Body", t, Vector3.Zero);
        var b = body.Transform;

        foreach (var (name, x) in new[] { ("LegL", -0.1f), ("LegR", 0.1f) })
        {
            var leg = Props.Group(rt, name, b, new Vector3(x, 0.9f, 0));
            var l = leg.Transform;
            Props.Box(rt, "Thigh", l, m.Denim, new Vector3(0, -0.22f, 0), new Vector3(0.15f, 0.46f, 0.17f));
            Props.Box(rt, "Shin", l, m.Denim, new Vector3(0, -0.58f, 0), new Vector3(0.14f, 0.32f, 0.15f));
            Props.Box(rt, "Cuff", l, m.DarkDenim, new Vector3(0, -0.72f, 0), new Vector3(0.155f, 0.05f, 0.165f));
            Props.Box(rt, "Boot", l, m.Boot, new Vector3(0, -0.82f, 0.035f), new Vector3(0.16f, 0.16f, 0.27f));
            Props.Box(rt, "Sole", l, m.Sole, new Vector3(0, -0.885f, 0.04f), new Vector3(0.17f, 0.03f, 0.29f));
        }
        Props.Box(rt, "Hips", b, m.Denim, new Vector3(0, 0.93f, 0), new Vector3(0.36f, 0.18f, 0.2f));
        Props.Box(rt, "Belt", b, m.Boot, new Vector3(0, 1.02f, 0), new Vector3(0.37f, 0.05f, 0.21f));
        Props.Box(rt, "Buckle", b, m.Brass, new Vector3(0, 1.02f, 0.107f), new Vector3(0.07f, 0.045f, 0.01f));
        Props.Box(rt, "Shirt", b, m.Check, new Vector3(0, 1.27f, 0), new Vector3(0.4f, 0.46f, 0.22f));
        Props.Box(rt, "Collar", b, m.Check, new Vector3(0, 1.48f, 0.02f), new Vector3(0.22f, 0.05f, 0.18f));
        Props.Box(rt, "Pocket", b, m.CheckDark, new Vector3(-0.1f, 1.35f, 0.112f), new Vector3(0.09f, 0.09f, 0.01f));
        foreach (var x in new[] { -0.09f, 0.09f })
            Props.Box(rt, "Brace", b, m.DarkDenim, new Vector3(x, 1.27f, 0.005f), new Vector3(0.04f, 0.46f, 0.23f));

        foreach (var (name, x) in new[] { ("ArmL", -0.25f), ("ArmR", 0.25f) })
        {
            var arm = Props.Group(rt, name, b, new Vector3(x, 1.46f, 0));
            var a = arm.Transform;
            Props.Box(rt, "Sleeve", a, m.Check, new Vector3(0, -0.2f, 0), new Vector3(0.11f, 0.42f, 0.12f), new Vector3(0, 0, x < 0 ? -4 : 4));
            Props.Box(rt, "Cuff", a, m.CheckDark, new Vector3(x < 0 ? 0.012f : -0.012f, -0.42f, 0), new Vector3(0.115f, 0.04f, 0.125f));
            Props.Part(rt, "Hand", a, Mesh.Sphere(0.055f, 6, 8), m.Skin, new Vector3(x < 0 ? 0.015f : -0.015f, -0.49f, 0.01f));
        }

        Props.Part(rt, "Neck", b, Mesh.Cylinder(0.055f, 0.08f, 8), m.Skin, new Vector3(0, 1.53f, 0));
        var head = Props.Group(rt, "Head", b, new Vector3(0, 1.65f, 0.005f));
        var h = head.Transform;
        Props.Part(rt, "Face", h, Mesh.Sphere(0.12f, 8, 12), m.Skin, Vector3.Zero, scale: new Vector3(1f, 1.08f, 1f));
        Props.Part(rt, "Nose", h, Mesh.Sphere(0.028f, 5, 6), m.Cheek, new Vector3(0, -0.01f, 0.118f));
        foreach (var x in new[] { -0.042f, 0.042f })
        {
            Props.Part(rt, "Eye", h, Mesh.Sphere(0.016f, 4, 6), m.Eye, new Vector3(x, 0.025f, 0.106f));
            Props.Part(rt, "Cheek", h, Mesh.Sphere(0.024f, 4, 6), m.Cheek, new Vector3(x * 1.6f, -0.03f, 0.09f));
            Props.Part(rt, "Ear", h, Mesh.Sphere(0.03f, 4, 6), m.Skin, new Vector3(x * 2.8f, 0, 0), scale: new Vector3(0.5f, 1f, 1f));
        }
        Props.Box(rt, "Moustache", h, m.Hair, new Vector3(0, -0.045f, 0.11f), new Vector3(0.09f, 0.022f, 0.02f));
        Props.Box(rt, "Smile", h, m.Mouth, new Vector3(0, -0.072f, 0.107f), new Vector3(0.05f, 0.01f, 0.01f));
        Props.Part(rt, "Hair", h, Mesh.Sphere(0.123f, 8, 12), m.Hair, new Vector3(0, 0.012f, -0.012f), scale: new Vector3(1.01f, 0.9f, 1f));

        var hat = Props.Group(rt, "StrawHat", h, new Vector3(0, 0.085f, 0), yaw: 0);
        hat.Transform.LocalRotation = Transform.Euler(-6, 0, 0);
        var ht = hat.Transform;
        Props.Part(rt, "Brim", ht, Mesh.Cylinder(0.27f, 0.022f, 16), m.Straw, Vector3.Zero);
        Props.Part(rt, "Crown", ht, Mesh.Cylinder(0.14f, 0.13f, 12), m.Straw, new Vector3(0, 0.07f, 0));
        Props.Part(rt, "Band", ht, Mesh.Cylinder(0.143f, 0.035f, 12), m.HatBand, new Vector3(0, 0.03f, 0));
        Props.Part(rt, "CrownTop", ht, Mesh.Cylinder(0.12f, 0.02f, 12), m.StrawDark, new Vector3(0, 0.14f, 0));

        var anim = o.AddComponent<Animation>();
        anim.AddClip(WalkClip());
        anim.AddClip(IdleClip());
        o.AddComponent<MaxController>();
        return o;
    }

    /// <summary>One stride, 0.8 s (two steps at his 1.5 m/s): legs and arms swing opposite, the body dips at each
    /// footfall. It does not loop: the walking controller cross-fades to it every frame he walks (starting the
    /// next stride seamlessly, since a stride ends in the pose it starts in) and only goes back to "idle" once no
    /// clip is playing, so a looping stride would keep him walking on the spot after he stops.</summary>
    public static AnimationClip WalkClip() => Stride(0.8f, loop: false, leg: 26f, arm: 22f, bob: 0.035f);

    /// <summary>A stride of the farm folk's shared rig ("Body" with "LegL", "LegR", "ArmL", "ArmR"): legs and arms
    /// swing opposite by <paramref name="leg"/> and <paramref name="arm"/> degrees, and the body dips by
    /// <paramref name="bob"/> metres at each footfall, highest as the legs pass each other. It ends in the pose it
    /// starts in, so strides follow one another, or loop, without a seam.</summary>
    public static AnimationClip Stride(float seconds, bool loop, float leg, float arm, float bob)
    {
        var clip = new AnimationClip("walk", seconds, loop: loop);
        var legL = clip.Track("Body/LegL", AnimatedProperty.LocalRotation);
        var legR = clip.Track("Body/LegR", AnimatedProperty.LocalRotation);
        var armL = clip.Track("Body/ArmL", AnimatedProperty.LocalRotation);
        var armR = clip.Track("Body/ArmR", AnimatedProperty.LocalRotation);
        var body = clip.Track("Body", AnimatedProperty.LocalPosition);
        for (int i = 0; i <= 8; i++)
        {
            float time = seconds * i / 8f;
            float s = MathF.Sin(MathF.Tau * i / 8f);
            legL.Key(time, Transform.Euler(-leg * s, 0, 0));
            legR.Key(time, Transform.Euler(leg * s, 0, 0));
            armL.Key(time, Transform.Euler(arm * s, 0, 0));
            armR.Key(time, Transform.Euler(-arm * s, 0, 0));
            body.Key(time, new Vector3(0, bob * MathF.Abs(MathF.Cos(MathF.Tau * i / 8f)) - bob, 0));
        }
        return clip;
    }

    /// <summary>Standing: a slow breath that lifts the body and hangs the arms a touch out, legs at rest.</summary>
    public static AnimationClip IdleClip()
    {
        const float len = 2.4f;
        var clip = new AnimationClip("idle", len, loop: true);
        var bob = clip.Track("Body", AnimatedProperty.LocalPosition);
        var armL = clip.Track("Body/ArmL", AnimatedProperty.LocalRotation);
        var armR = clip.Track("Body/ArmR", AnimatedProperty.LocalRotation);
        var legL = clip.Track("Body/LegL", AnimatedProperty.LocalRotation);
        var legR = clip.Track("Body/LegR", AnimatedProperty.LocalRotation);
        for (int i = 0; i <= 4; i++)
        {
            float time = len * i / 4f;
            float breath = 0.5f - 0.5f * MathF.Cos(MathF.Tau * i / 4f);
            bob.Key(time, new Vector3(0, 0.012f * breath, 0));
            armL.Key(time, Transform.Euler(0, 0, -2 - 2 * breath));
            armR.Key(time, Transform.Euler(0, 0, 2 + 2 * breath));
            legL.Key(time, Quaternion.Identity);
            legR.Key(time, Quaternion.Identity);
        }
        return clip;
    }

    /// <summary>The farmer's own guidance arrow "aerrow", a small yellow one over his hat. The tractor's arrow of
    /// the same name is hidden while he walks, so the one on screen is the one found by that name.</summary>
    public static SceneObject Arrow(Runtime rt, Transform farmer)
    {
        var parts = new[]
        {
            // Chunky rather than flat: the camera behind him sits barely above it, so a flat arrow would vanish edge-on.
            MeshPart.Place(Mesh.Box(new Vector3(0.13f, 0.13f, 0.42f)), new Vector3(0, 0, -0.16f)),
            MeshPart.Place(Mesh.Cone(0.22f, 0.34f, 4), new Vector3(0, 0, 0.05f), new Vector3(90, 0, 0)),
        };
        var material = new Material("driver arrow", new Color(1f, 0.82f, 0.1f)) { Unlit = true };
        return Props.Part(rt, "aerrow", farmer, Mesh.Combine("driver arrow", parts), material, new Vector3(0, 2.12f, 0));
    }

    /// <summary>The farmer's materials, made once per scene build.</summary>
    private sealed class FarmerArt
    {
        public readonly Material Skin = new("farmer skin", new Color(0.96f, 0.76f, 0.6f));
        public readonly Material Cheek = new("farmer cheek", new Color(0.93f, 0.6f, 0.5f));
        public readonly Material Eye = new("farmer eye", new Color(0.12f, 0.1f, 0.1f));
        public readonly Material Mouth = new("farmer mouth", new Color(0.55f, 0.25f, 0.2f));
        public readonly Material Hair = new("farmer hair", new Color(0.45f, 0.3f, 0.18f));
        public readonly Material Denim = new("jeans", new Color(0.22f, 0.34f, 0.58f));
        public readonly Material DarkDenim = new("dark jeans", new Color(0.15f, 0.23f, 0.42f));
        public readonly Material Boot = new("boots", new Color(0.4f, 0.24f, 0.12f));
        public readonly Material Sole = new("boot soles", new Color(0.14f, 0.1f, 0.07f));
        public readonly Material Brass = new("buckle", new Color(0.85f, 0.7f, 0.3f));
        public readonly Material Straw = new("straw", new Color(0.93f, 0.8f, 0.47f));
        public readonly Material StrawDark = new("straw top", new Color(0.86f, 0.72f, 0.4f));
        public readonly Material HatBand = new("hat band", new Color(0.7f, 0.15f, 0.12f));
        public readonly Material Check;
        public readonly Material CheckDark;

        public FarmerArt()
        {
            var check = CheckTexture();
            Check = new Material("checked shirt", Color.White, check) { TextureScale = new Vector2(2, 2) };
            CheckDark = new Material("checked shirt shade", new Color(0.8f, 0.8f, 0.8f), check) { TextureScale = new Vector2(1.5f, 1.5f) };
        }

        /// <summary>A red plaid: dark red bands crossing on a red ground, faint light pinstripes between.</summary>
        private static Texture CheckTexture()
        {
            const int n = 16;
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    bool bx = x % 8 < 3, by = y % 8 < 3;
                    bool pin = x % 8 == 5 || y % 8 == 5;
                    (byte r, byte g, byte b) c = (bx, by) switch
                    {
                        (true, true) => (92, 18, 20),
                        (true, false) or (false, true) => (140, 26, 28),
                        _ => pin ? ((byte)214, (byte)120, (byte)96) : ((byte)196, (byte)38, (byte)36),
                    };
                    int i = (y * n + x) * 4;
                    px[i] = c.r;
                    px[i + 1] = c.g;
                    px[i + 2] = c.b;
                    px[i + 3] = 255;
                }
            }
            return new Texture("farmer check", n, n, px);
        }
    }
}
