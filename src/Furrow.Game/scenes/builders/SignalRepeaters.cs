using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The eye-level repeater on a signal post ("SignalRepeater"): a big head facing the same approach as the post's
/// own lamp, low enough to stand beside a car's or a bus's nose at the stop line, where the chase camera still
/// sees it. Drawn only; it lights as the post's <see cref="SignalLamp"/> does.
/// </summary>
public static class SignalRepeaters
{
    public const string Name = "SignalRepeater";
    public const float Height = 2.2f;
    private static readonly Material Housing = new("repeater housing", new Color(0.1f, 0.1f, 0.11f));
    private static readonly Material Plate = new("repeater plate", new Color(0.95f, 0.85f, 0.1f));

    /// <summary>Hangs the repeater on the post <paramref name="post"/> (its +Z facing the approaching cars).</summary>
    public static SignalRepeater Build(Runtime rt, Transform post, SignalLamp lamp)
    {
        var head = Props.Group(rt, Name, post, new Vector3(0, Height, 0.3f));
        var ht = head.Transform;
        Props.Box(rt, "RepeaterHousing", ht, Housing, Vector3.Zero, new Vector3(0.62f, 1.72f, 0.3f));
        // A yellow back plate with a dark housing on it reads as a signal from far down the street.
        Props.Box(rt, "RepeaterPlate", ht, Plate, new Vector3(0, 0, -0.17f), new Vector3(0.86f, 1.96f, 0.04f));
        // a bulb is a hand's width seen from down the street: 48 triangles are round enough
        var bulb = Mesh.Sphere(0.21f, 4, 8);
        var halo = Mesh.Sphere(0.38f, 4, 8);
        MeshRenderer Bulb(string n, float y) => Props.Part(rt, n, ht, bulb, lamp.unlit ?? Housing, new Vector3(0, y, 0.14f)).GetComponent<MeshRenderer>()!;
        SceneObject? Halo(SceneObject? like, float y)
        {
            var m = like?.GetComponent<MeshRenderer>()?.Material;
            if (m == null) return null;
            var o = Props.Part(rt, "RepeaterHalo", ht, halo, m, new Vector3(0, y, 0.2f));
            o.SetActive(false);
            return o;
        }
        var r = head.AddComponent<SignalRepeater>();
        r.source = lamp;
        r.redBulb = Bulb("RepeaterRed", 0.54f);
        r.yellowBulb = Bulb("RepeaterYellow", 0);
        r.greenBulb = Bulb("RepeaterGreen", -0.54f);
        r.redHalo = Halo(lamp.redHalo, 0.54f);
        r.yellowHalo = Halo(lamp.yellowHalo, 0);
        r.greenHalo = Halo(lamp.greenHalo, -0.54f);
        return r;
    }
}
