using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Scenes;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Menus;

/// <summary>The farm behind the menus: the levels' own farm buildings, trees and hay, and the catalogue's
/// tractor parked at the edge of a ploughed field, in a ring of hills under drifting clouds.</summary>
public static partial class MenuScenery
{
    /// <summary>Where the tractor stands, at the edge of the ploughed field (the garage looks at it).</summary>
    public static readonly Vector3 TractorSpot = new(-5, 0, 5);

    /// <summary>Puts the camera on <paramref name="camera"/> (swaying around the farm from
    /// <paramref name="heading"/>) and builds the farm: ground and hills, a ploughed field and a wheat field,
    /// a barn, a silo, trees, a fence, hay bales, clouds and the tractor.</summary>
    public static void Backdrop(Runtime rt, SceneObject camera, float heading = 0, Vector3? lookAt = null, float distance = 30f,
        float height = 8f)
    {
        var look = rt.Renderers;
        look.SkyColor = new Color(0.42f, 0.7f, 0.97f);
        look.FogColor = new Color(0.76f, 0.87f, 0.98f);
        look.FogDensity = 0.0042f;
        look.AmbientColor = new Color(0.5f, 0.52f, 0.6f);

        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Far = 700f;
        var drift = camera.AddComponent<MenuCameraDrift>();
        drift.heading = heading;
        drift.lookAt = lookAt ?? drift.lookAt;
        drift.distance = distance;
        drift.height = height;

        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = Transform.Euler(46, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.1f;

        var art = new FarmArt(rt);
        var farm = rt.CreateObject("Farm");
        var ft = farm.Transform;
        Props.Part(rt, "Ground", ft, Ground(), art.Grass, Vector3.Zero);
        Props.Part(rt, "Ploughed Field", ft, Mesh.Plane(22, 16, 4, 3), art.Plowed, new Vector3(-13, 0.04f, 11));
        var ridge = new Material("furrow ridge", new Color(0.33f, 0.21f, 0.12f));
        for (int i = 0; i < 10; i++)
            Props.Box(rt, "Furrow", ft, ridge, new Vector3(-13, 0.1f, 4 + i * 1.55f), new Vector3(21.5f, 0.18f, 0.45f));
        // The same standing crop as the levels' fields: rows of stalks over stubble, not a yellow slab.
        var wheat = Props.Part(rt, "Wheat Field", ft, WheatField.BedMesh(18, 12), art.Stubble, new Vector3(13, 0, 13));
        Props.Part(rt, "Crop", wheat.Transform, Crops.Wheat(18, 12, 5), art.Wheat, Vector3.Zero);

        // The barn's doors face the camera's side of the farm.
        FarmScenery.Barn(rt, art, ft, new Vector3(-2, 0, 34), 192, width: 9, length: 12, wallHeight: 5.5f);
        FarmScenery.Silo(rt, art, ft, new Vector3(8, 0, 38), 2.4f, 13f);
        FarmScenery.Fence(rt, art, ft, new Vector3(-36, 0, -7), new Vector3(36, 0, -7));
        foreach (var p in (ReadOnlySpan<Vector3>)[new(8.5f, 0, 3.5f), new(10.2f, 0, 4.6f), new(9.3f, 1.3f, 4.0f), new(-16f, 0, 1.5f)])
            FarmScenery.HayBale(rt, art, ft, p, 0);
        Trees(rt, art, ft);
        // The player's own tractor, as the levels will hand it out.
        VehicleBuilder.Showpiece(rt, art, VehicleCatalogue.Shop[ActiveCarSeleced.Chosen(rt.Store)], TractorSpot, -120, ft);
        Props.BakeStatic(rt, farm);

        var clouds = new List<MeshPart>(21);
        var puff = Mesh.Sphere(1, 6, 10);
        var rng = new Random(23);
        for (int i = 0; i < 7; i++)
        {
            float a = (i / 7f * 200f - 100f) * MathF.PI / 180f;
            var c = new Vector3(MathF.Sin(a) * 190, 55 + rng.Next(0, 20), MathF.Cos(a) * 190 + 40);
            for (int k = 0; k < 3; k++)
                clouds.Add(MeshPart.Place(puff, c + new Vector3(k * 9 - 9, k == 1 ? 3 : 0, 0), default, Color.White,
                    new Vector3(k == 1 ? 14 : 10, k == 1 ? 6 : 4.5f, 8)));
        }
        Props.Part(rt, "Clouds", ft, Mesh.Combine("menu clouds", clouds.ToArray()), new Material("menu clouds", Color.White) { Unlit = true }, Vector3.Zero);
    }

    /// <summary>Flat around the farm, rising into a ring of green hills that the fog softens.</summary>
    private static Mesh Ground()
    {
        const int n = 49;
        const float cell = 7f;
        var h = new float[n, n];
        float half = (n - 1) * cell * 0.5f;
        for (int ix = 0; ix < n; ix++)
        {
            for (int iz = 0; iz < n; iz++)
            {
                float x = ix * cell - half, z = iz * cell - half;
                float r = MathF.Sqrt(x * x + z * z);
                float rise = Smooth(70f, 165f, r);
                float ridges = 7f + 4f * MathF.Sin(MathF.Atan2(z, x) * 3f + 0.7f) + 2.5f * MathF.Sin(MathF.Atan2(z, x) * 7f);
                h[ix, iz] = rise * ridges + Smooth(30f, 60f, r) * 0.6f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f);
            }
        }
        return Mesh.Grid(h, cell, cell, uvPerCell: 0.6f, name: "menu ground");
    }

    private static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Trees(Runtime rt, FarmArt art, Transform parent)
    {
        ReadOnlySpan<Vector3> spots =
        [
            new(-27, 0, 18), new(-33, 0, 31), new(-21, 0, 45), new(-39, 0, 8), new(-13, 0, 52), new(-45, 0, 38),
            new(25, 0, 31), new(33, 0, 21), new(30, 0, 44), new(40, 0, 6), new(17, 0, 50), new(46, 0, 33),
        ];
        var rng = new Random(7);
        foreach (var p in spots)
            FarmScenery.Tree(rt, art, parent, p, 0.55f + (float)rng.NextDouble() * 0.3f, dark: rng.Next(3) == 0);
    }
}
