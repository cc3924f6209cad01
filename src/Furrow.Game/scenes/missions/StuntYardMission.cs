using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Assets;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;
using Furrow.Game.Controls;

namespace Furrow.Game.Scenes.Missions;

/// <summary>
/// The stunt yard: the pick-up "Bus" runs a raised course of table-top jumps; while all four wheels are off the
/// ground the camera pulls back to a steady view, and while "Bus" is above height 34 the air time counts up on
/// "AirText". At the end of the lane out is the crate yard: crates stand in the mouths of bays along its back
/// wall, and driving into a bay shoves its crates into the drop zone at the back. Once every crate is in, the
/// gate to the lane home opens, and the finish line at its end is a plain goal. The course is the map piece
/// "StuntCourse".
/// </summary>
public static class StuntYardMission
{
    public const string VehicleName = "Bus";

    public static HudNeeds Hud { get; } = new() { Counter = new HudCounter("AirText", "AIR POINTS", "0") };

    public static MapPiece Course(StuntYardPlan plan) => map => StuntYard.Build(map.Runtime, map.Art, map.Scenery.Transform, plan).Root;

    public const string GateOpenPopup = "GateOpenPopup";

    public const string BoxesCaption = "CRATES IN";

    public static MissionBuilder Build() => m =>
    {
        var rt = m.Runtime;
        var bus = m.Vehicle.Root;
        bus.Transform.Find("Chassis")!.SceneObject.Tag = "Truck";
        var wheels = bus.GetComponentsInChildren<WheelCollider>();
        // Under the pick-up, though it sets its own pose: the follow camera takes the pick-up's body for its
        // target's own, and keeps clear of the scenery without pulling in under the truck's colliders.
        var airView = rt.CreateObject("AirView", bus.Transform);
        var view = airView.AddComponent<AirView>();
        view.vehicle = bus.GetComponent<RigidBody>();
        view.wheels = wheels;
        var watch = rt.CreateObject("AirWatch").AddComponent<CamMove>();
        watch.wheels = wheels;
        watch.target = m.Vehicle.CameraTarget;
        watch.temporaryTarget = airView;
        watch.mainCam = m.MainCamera;

        var course = m.Piece("StuntCourse");
        var finish = course.Transform.FindDeep("FinishLine")!;
        var crates = rt.Scenes.FindAllWithTag("Box");
        m.Hud.Progress.ShowCount(BoxesCaption, crates);
        // The way home stays shut until the crates are in; the finish itself is a plain goal, as any goal is.
        var gate = course.GetComponentInChildren<GateWhenGone>()!;
        gate.watched = crates;
        var open = m.Hud.Popup(GateOpenPopup, "All crates in! The gate is open: race home to the finish", "Follow the arrow to the finish");
        open.SetActive(false);
        gate.popup = open;
        // The arrow leads to the first bay with a crate still out (by way of the spot its straight run in begins),
        // then out through the gate and home to the finish.
        string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var steps = new List<Transform>();
        var gone = new List<SceneObject[]>();
        for (int n = 1; course.Transform.FindDeep("Bay " + N(n)) is { } mark; n++)
        {
            var zone = course.Transform.FindDeep("BoxZone " + N(n))!.Position;
            if (n > 1)
            {
                steps.Add(course.Transform.FindDeep("Bay " + N(n) + " line")!);
                gone.Add([]);
            }
            steps.Add(mark);
            gone.Add(crates.Where(c => MathF.Abs(c.Transform.Position.X - zone.X) < StuntYard.BayWidth / 2).ToArray());
        }
        steps.Add(course.Transform.FindDeep("Lane home")!);
        gone.Add([]);
        steps.Add(finish);
        gone.Add([]);
        m.Guide(steps[0]);
        var guide = rt.CreateObject("CrateGuide").AddComponent<ErrandGuide>();
        guide.arrow = m.Vehicle.Arrow.GetComponent<ArrowLook>();
        guide.vehicle = bus.Transform;
        guide.steps = [.. steps];
        guide.gone = [.. gone];
        guide.straightLine = true;
        m.Needs.Object("AirText").Object(VehicleName).Object("BoxZone 1").Object("FinishLine").Object(StuntYard.GateName).Tag("Box").Resource(AssetPaths.StarSound)
            .Field(watch, nameof(CamMove.wheels)).Field(watch, nameof(CamMove.target)).Field(watch, nameof(CamMove.temporaryTarget))
            .Field(watch, nameof(CamMove.mainCam));
    };
}
