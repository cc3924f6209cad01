/*
 * Builds the palette of materials that the scene builders draw from, filling it completely in one
 * constructor pass. FarmLevel's BuildPlough and BuildFreeRoam each make one instance before the
 * map and hand that same instance to the map, field and tractor builders. Because props hold the
 * same Material objects, changing a setting on one of them shows wherever it is used. Tiled is the
 * way round that: it makes a new material from an existing one and sets the texture repeat on the
 * new one only.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The materials of one farm scene, made once per scene build and shared by every prop that uses them
/// (a shared material is one upload and one draw state for the host). Textures come from the game's
/// resources; a missing one fails the build with the resource's path.
/// </summary>
public sealed class FarmArt
{
    /// <summary>
    /// Every property is get-only, so a new material needs both a property and an assignment here;
    /// without the assignment it would stay null until some builder used it.
    /// </summary>
    public FarmArt(Runtime rt)
    {
        Runtime = rt;
        // Loading happens at once, during construction, so a texture that can't be loaded stops
        // the level before its map, field or tractor is built.
        Texture T(string path) => rt.Resources.Load<Texture>(path);
        Grass = new Material("grass", Color.White, T(AssetPaths.Grass));
        Road = new Material("road", Color.White, T(AssetPaths.Road));
        Dirt = new Material("dirt", Color.White, T(AssetPaths.Dirt));
        Wheat = new Material("wheat", Color.White, T(AssetPaths.Wheat));
        Plowed = new Material("plowed", Color.White, T(AssetPaths.Soil));
        Stubble = new Material("stubble", Color.White, T(AssetPaths.Stubble));
        HarvesterPaint = new Material("harvester paint", new Color(0.82f, 0.16f, 0.1f));
        Wood = new Material("wood", Color.White, T(AssetPaths.Wood));
        BarnWall = new Material("barn wall", Color.White, T(AssetPaths.Barn));
        Fence = new Material("fence", Color.White, T(AssetPaths.Fence));
        Bark = new Material("bark", Color.White, T(AssetPaths.Bark));
        Leaves = new Material("leaves", Color.White, T(AssetPaths.Leaves));
        // Takes the same image as Leaves and differs only in tint, which is lower in red and blue
        // (0.62 and 0.6) than in green (0.78), so one texture serves two foliage colours.
        DarkLeaves = new Material("dark leaves", new Color(0.62f, 0.78f, 0.6f), T(AssetPaths.Leaves));
        Hay = new Material("hay", Color.White, T(AssetPaths.Hay));
        // The 0.85 alpha goes together with Transparent; the surface is mostly solid, with a
        // little of what lies beneath showing through.
        Water = new Material("water", new Color(0.8f, 0.9f, 1f, 0.85f), T(AssetPaths.Water)) { Transparent = true };

        // From here on the materials are plain colours with no texture, so they add no resource
        // that could fail to load.
        Roof = new Material("roof", new Color(0.36f, 0.38f, 0.42f));
        WhiteTrim = new Material("white trim", new Color(0.94f, 0.93f, 0.88f));
        HouseWall = new Material("house wall", new Color(0.95f, 0.88f, 0.72f));
        HouseRoof = new Material("house roof", new Color(0.62f, 0.24f, 0.18f));
        Stone = new Material("stone", new Color(0.6f, 0.6f, 0.58f));
        SiloMetal = new Material("silo metal", new Color(0.78f, 0.8f, 0.82f));
        Window = new Material("window", new Color(0.42f, 0.62f, 0.78f));
        Door = new Material("door", new Color(0.45f, 0.28f, 0.15f));

        TractorPaint = new Material("tractor paint", new Color(0.16f, 0.55f, 0.2f));
        TractorTrim = new Material("tractor trim", new Color(0.98f, 0.8f, 0.12f));
        Chrome = new Material("chrome", new Color(0.72f, 0.74f, 0.76f));
        DarkMetal = new Material("dark metal", new Color(0.18f, 0.19f, 0.2f));
        Tyre = new Material("tyre", new Color(0.08f, 0.08f, 0.08f));
        Rim = new Material("rim", new Color(0.98f, 0.78f, 0.1f));
        // At 0.16 alpha a pane is only a faint tint, and DoubleSided keeps it visible from behind
        // as well as from the front.
        Glass = new Material("glass", new Color(0.7f, 0.85f, 0.92f, 0.16f)) { Transparent = true, DoubleSided = true };
        // Unlit keeps the colour at full strength whatever the sun or shading does, which makes a
        // lamp look lit without being a light source.
        Lamp = new Material("lamp", new Color(1f, 0.97f, 0.8f)) { Unlit = true };
        RearLamp = new Material("rear lamp", new Color(0.9f, 0.12f, 0.1f)) { Unlit = true };
        PloughRed = new Material("plough red", new Color(0.75f, 0.14f, 0.1f));
        Steel = new Material("steel", new Color(0.55f, 0.57f, 0.6f));
        // Unlit so that the guide arrow stays equally bright from every side, even when it faces
        // away from the sun.
        Arrow = new Material("arrow", new Color(1f, 0.82f, 0.1f)) { Unlit = true };
    }

    public Runtime Runtime { get; }

    public Material Grass { get; }
    public Material Road { get; }
    public Material Dirt { get; }
    public Material Wheat { get; }
    /// <summary>The ploughed tile (what <c>Plow.plowed</c> is set to).</summary>
    public Material Plowed { get; }
    /// <summary>A cut field: the ground under standing wheat and what a harvested strip leaves.</summary>
    public Material Stubble { get; }
    public Material HarvesterPaint { get; }
    public Material Wood { get; }
    public Material BarnWall { get; }
    public Material Fence { get; }
    public Material Bark { get; }
    public Material Leaves { get; }
    public Material DarkLeaves { get; }
    public Material Hay { get; }
    public Material Water { get; }
    public Material Roof { get; }
    /// <summary>
    /// Also serves as the switched-off look of the tractor's lamp glass (HeadlightSwitch.glowOff),
    /// so a new trim colour changes the headlights too.
    /// </summary>
    public Material WhiteTrim { get; }
    public Material HouseWall { get; }
    public Material HouseRoof { get; }
    public Material Stone { get; }
    public Material SiloMetal { get; }
    public Material Window { get; }
    public Material Door { get; }
    public Material TractorPaint { get; }
    public Material TractorTrim { get; }
    public Material Chrome { get; }
    public Material DarkMetal { get; }
    public Material Tyre { get; }
    public Material Rim { get; }
    public Material Glass { get; }
    /// <summary>
    /// Given to HeadlightSwitch as glowOn, the counterpart of WhiteTrim; the two must stay easy to
    /// tell apart for the switch to be visible on the glass.
    /// </summary>
    public Material Lamp { get; }
    public Material RearLamp { get; }
    public Material PloughRed { get; }
    public Material Steel { get; }
    public Material Arrow { get; }

    /// <summary>A material with the texture repeated <paramref name="repeat"/> times over a mesh's uv range.</summary>
    public static Material Tiled(Material source, Vector2 repeat) => new(source) { TextureScale = repeat };
}
