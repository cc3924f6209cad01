using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes.Missions;

/// <summary>
/// Carrying passengers: the bus stop (a painted bay with its sign, shelter and the drop zone's trigger), the
/// workers who ride in the bus and step out at the stop, and the drop zone's wiring to the bus, the HUD's parking
/// gauge and the camera. The stop is the level's map piece "BusStop"; its zone "DropZone" stands at the middle of
/// the bay, where the bus parks, and is what the guidance arrow points at.
/// </summary>
public static class PassengerMission
{
    public const string StopName = "BusStop";
    public const string ZoneName = "DropZone";
    public const string PoseName = "DropPose";
    public const string TargetName = "DropTarger";
    public const string GaugeName = "ParkingFill";
    public const string PickupStopName = "FarmStop";
    public const string PickupZoneName = "PickupZone";
    public const string DoorName = "BusDoor";
    public const string AboardPopupName = "AboardPopup";

    /// <summary>The parking gauge under the clock.</summary>
    public static HudNeeds Hud { get; } = new() { Gauge = new HudGauge(GaugeName, "PARKING") };

    /// <summary>Bay length and width, metres: room for the bus with a metre to spare at each end.</summary>
    public const float BayLength = 11f, BayWidth = 3.6f;

    /// <summary>
    /// How the workers leave the door, in the drop pose's frame: each stands a little out from the door and walks
    /// straight away from it at his own heading and pace. The headings fan out from one point beside the door, so no
    /// two paths cross, and all lead forward and to the right of the bus: away from the road it came in by.
    /// </summary>
    public static IReadOnlyList<(float Heading, float Out, float Speed)> Crew { get; } =
    [
        (14, 1.3f, 1.45f), (27, 2.2f, 1.3f), (40, 1.1f, 1.55f), (53, 2.0f, 1.35f), (66, 1.4f, 1.5f), (79, 2.4f, 1.25f),
    ];

    /// <summary>The point beside the door the workers' paths fan out from (drop pose frame): half a metre off the
    /// bus's right side, level with its door.</summary>
    public static Vector3 DoorSpot => new(BusModel.Width / 2 + 0.5f, 0, BusModel.Nose - 0.75f);

    /// <summary>The bus stop with its bay centred on <paramref name="at"/>, a bus parked in it facing
    /// <paramref name="yaw"/>; the kerb side (shelter and sign) is on the bus's right.</summary>
    public static MapPiece BusStop(Vector3 at, float yaw) => map =>
    {
        var rt = map.Runtime;
        var root = Props.Group(rt, StopName, null, at, yaw);
        var t = root.Transform;
        StopKerb(rt, map.Art, t);
        // The drop zone: a box in the middle of the bay that the parked bus's body always covers, so the gauge
        // counts only while the bus stands over the bay, not while it brushes an end.
        var zone = Props.Group(rt, ZoneName, t, Vector3.Zero);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.4f, 3f, 4f);
        box.Center = new Vector3(0, 1.5f, 0);
        // The bus stands at the bay's middle on the paving, square to the bay.
        Props.Group(rt, PoseName, t, new Vector3(0, 0.04f, 0));
        // The camera's point of interest: on the kerb side beside the bus, behind the door, looked at from the right,
        // so the bus's side, its door and the crew walking off to the right are all in the frame. Nothing solid stands
        // on the camera's line to it (the workers' paths lead off ahead of it, the shelter stands behind it), so the
        // camera never has to pull in in front of anything.
        var target = Props.Group(rt, TargetName, t, new Vector3(BusModel.Width / 2 + 2f, 1.2f, 0.5f));
        target.Transform.LocalRotation = Transform.Euler(0, -80, 0);
        Props.BakeStatic(rt, root);
        return root;
    };

    /// <summary>The painted bay, the sign and the shelter of a stop, in its own frame (the bus faces +Z).</summary>
    private static void StopKerb(Runtime rt, FarmArt art, Transform t)
    {
        var paint = new Material("bus stop paint", new Color(1f, 0.86f, 0.2f)) { Unlit = true };
        float hl = BayLength / 2, hw = BayWidth / 2;
        foreach (var x in new[] { -hw, hw })
            Props.Box(rt, "BayLine", t, paint, new Vector3(x, 0.05f, 0), new Vector3(0.2f, 0.02f, BayLength));
        foreach (var z in new[] { -hl, hl })
            Props.Box(rt, "BayEnd", t, paint, new Vector3(0, 0.05f, z), new Vector3(BayWidth + 0.2f, 0.02f, 0.2f));
        // Zig-zags down the middle say "bus stop" from far off.
        for (int i = 0; i < 6; i++)
            Props.Box(rt, "BayZig", t, paint, new Vector3(0, 0.05f, -hl + 1.2f + i * 1.7f), new Vector3(0.16f, 0.02f, 2.1f), new Vector3(0, i % 2 == 0 ? 35 : -35, 0));

        // The stop's sign and shelter on the kerb side, at the bay's back end: out of the workers' way, and out of the
        // camera's line to the drop target.
        var green = new Material("bus stop green", new Color(0.16f, 0.5f, 0.28f));
        var signPole = Props.Part(rt, "StopPole", t, Mesh.Cylinder(0.07f, 3f, 8), art.DarkMetal, new Vector3(hw + 1.2f, 1.5f, -hl - 0.4f));
        var pole = signPole.AddComponent<CapsuleCollider>();
        pole.Radius = 0.08f;
        pole.Height = 3f;
        Props.Part(rt, "StopSign", t, Mesh.Cylinder(0.42f, 0.06f, 16), green, new Vector3(hw + 1.2f, 3.05f, -hl - 0.4f), new Vector3(0, 0, 90));
        Props.Part(rt, "StopSignRing", t, Mesh.Cylinder(0.46f, 0.04f, 16), paint, new Vector3(hw + 1.2f, 3.05f, -hl - 0.4f), new Vector3(0, 0, 90));
        var shelter = Props.Group(rt, "Shelter", t, new Vector3(hw + 2.6f, 0, -hl + 0.9f));
        var st = shelter.Transform;
        Props.SolidBox(rt, "ShelterBack", st, art.Glass, new Vector3(0.9f, 1.2f, 0), new Vector3(0.06f, 2.4f, 3.2f));
        Props.Box(rt, "ShelterRoof", st, green, new Vector3(0.35f, 2.45f, 0), new Vector3(1.4f, 0.1f, 3.4f));
        foreach (var z in new[] { -1.6f, 1.6f })
            Props.SolidBox(rt, "ShelterPost", st, art.DarkMetal, new Vector3(0.9f, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f));
        Props.SolidBox(rt, "ShelterBench", st, art.Wood, new Vector3(0.55f, 0.45f, 0), new Vector3(0.45f, 0.08f, 2.6f));
    }

    /// <summary>A stop where the workers wait to be picked up, its bay centred on <paramref name="at"/> for a bus
    /// facing <paramref name="yaw"/>; its trigger "PickupZone" covers the middle of the bay as the drop zone does.</summary>
    public static MapPiece PickupStop(Vector3 at, float yaw) => map =>
    {
        var rt = map.Runtime;
        var root = Props.Group(rt, PickupStopName, null, at, yaw);
        var t = root.Transform;
        StopKerb(rt, map.Art, t);
        var zone = Props.Group(rt, PickupZoneName, t, Vector3.Zero);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.4f, 3f, 4f);
        box.Center = new Vector3(0, 1.5f, 0);
        Props.BakeStatic(rt, root);
        return root;
    };

    /// <summary>Where the waiting workers stand, in the pickup stop's frame: on the kerb between the bay and the
    /// shelter, facing the road.</summary>
    public static IReadOnlyList<Vector3> Waiting { get; } =
    [
        new(3.0f, 0.05f, -3.2f), new(3.7f, 0.05f, -1.8f), new(3.1f, 0.05f, -0.4f), new(3.8f, 0.05f, 0.9f), new(3.2f, 0.05f, 2.2f), new(3.9f, 0.05f, 3.4f),
    ];

    /// <param name="pickUp">The workers wait at the level's <see cref="PickupStop"/> first: the drop zone opens,
    /// and the arrow turns to it, once they are all aboard.</param>
    public static MissionBuilder Build(bool pickUp = false) => m =>
    {
        var rt = m.Runtime;
        var stop = m.Piece(StopName).Transform;
        var zone = stop.Find(ZoneName)!.SceneObject;
        var pose = stop.Find(PoseName)!;
        var bus = m.Vehicle;

        var workers = new SceneObject[Crew.Count];
        var door = pose.TransformPoint(DoorSpot);
        float yaw = pose.EulerAngles.Y;
        for (int i = 0; i < workers.Length; i++)
        {
            var (heading, reach, speed) = Crew[i];
            float a = (yaw + heading) * MathF.PI / 180f;
            var at = door + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * reach;
            var w = WorkerBuilder.Build(rt, $"Worker {i + 1}", WorkerBuilder.Looks[i % WorkerBuilder.Looks.Count], at, yaw + heading, speed);
            w.SetActive(false);
            workers[i] = w;
        }

        var drop = zone.AddComponent<DropPassengers>();
        drop.parkingimage = m.Hud.Gauge;
        drop.drop = true;
        drop.innerCam = bus.CabCamera;
        drop.dropPassengers = workers;
        drop.dropPostion = pose;
        m.Guide(zone.Transform);
        if (pickUp) PickUp(m, zone, workers.Length);

        m.Needs.Object(TargetName).Object("controls").Object(ZoneName).Tag("Vehicle").Tag("Truck")
            .Field(drop, nameof(DropPassengers.parkingimage)).Field(drop, nameof(DropPassengers.innerCam))
            .Field(drop, nameof(DropPassengers.dropPassengers)).Field(drop, nameof(DropPassengers.dropPostion))
            .Carries<PassengerMovement>(workers).Carries<CharacterMover>(workers).Carries<Animation>(workers)
            .Carries<VehicleCameraController>([m.MainCamera]);
    };

    /// <summary>The pickup: the workers waiting at the farm stop, the stop's wiring to the bus, the gauge, the
    /// readout and the arrow, and the drop zone kept off until they are all aboard.</summary>
    private static void PickUp(MissionContext m, SceneObject dropZone, int count)
    {
        var rt = m.Runtime;
        var stop = m.Piece(PickupStopName).Transform;
        var zone = stop.Find(PickupZoneName)!.SceneObject;
        var bus = m.Vehicle;
        var door = rt.CreateObject(DoorName, bus.Root.Transform);
        door.Transform.LocalPosition = new Vector3(BusModel.Width / 2 + 0.4f, 0, BusModel.Nose - 0.75f);

        var waiting = new SceneObject[count];
        float yaw = stop.EulerAngles.Y;
        for (int i = 0; i < count; i++)
        {
            var look = WorkerBuilder.Looks[(i + 2) % WorkerBuilder.Looks.Count];
            // Facing the road, a little turned each, as people stand at a stop.
            waiting[i] = WorkerBuilder.Build(rt, $"Waiting worker {i + 1}", look, stop.TransformPoint(Waiting[i]), yaw - 90 + (i % 3 - 1) * 20,
                1.3f + (i % 3) * 0.1f);
        }
        var pick = zone.AddComponent<PickUpPassengers>();
        pick.parkingimage = m.Hud.Gauge;
        pick.waiting = waiting;
        pick.door = door.Transform;
        pick.vehicle = bus.Root.GetComponent<RigidBody>();
        pick.next = dropZone;
        pick.arrow = bus.Arrow.GetComponent<ArrowLook>();
        pick.progress = m.Hud.Progress;
        pick.popup = m.Hud.Popup(AboardPopupName, "All aboard! Follow the arrow to the village square");
        dropZone.SetActive(false);
        m.Guide(zone.Transform);
        m.Needs.Object(PickupZoneName).Object(DoorName)
            .Field(pick, nameof(PickUpPassengers.parkingimage)).Field(pick, nameof(PickUpPassengers.waiting))
            .Field(pick, nameof(PickUpPassengers.door)).Field(pick, nameof(PickUpPassengers.vehicle)).Field(pick, nameof(PickUpPassengers.next))
            .Carries<PassengerMovement>(waiting).Carries<CharacterMover>(waiting);
    }
}
