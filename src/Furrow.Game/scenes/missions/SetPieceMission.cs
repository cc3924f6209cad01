using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Level;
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
    public const string PipeBarName = "PipeProgress";
    private const float OnFootButtonShift = 170;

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
        // Where the driver can get out, the get-out button keeps the right edge: the pipe button stands beside it,
        // as the harvester's buttons do.
        if (m.Driver != null)
        {
            var place = button.GetComponent<UiRect>()!;
            place.Position = new Vector2(place.Position.X - OnFootButtonShift, place.Position.Y);
        }
        goal.button = button;
        button.GetComponent<Button>()!.OnClick.AddPersistent(goal, nameof(Reached.showFall));

        // While the pipe swings and the grain pours, a bar shows how far the unloading has got, as tipping does.
        ProgressBar.Create(m.Hud.Panels, PipeBarName, UiKit.Bottom, new Vector2(0, -70), new Vector2(260, 30), "PIPING", () => goal.PipeShare);

        var view = barn.GetComponentInChildren<View>()!;
        view.target = m.Vehicle.CameraTarget;

        var mark = barn.Transform.Find("ParkingMark")!;
        // The arrow leads to the yard's gateway, then on through it to the mark: straight at the mark it would lead
        // into the yard's wall.
        var gateway = barn.Transform.Find("BarnGateway")!;
        m.Guide(gateway);
        var guide = m.Runtime.CreateObject("BarnGuide").AddComponent<ErrandGuide>();
        guide.arrow = m.Vehicle.Arrow.GetComponent<ArrowLook>();
        guide.vehicle = cart.Transform;
        guide.steps = [gateway, mark];
        guide.gone = [[], []];
        guide.passRadius = 4.5f;
        // Where the straight run in to the mark begins, for bot paths: 31 m short of it, on its line.
        var approach = m.Runtime.CreateObject("Barn track");
        approach.Transform.Position = mark.Position - mark.Forward * 31f;
        // And where the track it lies on leaves the road: the corner a bot path turns at.
        if (m.Map.Tracks.Count > 0)
        {
            var start = m.Map.Tracks.Select(t => t.From).MinBy(p => Vector3.DistanceSquared(p, approach.Transform.Position));
            m.Runtime.CreateObject("Barn track corner").Transform.Position = start - mark.Forward * 1.5f;
        }
        // Beside the cart's cab on its right, where a walker stands to get in (for bot paths in a level that starts on foot).
        if (m.Driver != null)
            m.Runtime.CreateObject("Cart step").Transform.Position = cart.Transform.TransformPoint(new Vector3(2.1f, 0, 0.8f));
        m.Needs.Object("heap").Object("pipe").Object("GrainStream").Object("ParkingPose").Resource(AssetPaths.GrainPour)
            .Field(goal, nameof(Reached.player)).Field(goal, nameof(Reached.pos)).Field(goal, nameof(Reached.button))
            .Field(goal, nameof(Reached.fall)).Field(goal, nameof(Reached.pipe)).Field(goal, nameof(Reached.heap)).Field(goal, nameof(Reached.obj))
            .Field(view, nameof(View.target)).Field(view, nameof(View.tempTarget));
    };
}
