using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Assets;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes.Missions;

/// <summary>
/// The stunt yard: the pick-up "Bus" runs a raised course of table-top jumps; while all four wheels are off the
/// ground the camera pulls back to a steady view, and while "Bus" is above height 34 the air time counts up on
/// "AirText". Past the jumps loose crates stand before the box zone, which takes every crate pushed in, and the
/// finish line at the end of the course is a plain goal. The course is the map piece "StuntCourse".
/// </summary>
public static class StuntYardMission
{
    public const string VehicleName = "Bus";

    public static HudNeeds Hud { get; } = new() { Counter = new HudCounter("AirText", "AIR POINTS", "0") };

    public static MapPiece Course(StuntCoursePlan plan, float crates, float zone, float finish) => map =>
    {
        var rt = map.Runtime;
        var parts = StuntCourse.Build(rt, map.Art, map.Scenery.Transform, plan);
        var root = parts.Root;
        var t = root.Transform;
        float h = plan.Height;

        // A stack of crates on the racing line just short of the zone: driving on shoves them in.
        Vector2[] cluster = [new(-0.8f, 0), new(0.8f, 0), new(0, 2.2f), new(-0.8f, 4.4f), new(0.8f, 4.4f)];
        for (int i = 0; i < cluster.Length; i++)
        {
            var c = Pickups.Crate(rt, map.Art, t, new Vector3(cluster[i].X, h, crates + cluster[i].Y), 1.3f, i * 13);
            c.Name = "Crate " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var line = rt.CreateObject("Crate line", t);
        line.Transform.LocalPosition = new Vector3(0, h, crates - 12);
        var boxZone = Pickups.BoxZone(rt, t, new Vector3(0, h, zone), new Vector2(plan.LaneWidth, 12));
        boxZone.Name = "BoxZone";

        var goal = Props.Group(rt, "FinishLine", t, new Vector3(0, h, finish));
        var box = goal.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(plan.LaneWidth, 4, 3);
        box.Center = new Vector3(0, 2, 0);
        goal.AddComponent<Reached>().complete = true;
        var chequer = new Engine.Rendering.Material("finish", new Color(0.95f, 0.95f, 0.95f)) { Unlit = true };
        var dark = new Engine.Rendering.Material("finish dark", new Color(0.1f, 0.1f, 0.1f)) { Unlit = true };
        for (int i = 0; i < 14; i++)
            for (int j = 0; j < 2; j++)
                Props.Box(rt, "FinishSquare", t, (i + j) % 2 == 0 ? chequer : dark,
                    new Vector3(-plan.LaneWidth / 2 + 0.5f + i, h + 0.05f, finish - 0.5f + j), new Vector3(1, 0.02f, 1));
        foreach (var s in new[] { -1f, 1f })
            Props.Part(rt, "FinishPost", t, Engine.Rendering.Mesh.Cylinder(0.2f, 6f, 8), chequer, new Vector3(s * (plan.LaneWidth / 2 + 1.4f), h + 3, finish));
        Props.Box(rt, "FinishBanner", t, chequer, new Vector3(0, h + 5.6f, finish), new Vector3(plan.LaneWidth + 3, 1.1f, 0.2f));
        return root;
    };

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
        m.Guide(course.Transform.Find("FinishLine")!);
        m.Hud.Progress.ShowCount(BoxesCaption, rt.Scenes.FindAllWithTag("Box"));
        m.Needs.Object("AirText").Object(VehicleName).Object("BoxZone").Object("FinishLine").Tag("Box").Resource(AssetPaths.StarSound)
            .Field(watch, nameof(CamMove.wheels)).Field(watch, nameof(CamMove.target)).Field(watch, nameof(CamMove.temporaryTarget))
            .Field(watch, nameof(CamMove.mainCam));
    };
}
