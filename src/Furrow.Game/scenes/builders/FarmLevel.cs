using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Ads;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>A ploughing level: a farm map, the field on it, where the tractor starts, and what the banner says.</summary>
public sealed record PloughLevelPlan
{
    public required FarmMap Map { get; init; }
    public required FieldLayout Field { get; init; }
    public required Vector3 TractorStart { get; init; }
    public float TractorYaw { get; init; }
    public required LevelBrief Brief { get; init; }
}

/// <summary>A free-roam map: the farm, the tractor and the HUD, no mission.</summary>
public sealed record FreeRoamPlan
{
    public required FarmMap Map { get; init; }
    public required Vector3 TractorStart { get; init; }
    public float TractorYaw { get; init; }
    public required LevelBrief Brief { get; init; }
    /// <summary>Fields of standing wheat for the look (nothing counts them: there is no plough).</summary>
    public IReadOnlyList<FieldLayout> Fields { get; init; } = [];
}

/// <summary>What a built level scene holds, for tests and tools.</summary>
public sealed class FarmLevelScene
{
    public required SceneObject MainCamera { get; init; }
    public required GameController Controller { get; init; }
    public required LevelHud Hud { get; init; }
    public required TractorParts Tractor { get; init; }
    public Plow? Plow { get; init; }
    public SceneObject? Field { get; init; }
}

/// <summary>
/// Puts the pieces of a farm level together: the map, "Main Camera" (level controller, follow camera), the
/// HUD bound to the controller, and the tractor with its driving components bound to the HUD. A ploughing
/// level adds the field and the plough, whose button both lowers the arm (<see cref="Plow.lift"/>) and plays
/// the shares' lowering clip.
/// </summary>
public static class FarmLevel
{
    public static FarmLevelScene BuildPlough(Runtime rt, PloughLevelPlan plan)
    {
        AdManager(rt);
        var art = new FarmArt(rt);
        FarmMapBuilder.Build(rt, art, plan.Map);
        var field = WheatField.Build(rt, art, plan.Field);
        var (camera, gc) = MainCamera(rt);
        var hud = LevelHudBuilder.Build(rt, gc, plan.Brief, AssetPaths.Plough, "PLOUGH");
        LevelHudBuilder.Wire(gc, hud, rt);
        var tractor = TractorBuilder.Build(rt, art, plan.TractorStart, plan.TractorYaw);
        var plow = PloughBuilder.Build(rt, art, tractor.Root.Transform, plan.Field.TileWidth);
        plow.plowButton = hud.ActionButton;
        var plowButton = hud.ActionButton!.GetComponent<Button>()!;
        plowButton.OnClick.AddPersistent(plow, nameof(Plow.lift));
        plowButton.OnClick.AddPersistent(plow.GetComponent<AnimationCue>()!, nameof(AnimationCue.PlayClip));
        AttachDriving(rt, art, camera, gc, hud, tractor);
        tractor.Arrow.GetComponent<ArrowLook>()!.target = field.Transform;
        return new FarmLevelScene { MainCamera = camera, Controller = gc, Hud = hud, Tractor = tractor, Plow = plow, Field = field };
    }

    public static FarmLevelScene BuildFreeRoam(Runtime rt, FreeRoamPlan plan)
    {
        AdManager(rt);
        var art = new FarmArt(rt);
        FarmMapBuilder.Build(rt, art, plan.Map);
        int i = 0;
        foreach (var f in plan.Fields) WheatField.Build(rt, art, f, $"Field {++i}");
        var (camera, gc) = MainCamera(rt);
        var hud = LevelHudBuilder.Build(rt, gc, plan.Brief, actionSprite: null);
        LevelHudBuilder.Wire(gc, hud, rt);
        var tractor = TractorBuilder.Build(rt, art, plan.TractorStart, plan.TractorYaw);
        AttachDriving(rt, art, camera, gc, hud, tractor);
        // With no mission the arrow points home, to the farmyard.
        var home = rt.CreateObject("Home");
        home.Transform.Position = plan.Map.Yard;
        tractor.Arrow.GetComponent<ArrowLook>()!.target = home.Transform;
        return new FarmLevelScene { MainCamera = camera, Controller = gc, Hud = hud, Tractor = tractor };
    }

    /// <summary>
    /// An ad manager of the level's own, first in the scene. Arriving from the menus, the kept-alive one already
    /// exists and this copy removes itself; a level started directly (<c>--scene N</c>) keeps it, so its pause
    /// and next buttons, which go through the ad manager, work there too.
    /// </summary>
    private static void AdManager(Runtime rt) => rt.CreateObject("AdManager").AddComponent<adstest>();

    /// <summary>"Main Camera": the drawn camera, the follow camera and the level controller.</summary>
    private static (SceneObject, GameController) MainCamera(Runtime rt)
    {
        var o = rt.CreateObject("Main Camera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 58;
        cam.Far = 900;
        o.AddComponent<FollowCamera>();
        var gc = o.AddComponent<GameController>();
        return (o, gc);
    }

    /// <summary>The tractor's driving components (input adapter, wheel, button binding, cab camera and horn),
    /// the follow camera on it, and the headlights on the lights button.</summary>
    private static void AttachDriving(Runtime rt, FarmArt art, SceneObject camera, GameController gc, LevelHud hud, TractorParts tractor)
    {
        var root = tractor.Root;
        var input = root.AddComponent<VehicleStandardInput>();
        input.target = tractor.Vehicle;
        var wheel = root.AddComponent<Rotation>();
        wheel.CCV = input;
        wheel.hcamera = camera.GetComponent<Camera>();
        var drive = root.AddComponent<Drive>();
        drive.controls.Race = hud.Race;
        drive.controls.Reverse = hud.Reverse;
        drive.controls.handBrake = hud.HandBrake;
        drive.controls.camButton = hud.CamButton;
        drive.controls.hornButton = hud.HornButton;
        var cs = root.AddComponent<CameraScript>();
        cs.innerCam = tractor.CabCamera;
        root.AddComponent<VehicleCameraController>().Target = root.Transform;

        var follow = camera.GetComponent<FollowCamera>()!;
        follow.Target = tractor.CameraTarget.Transform;
        follow.Distance = 10f;
        follow.Height = 4.6f;
        follow.RotationDamping = 2.5f;
        camera.Transform.Position = tractor.Root.Transform.TransformPoint(new Vector3(0, 5.5f, -10f));
        camera.Transform.LookAt(tractor.CameraTarget.Transform);

        tractor.Arrow.AddComponent<ArrowLook>();

        var lamps = root.AddComponent<HeadlightSwitch>();
        lamps.lamps = tractor.Headlights;
        lamps.glows = tractor.LampGlass;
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
        engine.AddComponent<EngineSound>().Vehicle = tractor.Vehicle;

        gc.Cars = [root];
    }
}

/// <summary>Raises the engine's pitch and volume with the vehicle's speed and throttle.</summary>
public sealed class EngineSound : Component
{
    public VehicleController? Vehicle;
    private AudioSource? _source;

    protected override void Start() => _source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (_source == null || Vehicle == null) return;
        float load = MathF.Abs(Vehicle.ThrottleInput);
        float speed = MathF.Abs(Vehicle.ForwardSpeed) / MathF.Max(1f, Vehicle.TopSpeed);
        _source.Pitch = 0.75f + 0.5f * speed + 0.15f * load;
        _source.Volume = 0.25f + 0.2f * load;
    }
}
