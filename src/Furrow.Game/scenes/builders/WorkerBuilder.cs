using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>How one farm worker looks: work clothes, skin, and what is on the head.</summary>
public sealed record WorkerLook(Color Shirt, Color Trousers, Color Skin, WorkerHat Hat, Color HatColour);

public enum WorkerHat { Cap, StrawHat, Headscarf, Bare }

/// <summary>
/// The farm workers who ride the bus: low-poly people, 1.75 m tall, feet at their object's origin, facing +Z.
/// Each carries a character mover, an animation player with a looping "walk" clip and a
/// <see cref="PassengerMovement"/>; legs and arms hang from pivots at the hips and shoulders so the stride swings
/// them. A crew is varied by a small table of looks, so six of them never read as one person six times.
/// </summary>
public static class WorkerBuilder
{
    public const float Height = 1.75f;
    /// <summary>One stride (two steps), seconds: at 1.3 m/s a step is about 0.65 m.</summary>
    public const float StrideSeconds = 1.0f;

    public static IReadOnlyList<WorkerLook> Looks { get; } =
    [
        new(new Color(0.2f, 0.42f, 0.7f), new Color(0.3f, 0.26f, 0.2f), new Color(0.96f, 0.78f, 0.62f), WorkerHat.Cap, new Color(0.85f, 0.2f, 0.15f)),
        new(new Color(0.85f, 0.62f, 0.2f), new Color(0.22f, 0.32f, 0.52f), new Color(0.62f, 0.42f, 0.28f), WorkerHat.StrawHat, new Color(0.93f, 0.8f, 0.47f)),
        new(new Color(0.72f, 0.2f, 0.3f), new Color(0.25f, 0.3f, 0.24f), new Color(0.88f, 0.66f, 0.5f), WorkerHat.Headscarf, new Color(0.95f, 0.9f, 0.4f)),
        new(new Color(0.3f, 0.55f, 0.3f), new Color(0.2f, 0.22f, 0.28f), new Color(0.45f, 0.3f, 0.2f), WorkerHat.Bare, new Color(0.12f, 0.1f, 0.08f)),
        new(new Color(0.9f, 0.88f, 0.82f), new Color(0.35f, 0.3f, 0.5f), new Color(0.98f, 0.82f, 0.68f), WorkerHat.StrawHat, new Color(0.88f, 0.74f, 0.42f)),
        new(new Color(0.45f, 0.32f, 0.6f), new Color(0.24f, 0.34f, 0.55f), new Color(0.74f, 0.52f, 0.36f), WorkerHat.Cap, new Color(0.15f, 0.35f, 0.2f)),
    ];

    /// <summary>A worker called <paramref name="name"/> standing at <paramref name="position"/> facing
    /// <paramref name="yaw"/>, walking at <paramref name="speed"/> once told to.</summary>
    public static SceneObject Build(Runtime rt, string name, WorkerLook look, Vector3 position, float yaw, float speed, Transform? parent = null)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = Transform.Euler(0, yaw, 0);
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = 0.28f;
        mover.Height = Height;
        mover.Center = new Vector3(0, Height / 2, 0);

        var shirt = new Material("worker shirt", look.Shirt);
        var trousers = new Material("worker trousers", look.Trousers);
        var skin = new Material("worker skin", look.Skin);
        var hat = new Material("worker hat", look.HatColour);
        var boots = new Material("worker boots", new Color(0.28f, 0.2f, 0.13f));

        var body = Props.Group(rt, "Body", o.Transform, Vector3.Zero);
        var b = body.Transform;
        foreach (var (leg, x) in new[] { ("LegL", -0.1f), ("LegR", 0.1f) })
        {
            var l = Props.Group(rt, leg, b, new Vector3(x, 0.86f, 0)).Transform;
            Props.Box(rt, "Trouser", l, trousers, new Vector3(0, -0.38f, 0), new Vector3(0.15f, 0.76f, 0.17f));
            Props.Box(rt, "Boot", l, boots, new Vector3(0, -0.8f, 0.04f), new Vector3(0.15f, 0.12f, 0.26f));
        }
        Props.Box(rt, "Hips", b, trousers, new Vector3(0, 0.9f, 0), new Vector3(0.36f, 0.16f, 0.2f));
        Props.Box(rt, "Torso", b, shirt, new Vector3(0, 1.2f, 0), new Vector3(0.4f, 0.46f, 0.22f));
        foreach (var (arm, x) in new[] { ("ArmL", -0.25f), ("ArmR", 0.25f) })
        {
            var a = Props.Group(rt, arm, b, new Vector3(x, 1.4f, 0)).Transform;
            Props.Box(rt, "Sleeve", a, shirt, new Vector3(0, -0.2f, 0), new Vector3(0.1f, 0.42f, 0.12f));
            Props.Box(rt, "Hand", a, skin, new Vector3(0, -0.46f, 0.01f), new Vector3(0.09f, 0.1f, 0.1f));
        }
        var head = Props.Group(rt, "Head", b, new Vector3(0, 1.58f, 0)).Transform;
        Props.Part(rt, "Face", head, Mesh.Sphere(0.12f, 6, 8), skin, Vector3.Zero, scale: new Vector3(1f, 1.08f, 1f));
        switch (look.Hat)
        {
            case WorkerHat.Cap:
                Props.Part(rt, "Cap", head, Mesh.Sphere(0.125f, 5, 8), hat, new Vector3(0, 0.05f, 0), scale: new Vector3(1.02f, 0.7f, 1.02f));
                Props.Box(rt, "Peak", head, hat, new Vector3(0, 0.05f, 0.15f), new Vector3(0.2f, 0.02f, 0.12f));
                break;
            case WorkerHat.StrawHat:
                Props.Part(rt, "Brim", head, Mesh.Cylinder(0.26f, 0.02f, 12), hat, new Vector3(0, 0.09f, 0));
                Props.Part(rt, "Crown", head, Mesh.Cylinder(0.13f, 0.12f, 10), hat, new Vector3(0, 0.15f, 0));
                break;
            case WorkerHat.Headscarf:
                Props.Part(rt, "Scarf", head, Mesh.Sphere(0.13f, 5, 8), hat, new Vector3(0, 0.03f, -0.02f), scale: new Vector3(1.03f, 0.85f, 1.05f));
                break;
            default:
                Props.Part(rt, "Hair", head, Mesh.Sphere(0.123f, 5, 8), hat, new Vector3(0, 0.03f, -0.015f), scale: new Vector3(1.01f, 0.8f, 1f));
                break;
        }

        var anim = o.AddComponent<Animation>();
        anim.AddClip(WalkClip());
        var walker = o.AddComponent<PassengerMovement>();
        walker.speed = speed;
        return o;
    }

    /// <summary>A stride that loops, a little longer and wider than the farmer's, with a softer dip.</summary>
    public static AnimationClip WalkClip() => FarmerBuilder.Stride(StrideSeconds, loop: true, leg: 28f, arm: 24f, bob: 0.03f);
}
