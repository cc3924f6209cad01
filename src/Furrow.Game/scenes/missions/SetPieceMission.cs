using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes.Missions;

/// <summary>
/// The grain barn set piece: the player drives the grain cart onto the barn's parking mark, where it is parked
/// and held; the HUD's pipe button appears, and pressing it swings the cart's unloading pipe out over the
/// bunker, the grain pours, the heap is made and the level is won. The barn is the level's map piece
/// "GrainBarn"; the player's vehicle must be the grain cart (its "pipe" and "GrainStream").
/// </summary>
public static class SetPieceMission
{
    public const string ButtonName = "PipeButton";

    public static HudNeeds Hud { get; } = new() { Buttons = [new MissionButton(ButtonName, AssetPaths.Pipe, "PIPE")] };

    /// <summary>The barn with its mark at <paramref name="mark"/>, a parked cart facing <paramref name="yaw"/>.</summary>
    public static MapPiece Barn(Vector3 mark, float yaw) => map =>
        GrainBarn.Build(map.Runtime, map.Art, map.Scenery.Transform, mark, yaw, GrainCartModel.SpoutOut, GrainCartModel.Nose).Root;

    public static MissionBuilder Build() => m =>
    {
        var barn = m.Piece("GrainBarn");
        var goal = barn.GetComponentInChildren<Reached>()!;
        var cart = m.Vehicle.Root;
        goal.player = cart;
        goal.pipe = cart.Transform.Find("pipe")!.SceneObject;
        goal.fall = cart.Transform.FindDeep("GrainStream")!.SceneObject;
        GrainBarn.PourSound(m.Runtime, goal.fall);

        var button = m.MissionButton(ButtonName);
        button.SetActive(false);
        goal.button = button;
        button.GetComponent<Button>()!.OnClick.AddPersistent(goal, nameof(Reached.showFall));

        var view = barn.GetComponentInChildren<View>()!;
        view.target = m.Vehicle.CameraTarget;

        var mark = barn.Transform.Find("ParkingMark")!;
        m.Guide(mark);
        // Where the straight run in to the mark begins, for bot paths: 31 m short of it, on its line.
        var approach = m.Runtime.CreateObject("Barn track");
        approach.Transform.Position = mark.Position - mark.Forward * 31f;
        m.Needs.Object("heap").Object("pipe").Object("GrainStream").Object("ParkingPose").Resource(AssetPaths.GrainPour)
            .Field(goal, nameof(Reached.player)).Field(goal, nameof(Reached.pos)).Field(goal, nameof(Reached.button))
            .Field(goal, nameof(Reached.fall)).Field(goal, nameof(Reached.pipe)).Field(goal, nameof(Reached.heap)).Field(goal, nameof(Reached.obj))
            .Field(view, nameof(View.target)).Field(view, nameof(View.tempTarget));
    };
}
