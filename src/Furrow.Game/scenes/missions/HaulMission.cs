using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;

namespace Furrow.Game.Scenes.Missions;

/// <summary>
/// Where a hauling level's trolley stands and what ends it. <see cref="Site"/> is the map piece the bay is at
/// (a <see cref="HaulSites"/> building); <see cref="OnTheHitch"/> stands the trolley just behind the player's
/// tractor, for the first boarding to hitch it; otherwise it stands at <see cref="Trolley"/>, turned
/// <see cref="TrolleyYaw"/>, for the player to back onto.
/// </summary>
public sealed record HaulPlan
{
    public required string Site { get; init; }
    /// <summary>What a player calls the site ("Silo"); its bay mark is "Silo bay".</summary>
    public required string Title { get; init; }
    /// <summary>Named points along the way (for guidance and the scripts), on the ground.</summary>
    public IReadOnlyList<(string Name, Vector3 At)> Waypoints { get; init; } = [];
    public Vector3 Trolley { get; init; }
    public float TrolleyYaw { get; init; }
    public bool OnTheHitch { get; init; }
    /// <summary>The popup after the hitch: where to take the trolley.</summary>
    public required string Hitched { get; init; }
    /// <summary>Shown beside the tip button at the bay.</summary>
    public string AtTheBay { get; init; } = "Press TIP to unload the grain";
    /// <summary>The <see cref="GrainHopper"/> piece where the trolley, which starts empty, is filled on the way to
    /// the site; null for a trolley that starts loaded.</summary>
    public string? Hopper { get; init; }
    /// <summary>The popup once the trolley is full: where to take it.</summary>
    public string Loaded { get; init; } = "Full! Follow the arrow";
    /// <summary>Seconds standing still under the chute that fill the trolley.</summary>
    public float LoadSeconds { get; init; } = 3f;
    /// <summary>Shown while the trolley stands under the hopper's chute.</summary>
    public string AtTheHopper { get; init; } = "Hold still while the trolley fills";
    /// <summary>A <see cref="FieldGate"/> piece across the way, shut, that the farmer opens on foot (a level that
    /// starts on foot); null for none.</summary>
    public string? Gate { get; init; }
    /// <summary>The trolley is backed into the bay (its trigger is at the pit end).</summary>
    public bool ReverseIn { get; init; }
}

/// <summary>
/// Hitching and tipping: the tractor's "attachPoint" hitch, the trolley, the bay at the site with its marks, the
/// hidden "parking" trigger carrying <see cref="Unload"/>, the tip button (outside "controls", which the
/// arrival hides), the camera zones, and the guidance from the trolley to the bay.
/// </summary>
public static class HaulMission
{
    public const string UnloadButtonName = "UnloadButton";
    public const string HitchedPopupName = "HitchedPopup";
    public const string BayHintName = "UnloadHint";
    public const string TipBarName = "TipProgress";
    public const string LoadedPopupName = "LoadedPopup";
    public const string HopperHintName = "HopperHint";
    public const string LoadGaugeName = "LoadFill";
    public const string GateButtonName = "GateButton";
    public const string GatePopupName = "GatePopup";
    /// <summary>Where the arrow leads a full trolley to: short of the shut gate, in the middle of the gateway.</summary>
    public const string GateStopName = "Gate stop";
    /// <summary>Where the arrow leads from the opened gate: straight through the middle of the gateway.</summary>
    public const string GateThroughName = "Gate through";

    /// <summary>What a haul with a hopper on the way asks of the HUD: the gauge that fills while the trolley does.</summary>
    public static HudNeeds LoadingHud { get; } = new() { Gauge = new HudGauge(LoadGaugeName, "LOADING") };

    public static MissionBuilder Build(HaulPlan plan) => m =>
    {
        var rt = m.Runtime;
        var tractor = m.Vehicle;
        var hitch = tractor.Spec.Hitch;
        var joint = TrolleyBuilder.AttachPoint(rt, tractor.Root, hitch);

        var (pos, rot) = plan.OnTheHitch
            ? TrolleyBuilder.BehindHitch(tractor.Root.Transform.Position - tractor.Root.Transform.Forward * TrolleyBuilder.HitchGap,
                tractor.Root.Transform.EulerAngles.Y, hitch)
            : (plan.Trolley, Transform.Euler(0, plan.TrolleyYaw, 0));
        var trolley = TrolleyBuilder.Build(rt, m.Art, pos, rot);

        var site = m.Piece(plan.Site);
        var bay = HaulSites.Bay(rt, m.Art, site, plan.Title, hitch, tractor.Root, plan.ReverseIn);
        foreach (var (name, at) in plan.Waypoints) rt.CreateObject(name).Transform.Position = at;
        // Where to back the tractor to: a little past where its hitch pin meets the trolley's eye, so that a
        // tractor pulling up just short of it has already hitched.
        var hitchSpot = rt.CreateObject("Hitching spot", trolley.Root.Transform);
        hitchSpot.Transform.LocalPosition = new Vector3(0, 0, TrolleyBuilder.EyeZ - hitch.Z - 0.7f);

        // What the arrow points at before the hitch: just behind the drawbar, so a player easing off as he nears it
        // is creeping, not charging, when the hook drops into the catch.
        var hitchTarget = rt.CreateObject("Hitch target", trolley.Root.Transform);
        hitchTarget.Transform.LocalPosition = new Vector3(0, 0, 4.5f);

        var unload = bay.Parking.AddComponent<Unload>();
        // Where the pedals were: the arrival hides them, and the on-foot get-out button keeps the right edge.
        var button = UiKit.Button(m.Hud.Panels, UnloadButtonName, UiKit.BottomRight, new Vector2(-30, -40), new Vector2(116, 116),
            rt.Resources.Load<Sprite>(AssetPaths.Tip), target: unload, method: nameof(Unload.unloading)).SceneObject;
        UiKit.Label(button, UnloadButtonName + "Caption", UiKit.Bottom, new Vector2(0, 18), new Vector2(130, 24), "TIP", 18,
            UiPalette.Cream, pivot: new Vector2(0.5f, 0.5f)).GetComponent<TextLabel>()!.Bold = true;
        m.Hud.KeyFor(button);
        button.SetActive(false);
        ProgressBar.Create(m.Hud.Panels, TipBarName, UiKit.Bottom, new Vector2(0, -70), new Vector2(260, 30), "TIPPING", () => unload.TipShare);
        var hint = m.Hud.Popup(BayHintName, plan.AtTheBay);
        var hitched = m.Hud.Popup(HitchedPopupName, plan.Hitched);

        unload.tractorPos = bay.TractorMark;
        unload.TrolleyPosition = bay.TrolleyMark;
        unload.tractor = tractor.Root;
        unload.trolley = trolley.Root;
        unload.button = button;
        unload.body = trolley.Tipper;
        unload.fall = trolley.Fall;
        unload.obj = hint;

        joint.trolley = trolley.Body;
        joint.objective = hitched;
        joint.arrow = tractor.Arrow;
        joint.parking = bay.Parking;

        if (m.Driver is { } driver)
        {
            driver.Ride.autoJoint = true;
            driver.Ride.attachPoint = joint.SceneObject;
            // The first approach's popup says what getting in does here, not just that the tractor is there.
            driver.RideObjective.Transform.Find("RideObjectiveText")!.SceneObject.GetComponent<TextLabel>()!.Text =
                "Get in: the trolley hitches itself";
        }
        else
        {
            // Before the hitch a camera zone in front of the trolley looks along it, from behind, at the tractor
            // backing in: the trolley is behind the tractor, out of its own camera's sight. The tractor starts in it.
            var manager = rt.CreateObject("viewManager");
            var look = rt.CreateObject("HitchCameraSpot", trolley.Root.Transform);
            look.Transform.LocalPosition = new Vector3(0, 1.2f, TrolleyBuilder.EyeZ - 1.5f);
            var zone = rt.CreateObject("HitchView", manager.Transform);
            zone.Transform.SetPositionAndRotation(trolley.Root.Transform.TransformPoint(new Vector3(0, 1.5f, TrolleyBuilder.EyeZ + 6.5f)), rot);
            var box = zone.AddComponent<Furrow.Engine.Physics.BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 3f, 12f);
            var view = zone.AddComponent<View>();
            view.target = tractor.CameraTarget;
            view.tempTarget = look;
            m.Needs.Object("viewManager").Field(view, nameof(View.target)).Field(view, nameof(View.tempTarget));
        }
        // With a hopper on the way the hitch reveals it, not the bay, and filling the trolley reveals the bay.
        var afterHitch = bay.Parking;
        LoadingPoint? loading = null;
        if (plan.Hopper is { } hopperName)
        {
            var hopper = m.Piece(hopperName).Transform;
            var stop = hopper.Find(GrainHopper.StopName)!.SceneObject;
            var spot = stop.Transform.Find(GrainHopper.SpotName)!.SceneObject;
            trolley.Grain.SetActive(false);
            loading = spot.AddComponent<LoadingPoint>();
            loading.gauge = m.Hud.Gauge;
            loading.trolley = trolley.Body;
            loading.seconds = plan.LoadSeconds;
            loading.load = trolley.Grain;
            loading.pour = hopper.Find(GrainHopper.PourName)!.SceneObject.GetComponent<ParticleEffect>();
            loading.next = bay.Parking;
            loading.arrow = tractor.Arrow.GetComponent<ArrowLook>();
            loading.popup = m.Hud.Popup(LoadedPopupName, plan.Loaded);
            loading.hint = m.Hud.Popup(HopperHintName, plan.AtTheHopper);
            joint.parking = stop;
            afterHitch = stop;
            m.Needs.Field(loading, nameof(LoadingPoint.gauge)).Field(loading, nameof(LoadingPoint.trolley)).Field(loading, nameof(LoadingPoint.load))
                .Field(loading, nameof(LoadingPoint.next)).Object(GrainHopper.SpotName);
        }
        if (plan.Gate is { } gateName && m.Driver is { } walker)
        {
            var piece = m.Piece(gateName).Transform;
            var gate = piece.SceneObject.GetComponent<FarmGate>()!;
            // Beside GET IN / GET OUT at the right edge, above them.
            var open = UiKit.Button(m.Hud.Panels, GateButtonName, UiKit.Right, new Vector2(-24, 110), new Vector2(150, 58),
                rt.Resources.Load<Sprite>(AssetPaths.ButtonGreen), "OPEN GATE", gate, nameof(FarmGate.openGate), fontSize: 20, pivot: UiKit.Right).SceneObject;
            open.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Bold = true;
            open.SetActive(false);
            // The mission key opens it too, as it presses every mission button (GET OUT / GET IN keep their own).
            m.Hud.KeyFor(open);
            gate.walker = walker.Farmer;
            gate.button = open;
            // Once the trolley is full the arrow leads to the shut gate, and from the open gate on to the bay.
            var gateStop = rt.CreateObject(GateStopName, piece);
            float across = MathF.Sign(gate.swing) * gate.latch!.LocalPosition.X / 2;
            gateStop.Transform.Position = piece.TransformPoint(new Vector3(MathF.Sign(gate.swing) * MathF.Abs(across) * 0.9f, 0, -5f));
            gate.arrow = tractor.Arrow.GetComponent<ArrowLook>();
            gate.then = bay.Parking.Transform;
            var through = rt.CreateObject(GateThroughName, piece);
            through.Transform.Position = piece.TransformPoint(new Vector3(MathF.Sign(gate.swing) * MathF.Abs(across), 0, FarmGate.ThroughBy + 3f));
            gate.through = through.Transform;
            gate.rider = tractor.Root.Transform;
            if (loading != null) loading.guide = gateStop.Transform;
            gate.popup = m.Hud.Popup(GatePopupName, "Gate open! Get back in the tractor");
            m.Needs.Field(gate, nameof(FarmGate.walker)).Field(gate, nameof(FarmGate.latch)).Field(gate, nameof(FarmGate.button))
                .Field(gate, nameof(FarmGate.leaf)).Field(gate, nameof(FarmGate.blocker)).Binding(open, gate, nameof(FarmGate.openGate));
        }
        // The arrow leads to the trolley first; the hitch turns it on.
        m.Guide(plan.OnTheHitch ? afterHitch.Transform : hitchTarget.Transform);

        m.Needs.Object("trailer").Object("hook").Object("attachPoint").Object(HaulSites.ParkingName).Object("controls")
            .Resource(AssetPaths.JointBeep)
            .Field(joint, nameof(AddJoint.Tractor)).Field(joint, nameof(AddJoint.trolley)).Field(joint, nameof(AddJoint.objective))
            .Field(joint, nameof(AddJoint.arrow)).Field(joint, nameof(AddJoint.parking))
            .Field(unload, nameof(Unload.tractorPos)).Field(unload, nameof(Unload.TrolleyPosition)).Field(unload, nameof(Unload.tractor))
            .Field(unload, nameof(Unload.trolley)).Field(unload, nameof(Unload.button)).Field(unload, nameof(Unload.body))
            .Field(unload, nameof(Unload.fall)).Field(unload, nameof(Unload.obj))
            .Field(trolley.Script, nameof(TrailerScript.wheeldata)).Field(trolley.Script, nameof(TrailerScript.wheelColider));
        var zoneView = bay.ViewZone.GetComponent<View>()!;
        m.Needs.Field(zoneView, nameof(View.target)).Field(zoneView, nameof(View.tempTarget));
        if (m.Driver != null) m.Needs.Field(m.Driver.Ride, nameof(Controls.Ride.attachPoint));
    };
}
