using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>Scrolls the main texture of its object's surface (water) with game time, so it stands still while
/// the game is frozen.</summary>
public sealed class WaterEffects : Component
{
    public float speed;

    private Material? _material;

    protected override void Start()
    {
        // The surface scrolls on its own: other surfaces sharing its material stay as they are.
        var r = GetComponent<MeshRenderer>()!;
        r.Material = _material = new Material(r.Material!);
    }

    protected override void Update() =>
        _material!.SetTextureOffset(Material.MainTextureProperty, new Vector2(0, (float)(Time.TimeSinceStartPrecise * speed)));
}
