using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Ads;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Menus;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// Builds a level scene from its catalogue record, in one pass: the ad manager's copy, the map and its pieces,
/// "Main Camera" (drawn camera, follow camera, level controller), the HUD bound to the controller, the vehicles
/// with their driving components bound to the HUD, the driver on foot when the level starts so, and then the
/// mission, which gets all of it in a <see cref="MissionContext"/>. With no mission, or one that points the
/// guidance nowhere, the arrow points home, to the farmyard.
/// </summary>
public static class LevelBuilder
{
    public static MissionContext Build(Runtime rt, LevelRecord level)
    {
        if (level.Vehicles.Count == 0) throw new ArgumentException($"level {level.BuildIndex} has no vehicle", nameof(level));
        AdManagerCopy.Create(rt);
        var art = new FarmArt(rt);
        var scenery = FarmMapBuilder.Build(rt, art, level.Map);
        var mapContext = new MapContext { Runtime = rt, Art = art, Map = level.Map, Scenery = scenery };
        var pieces = new SceneObject[level.Pieces.Count];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = level.Pieces[i](mapContext);

        var (camera, gc) = MainCamera(rt);
        var hud = LevelHudBuilder.Build(rt, gc, level.Brief, level.Hud, level.OnFoot, mapChoice: level.Card == null, buildIndex: level.BuildIndex);
        LevelHudBuilder.Wire(gc, hud, rt);
        DesktopKeys(rt, hud);
        // A timed level pauses when the window is left; free drive (no card, no clock) runs on.
        if (level.Card != null) rt.CreateObject("FocusPause").AddComponent<FocusPause>().pauseButton = hud.PauseButton;

        // A level played in a shop tractor plays the one chosen in the shop. The chooser is made before the vehicles,
        // so its start-up, which leaves only that one active, runs before any vehicle's own.
        var chooser = level.Vehicles[0] is { Drivable: true } first && VehicleCatalogue.ShopIndex(first.Spec) >= 0
            ? rt.CreateObject(ChooserName).AddComponent<ActiveCarSeleced>()
            : null;
        int chosen = chooser != null ? ActiveCarSeleced.Chosen(rt.Store) : -1;

        (PointerTrigger Left, PointerTrigger Right)? steerButtons = ControlScheme.UsesWheel(rt.Store, rt.App.Platform) ? null : SteerButtons(rt, hud);
        var vehicles = new VehicleParts[level.Vehicles.Count];
        var drivable = new List<SceneObject>(vehicles.Length);
        for (int i = 0; i < vehicles.Length; i++)
        {
            var start = level.Vehicles[i];
            var entry = i == 0 && chooser != null ? VehicleCatalogue.Shop[chosen] : start.Spec;
            vehicles[i] = VehicleBuilder.Build(rt, art, entry, start.Position, start.Yaw, start.Name);
            if (!start.Drivable) continue;
            AttachDriving(rt, art, camera, hud, vehicles[i], followed: i == 0, steerButtons);
            drivable.Add(vehicles[i].Root);
        }
        gc.Cars = drivable.ToArray();
        if (chooser != null) chooser.vehicles = Garage(rt, art, camera, hud, level.Vehicles[0], vehicles[0], chosen, steerButtons);

        var driver = level.OnFoot ? DriverBuilder.Build(rt, hud, camera, vehicles[0], level.OnFootStart) : null;
        // Whether the driver starts in the cab, for what reads it (the harvester's zone turns the camera only while
        // he is in): boarding keeps it from here, and a level with nobody on foot would else keep the last level's.
        Ride.inside = driver == null;
        var context = new MissionContext
        {
            Runtime = rt, Art = art, Level = level, Scenery = scenery, Pieces = pieces, MainCamera = camera, Controller = gc,
            Follow = camera.GetComponent<FollowCamera>()!, Hud = hud, Vehicles = vehicles, Driver = driver,
            Needs = rt.CreateObject("SceneNeeds").AddComponent<SceneNeeds>(),
        };
        level.Mission?.Invoke(context);
        if (context.GuidanceTarget == null)
        {
            var home = rt.CreateObject("Home");
            home.Transform.Position = level.Map.Yard;
            context.Guide(home.Transform);
        }
        WireReadouts(rt, context);
        WaysBuilder.Build(rt, level.Map);
        return context;
    }

    /// <summary>The HUD's speedometer, progress and small map, pointed at the player's vehicle (and the driver
    /// on foot); the map's ground painted from the level's map and every crop tile standing in it.</summary>
    private static void WireReadouts(Runtime rt, MissionContext m)
    {
        var hud = m.Hud;
        var vehicle = m.Vehicle;
        var arrow = vehicle.Arrow.GetComponent<ArrowLook>();
        var walker = m.Driver?.Farmer.Transform;
        hud.Speed.vehicle = vehicle.Vehicle;
        hud.Progress.vehicle = vehicle.Root.Transform;
        hud.Progress.walker = walker;
        hud.Progress.walkCaption = vehicle.Spec.WalkCaption;
        hud.Progress.ride = m.Driver?.Ride;
        hud.Progress.arrow = arrow;
        // A free-roam map has nothing to measure.
        if (m.Level.Mission == null) hud.Progress.SceneObject.SetActive(false);

        var map = hud.Minimap;
        var a = m.Map.Area;
        map.area = new Vector4(a.MinX, a.MinZ, a.MaxX, a.MaxZ);
        map.vehicle = vehicle.Root.Transform;
        map.walker = walker;
        map.arrow = arrow;
        var image = map.GetComponent<Image>()!;
        image.Sprite = MapPicture.Ground(Sketch(rt, m.Map), MinimapPixels, "Minimap/" + m.Level.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Pixels of the small map's painted ground (a little finer than its size on a 768-line screen).</summary>
    private const int MinimapPixels = 192;

    private static MapSketch Sketch(Runtime rt, FarmMap map)
    {
        var a = map.Area;
        var sketch = new MapSketch { Area = new Vector4(a.MinX, a.MinZ, a.MaxX, a.MaxZ), Yard = map.Yard };
        foreach (var (from, to) in map.Roads) sketch.Roads.Add((from, to, 6f));
        foreach (var (from, to) in map.Tracks) sketch.Tracks.Add((from, to, 4f));
        if (map.Pond is { } pond) sketch.Ponds.Add((pond, FarmMapBuilder.PondRadius));
        foreach (var stream in map.Streams) sketch.Water.Add(stream);
        if (map.River is { } river)
        {
            for (int i = 0; i + 1 < river.Course.Count; i++) sketch.Water.Add((river.Course[i], river.Course[i + 1], river.Width));
            foreach (var road in river.Roads)
                for (int i = 0; i + 1 < road.Count; i++) sketch.Roads.Add((road[i], road[i + 1], river.RoadWidth));
        }
        // The ways pieces add (a town's streets), drawn as roads.
        foreach (var o in rt.Objects)
            if (o.GetComponent<WayLines>() is { } ways)
                foreach (var line in ways.lines)
                    for (int i = 0; i + 1 < line.Length; i++) sketch.Roads.Add((line[i], line[i + 1], 2 * Town.HalfRoad));
        foreach (var tile in rt.Scenes.FindAllWithTag(WheatField.Tag)) sketch.Crop.Add(tile.Transform.Position);
        return sketch;
    }

    /// <summary>The object that carries the level's <see cref="ActiveCarSeleced"/>.</summary>
    public const string ChooserName = "VehicleChooser";
    /// <summary>The guidance arrow of a tractor the chooser switches off.</summary>
    public const string SpareArrowName = "SpareArrow";

    /// <summary>The shop's tractors in the shop's order, for the chooser: the player's own (already built and
    /// wired to the mission) in its place, the others at the same start with their own driving controls,
    /// switched off before they ever start.</summary>
    private static SceneObject[] Garage(Runtime rt, FarmArt art, SceneObject camera, LevelHud hud, VehicleStart start, VehicleParts player, int chosen,
        (PointerTrigger Left, PointerTrigger Right)? steerButtons)
    {
        var row = new SceneObject[VehicleCatalogue.Shop.Count];
        for (int n = 0; n < row.Length; n++)
        {
            if (n == chosen) { row[n] = player.Root; continue; }
            var other = VehicleBuilder.Build(rt, art, VehicleCatalogue.Shop[n], start.Position, start.Yaw);
            AttachDriving(rt, art, camera, hud, other, followed: false, steerButtons);
            // Missions find the player's arrow by its name; a parked tractor's must not answer to it.
            other.Arrow.Name = SpareArrowName;
            other.Root.SetActive(false);
            row[n] = other.Root;
        }
        return row;
    }

    /// <summary>The left and right steering buttons, where the wheel would be, for a player who chose buttons in
    /// the settings; they go with the rest of the driving controls.</summary>
    private static (PointerTrigger Left, PointerTrigger Right) SteerButtons(Runtime rt, LevelHud hud)
    {
        var left = UiKit.HoldButton(hud.Controls, "SteerLeft", UiKit.BottomLeft, new Vector2(18, -22), new Vector2(100, 100), UiKit.Sprite(rt, AssetPaths.ArrowLeft));
        var right = UiKit.HoldButton(hud.Controls, "SteerRight", UiKit.BottomLeft, new Vector2(132, -22), new Vector2(100, 100), UiKit.Sprite(rt, AssetPaths.ArrowRight));
        return (left, right);
    }

    /// <summary>The desktop's keys for the HUD's own buttons: Escape dismisses the objective banner, resumes a paused
    /// level or pauses a running one; P does the same without touching the banner (players expect it to toggle);
    /// R restarts from the pause or the result dialog; E presses the mission button on screen.</summary>
    private static void DesktopKeys(Runtime rt, LevelHud hud)
    {
        SceneObject? Find(string name) => hud.Canvas.Transform.FindDeep(name)?.SceneObject;
        hud.Keys = rt.CreateObject("KeyShortcuts").AddComponent<KeyShortcuts>()
            .Bind(KeyCode.Escape, hud.ObjectiveOk, Find("ResumeButton"), hud.PauseButton)
            .BindAction(PlayerAction.Pause, Find("ResumeButton"), hud.PauseButton)
            .Bind(KeyCode.R, Find("RestartButton"), Find("RetryButton"))
            .BindAction(PlayerAction.MissionAction, [.. hud.MissionButtons]);
    }

    /// <summary>"Main Camera": the drawn camera, the follow camera, the vehicle package's camera switch and the level
    /// controller. Missions that take the camera over (the passenger drop) turn that switch off on this object, so
    /// every level's camera carries one.</summary>
    private static (SceneObject, GameController) MainCamera(Runtime rt)
    {
        var o = rt.CreateObject("Main Camera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 58;
        cam.Far = 900;
        o.AddComponent<FollowCamera>();
        o.AddComponent<VehicleCameraController>();
        var gc = o.AddComponent<GameController>();
        return (o, gc);
    }

    /// <summary>A vehicle's driving components (input adapter, wheel, button binding, cab camera and horn), its
    /// headlights on the lights button and its engine's hum; the follow camera on the player's one.</summary>
    private static void AttachDriving(Runtime rt, FarmArt art, SceneObject camera, LevelHud hud, VehicleParts vehicle, bool followed,
        (PointerTrigger Left, PointerTrigger Right)? steerButtons)
    {
        var root = vehicle.Root;
        var input = root.AddComponent<VehicleStandardInput>();
        input.target = vehicle.Vehicle;
        var wheel = root.AddComponent<Rotation>();
        wheel.CCV = input;
        wheel.hcamera = camera.GetComponent<Camera>();
        if (steerButtons is var (left, right))
        {
            // Every vehicle's wheel hears both buttons, as every adapter hears the pedals; only the live one steers.
            wheel.leftButton = left.SceneObject;
            wheel.rightButton = right.SceneObject;
            left.Add(PointerEventKind.PointerDown).Callback.AddPersistent(wheel, nameof(Rotation.SteerLeftDown));
            left.Add(PointerEventKind.PointerUp).Callback.AddPersistent(wheel, nameof(Rotation.SteerLeftUp));
            right.Add(PointerEventKind.PointerDown).Callback.AddPersistent(wheel, nameof(Rotation.SteerRightDown));
            right.Add(PointerEventKind.PointerUp).Callback.AddPersistent(wheel, nameof(Rotation.SteerRightUp));
        }
        var drive = root.AddComponent<Drive>();
        drive.controls.Race = hud.Race;
        drive.controls.Reverse = hud.Reverse;
        drive.controls.handBrake = hud.HandBrake;
        drive.controls.camButton = hud.CamButton;
        drive.controls.hornButton = hud.HornButton;
        var cs = root.AddComponent<CameraScript>();
        cs.innerCam = vehicle.CabCamera;
        root.AddComponent<VehicleCameraController>().Target = root.Transform;

        if (followed)
        {
            var follow = camera.GetComponent<FollowCamera>()!;
            follow.Target = vehicle.CameraTarget.Transform;
            follow.Distance = vehicle.Spec.FollowDistance;
            follow.Height = vehicle.Spec.FollowHeight;
            follow.RotationDamping = 2.5f;
            camera.GetComponent<VehicleCameraController>()!.Target = root.Transform;
            // Through a U-turn the tractor's heading stays in view: the camera trails it by a third of a right
            // angle at most, and a second after the turn it is behind the tractor again.
            follow.MaxHeadingLag = 35f;
            follow.KeepClear = true;
            camera.Transform.Position = root.Transform.TransformPoint(new Vector3(0, 5.5f, -10f));
            camera.Transform.LookAt(vehicle.CameraTarget.Transform);
        }

        var arrow = vehicle.Arrow.AddComponent<ArrowLook>();
        // Recovered on level ground, the vehicle faces where the guidance leads on from there.
        vehicle.Vehicle.CourseDirection = p => arrow.target == null ? null : arrow.Shown - p;
        QueueMarkers.Add(rt, root, root.GetComponent<Engine.Physics.RigidBody>()!, vehicle.Spec.ChassisCentre.Z - vehicle.Spec.ChassisSize.Z / 2);

        var lamps = root.AddComponent<HeadlightSwitch>();
        lamps.lamps = vehicle.Headlights;
        lamps.glows = vehicle.LampGlass;
        lamps.glowOn = art.Lamp;
        lamps.glowOff = art.WhiteTrim;
        hud.LightsButton.GetComponent<Button>()!.OnClick.AddPersistent(lamps, nameof(HeadlightSwitch.toggleLamps));

        // The engine's hum, on its own object so the horn keeps the cab's audio source to itself.
        var engine = rt.CreateObject("EngineSound", root.Transform);
        engine.Transform.LocalPosition = new Vector3(0, 1.2f, 1.2f);
        var hum = engine.AddComponent<AudioSource>();
        hum.Clip = rt.Resources.Load<AudioClip>(AssetPaths.EngineHum);
        hum.Loop = true;
        hum.Volume = 0.35f;
        hum.SpatialBlend = 0f;
        engine.AddComponent<EngineSound>().Vehicle = vehicle.Vehicle;
    }
}
