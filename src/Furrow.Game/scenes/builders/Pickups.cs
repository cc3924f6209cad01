using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// Things to collect and push: spinning gold coins the player's vehicle (its "Truck"-tagged body) picks up,
/// wooden crates tagged "Box" (tag and collider on the crate's own root, where the drop zone looks), and the
/// drop zone that takes them. Coins and crates move, so they never go under baked scenery.
/// </summary>
public static class Pickups
{
    /// <summary>A coin floating <paramref name="position"/> over the road, with its own audio source.</summary>
    public static SceneObject Coin(Runtime rt, Transform? parent, Vector3 position, Material gold, Material rim, float reach = 1.4f)
    {
        var coin = rt.CreateObject("Coin", parent);
        coin.Transform.LocalPosition = position + new Vector3(0, 1.3f, 0);
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = reach;
        var source = coin.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = 0.8f;
        coin.AddComponent<WayPoints>();
        // The coin turns about the vertical on a holder of its own, so its trigger stays put.
        var spin = Props.Group(rt, "CoinSpin", coin.Transform, Vector3.Zero);
        spin.AddComponent<Rotate>().value = 3;
        var face = Props.Part(rt, "CoinFace", spin.Transform, Mesh.Cylinder(0.7f, 0.14f, 20), gold, Vector3.Zero, new Vector3(90, 0, 0));
        Props.Part(rt, "CoinRim", face.Transform, Mesh.Cylinder(0.78f, 0.1f, 20), rim, Vector3.Zero);
        Props.Part(rt, "CoinMark", face.Transform, Mesh.Box(new Vector3(0.18f, 0.18f, 0.7f)), rim, Vector3.Zero);
        return coin;
    }

    /// <summary>The gold and the darker rim of the coins of one scene.</summary>
    public static (Material Gold, Material Rim) CoinLook() =>
        (new Material("coin gold", new Color(1f, 0.82f, 0.18f)) { Unlit = true }, new Material("coin rim", new Color(0.85f, 0.6f, 0.08f)));

    /// <summary>A wooden crate of side <paramref name="size"/>, loose on the ground: a "Box" the drop zone takes.</summary>
    public static SceneObject Crate(Runtime rt, FarmArt art, Transform? parent, Vector3 position, float size = 1.3f, float yaw = 0)
    {
        var crate = Props.Part(rt, "Crate", parent, Mesh.Box(new Vector3(size, size, size)), FarmArt.Tiled(art.Wood, Vector2.One),
            position + new Vector3(0, size / 2, 0), new Vector3(0, yaw, 0));
        crate.Tag = "Box";
        crate.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 45f * size * size * size;
        body.Drag = 0.05f;
        body.AngularDrag = 0.2f;
        // Braces across each side, drawn only.
        var brace = art.Door;
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Box(rt, "CrateBrace", crate.Transform, brace, new Vector3(0, 0, s * (size / 2 + 0.01f)), new Vector3(size * 1.25f, 0.12f, 0.03f), new Vector3(0, 0, 45));
            Props.Box(rt, "CrateBrace", crate.Transform, brace, new Vector3(s * (size / 2 + 0.01f), 0, 0), new Vector3(0.03f, 0.12f, size * 1.25f), new Vector3(45, 0, 0));
        }
        return crate;
    }

    /// <summary>The drop zone: a green-striped square on the ground, its trigger a little taller than a crate.</summary>
    public static SceneObject BoxZone(Runtime rt, Transform? parent, Vector3 centre, Vector2 size, float yaw = 0)
    {
        var zone = Props.Group(rt, "BoxZone", parent, centre, yaw);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.X, 2.5f, size.Y);
        box.Center = new Vector3(0, 1.25f, 0);
        zone.AddComponent<WayPointChange>();
        var paint = new Material("zone paint", new Color(0.2f, 0.85f, 0.35f)) { Unlit = true };
        var floor = new Material("zone floor", new Color(0.2f, 0.6f, 0.3f, 0.45f)) { Transparent = true };
        var t = zone.Transform;
        Props.Part(rt, "ZoneFloor", t, Mesh.Plane(size.X, size.Y), floor, new Vector3(0, 0.04f, 0));
        const float line = 0.3f;
        Props.Box(rt, "ZoneLine", t, paint, new Vector3(-size.X / 2, 0.05f, 0), new Vector3(line, 0.02f, size.Y));
        Props.Box(rt, "ZoneLine", t, paint, new Vector3(size.X / 2, 0.05f, 0), new Vector3(line, 0.02f, size.Y));
        Props.Box(rt, "ZoneLine", t, paint, new Vector3(0, 0.05f, -size.Y / 2), new Vector3(size.X, 0.02f, line));
        Props.Box(rt, "ZoneLine", t, paint, new Vector3(0, 0.05f, size.Y / 2), new Vector3(size.X, 0.02f, line));
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Part(rt, "ZoneFlagPole", t, Mesh.Cylinder(0.06f, 3f, 6), paint, new Vector3(s * size.X / 2, 1.5f, size.Y / 2));
            Props.Box(rt, "ZoneFlag", t, paint, new Vector3(s * size.X / 2 - s * 0.45f, 2.7f, size.Y / 2), new Vector3(0.9f, 0.55f, 0.03f));
        }
        return zone;
    }
}
