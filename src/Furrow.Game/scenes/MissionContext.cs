using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes;

/// <summary>What a map piece is built with: the runtime, the scene's materials, the map and its "Scenery" object.</summary>
public sealed class MapContext
{
    public required Runtime Runtime { get; init; }
    public required FarmArt Art { get; init; }
    public required FarmMap Map { get; init; }
    public required SceneObject Scenery { get; init; }
}

/// <summary>
/// Everything a mission's builder works with, handed over once the rest of the level stands: the map and its
/// pieces, "Main Camera" with the level controller and the follow camera, the HUD (with the buttons, counter
/// and gauge the level asked for), the vehicles, the driver on foot when the level starts so, the guidance
/// arrow, and the list of what the scene check must find.
/// </summary>
public sealed class MissionContext
{
    public required Runtime Runtime { get; init; }
    public required FarmArt Art { get; init; }
    public required LevelRecord Level { get; init; }
    public required SceneObject Scenery { get; init; }
    /// <summary>The objects the level's map pieces returned, in the record's order.</summary>
    public required IReadOnlyList<SceneObject> Pieces { get; init; }
    public required SceneObject MainCamera { get; init; }
    public required GameController Controller { get; init; }
    public required FollowCamera Follow { get; init; }
    public required LevelHud Hud { get; init; }
    /// <summary>The level's vehicles in the record's order; the first is the player's.</summary>
    public required IReadOnlyList<VehicleParts> Vehicles { get; init; }
    /// <summary>The driver on foot and his boarding, in a level that starts on foot; else null.</summary>
    public OnFootParts? Driver { get; init; }
    /// <summary>What the scene check must find in this level; the mission adds to it.</summary>
    public required SceneNeeds Needs { get; init; }

    public FarmMap Map => Level.Map;
    public VehicleParts Vehicle => Vehicles[0];

    /// <summary>The map piece whose object is called <paramref name="name"/>.</summary>
    public SceneObject Piece(string name) =>
        Pieces.FirstOrDefault(p => p.Name == name) ?? throw new InvalidOperationException($"level {Level.BuildIndex} has no map piece \"{name}\"");

    /// <summary>The mission button called <paramref name="name"/> that the level's HUD needs asked for.</summary>
    public SceneObject MissionButton(string name) =>
        Hud.MissionButtons.FirstOrDefault(b => b.Name == name) ?? throw new InvalidOperationException($"level {Level.BuildIndex} asked the HUD for no button \"{name}\"");

    /// <summary>Where the player's guidance arrow points now.</summary>
    public Transform? GuidanceTarget => Vehicle.Arrow.GetComponent<ArrowLook>()!.target;

    /// <summary>Points the guidance at <paramref name="target"/>: the vehicle's arrow, and, on foot, the arrow the
    /// driver's boarding turns to once he is in.</summary>
    public void Guide(Transform target)
    {
        Vehicle.Arrow.GetComponent<ArrowLook>()!.target = target;
        if (Driver != null) Driver.Ride.nextTarget = target.SceneObject;
    }
}
