using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;

using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes.Builders;

/// <summary>What the on-foot start adds to a level, for tests and tools.</summary>
public sealed class OnFootParts
{
    public required SceneObject Farmer { get; init; }
    public required SceneObject DriverArrow { get; init; }
    public required Ride Ride { get; init; }
    public required SceneObject DriverControls { get; init; }
    public required SceneObject Joystick { get; init; }
    public required SceneObject RideButton { get; init; }
    public required SceneObject LeaveButton { get; init; }
    public required SceneObject RideObjective { get; init; }
}

/// <summary>
/// The on-foot start: the farmer a few metres from the vehicle with his walking controller, a joystick at the
/// lower left, the get-in and get-out buttons, and the "RideManager" that hands the screen, the wheel and the
/// camera between him and the vehicle.
/// <para>
/// The walking controls go into the HUD's "playControls" group beside the driving controls, which the HUD
/// built there (hidden) for a level that starts on foot. That group is what the level controller hides for
/// pause and the result dialog and shows again on resume, so coming back from pause leaves on screen whichever
/// of the two control sets was showing, and the banner and dialogs still cover both.
/// </para>
/// </summary>
public static class DriverBuilder
{
    /// <summary>Where the farmer stands, in the vehicle's own frame: off its left rear wheel, facing the way it does.</summary>
    public static readonly Vector3 StartOffset = new(-4.8f, 0.05f, -2.6f);

    /// <param name="hud">A HUD built for an on-foot start (it has the "playControls" group).</param>
    /// <param name="start">Where the farmer stands and which way he faces, in the world; by default off the vehicle's
    /// left rear wheel (<see cref="StartOffset"/>).</param>
    public static OnFootParts Build(Runtime rt, LevelHud hud, SceneObject camera, VehicleParts vehicle, (Vector3 At, float Yaw)? start = null)
    {
        var play = hud.PlayControls ?? throw new ArgumentException("the HUD was not built for an on-foot start: it has no \"playControls\"", nameof(hud));
        var root = vehicle.Root;
        root.GetComponent<RigidBody>()!.IsKinematic = true;

        var (at, yaw) = start ?? (root.Transform.TransformPoint(StartOffset), Transform.ToEuler(root.Transform.Rotation).Y);
        var farmer = FarmerBuilder.Build(rt, at, yaw);
        var driverArrow = FarmerBuilder.Arrow(rt, farmer.Transform);
        driverArrow.AddComponent<ArrowLook>().target = root.Transform;

        var driverControls = UiKit.Fill(play, "driverControls");
        var joystick = UiKit.Image(driverControls, "Joystick", UiKit.BottomLeft, new Vector2(34, -30), new Vector2(150, 150),
            rt.Resources.Load<Sprite>(AssetPaths.JoystickBase), raycast: true);
        var knob = UiKit.Image(joystick, "JoystickKnob", UiKit.Middle, Vector2.Zero, new Vector2(66, 66),
            rt.Resources.Load<Sprite>(AssetPaths.JoystickKnob));
        joystick.AddComponent<OnScreenJoystick>().knob = knob.GetComponent<UiRect>();

        var ride = rt.CreateObject("RideManager").AddComponent<Ride>();
        var rideButton = UiKit.Button(play, "RideButton", UiKit.Right, new Vector2(-24, 34), new Vector2(150, 58),
            rt.Resources.Load<Sprite>(AssetPaths.ButtonGreen), "GET IN", ride, nameof(Ride.riding), fontSize: 24, pivot: UiKit.Right).SceneObject;
        rideButton.SetActive(false);
        var leaveButton = UiKit.Button(play, "LeaveButton", UiKit.Right, new Vector2(-24, -40), new Vector2(150, 58),
            rt.Resources.Load<Sprite>(AssetPaths.ButtonRed), "GET OUT", ride, nameof(Ride.leaving), fontSize: 24, pivot: UiKit.Right).SceneObject;
        leaveButton.SetActive(false);
        Bold(rideButton);
        Bold(leaveButton);
        // F gets in and out; the mission key does too while no mission button is up.
        hud.KeyFor(rideButton, PlayerAction.GetInOut);
        hud.KeyFor(leaveButton, PlayerAction.GetInOut);
        hud.Keys?.BindAction(PlayerAction.MissionAction, last: true, rideButton, leaveButton);

        var objective = hud.Popup("RideObjective", "Hop in and take the tractor for a spin!", "Walk up to it and press GET IN");

        ride.vehicle = root;
        ride.driver = farmer;
        ride.vehicleControls = hud.Controls;
        ride.driverControls = driverControls;
        ride.rideButton = rideButton;
        ride.leaveButton = leaveButton;
        ride.arrow = driverArrow;
        // In the vehicle its own arrow shows the way (the level sets ride.nextTarget to where it points); on foot
        // it goes, and the farmer's points at the vehicle.
        ride.objective = objective;
        ride.harvesterArrow = vehicle.Arrow;
        vehicle.Arrow.SetActive(false);
        ride.autoJoint = false;
        (ride.boardingArea, ride.boardingHalfSize) = BoardingArea(rt, vehicle);

        var follow = camera.GetComponent<FollowCamera>()!;
        follow.Target = farmer.Transform;
        follow.Distance = 5f;
        follow.Height = 2.5f;
        camera.Transform.Position = farmer.Transform.TransformPoint(new Vector3(0, 2.5f, -5f));
        camera.Transform.LookAt(farmer.Transform);

        return new OnFootParts
        {
            Farmer = farmer, DriverArrow = driverArrow, Ride = ride, DriverControls = driverControls, Joystick = joystick,
            RideButton = rideButton, LeaveButton = leaveButton, RideObjective = objective,
        };
    }

    /// <summary>How far past the vehicle's body and wheels the boarding area reaches, metres: with the get-in
    /// button's 2 m, the farmer gets in from anywhere within 2.5 m of its sides, nose or rear.</summary>
    public const float BoardingMargin = 0.5f;

    /// <summary>The vehicle's footprint (its body and wheels, seen from above) grown by <see cref="BoardingMargin"/>,
    /// as a frame on the vehicle and the rectangle's half size.</summary>
    private static (Transform, Vector2) BoardingArea(Runtime rt, VehicleParts vehicle)
    {
        var model = vehicle.Spec;
        float minX = model.ChassisCentre.X - model.ChassisSize.X / 2, maxX = model.ChassisCentre.X + model.ChassisSize.X / 2;
        float minZ = model.ChassisCentre.Z - model.ChassisSize.Z / 2, maxZ = model.ChassisCentre.Z + model.ChassisSize.Z / 2;
        foreach (var w in model.Wheels)
        {
            minX = MathF.Min(minX, w.GroundPoint.X - w.Width / 2);
            maxX = MathF.Max(maxX, w.GroundPoint.X + w.Width / 2);
            minZ = MathF.Min(minZ, w.GroundPoint.Z - w.Radius);
            maxZ = MathF.Max(maxZ, w.GroundPoint.Z + w.Radius);
        }
        var area = rt.CreateObject("BoardingArea", vehicle.Root.Transform);
        area.Transform.LocalPosition = new Vector3((minX + maxX) / 2, 0, (minZ + maxZ) / 2);
        return (area.Transform, new Vector2((maxX - minX) / 2 + BoardingMargin, (maxZ - minZ) / 2 + BoardingMargin));
    }

    private static void Bold(SceneObject button) =>
        button.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Bold = true;
}
