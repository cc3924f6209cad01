using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>Where a harvesting level's field lies and where its harvester waits.</summary>
public sealed record HarvestPlan
{
    public required FieldLayout Field { get; init; }
    /// <summary>Where the tractor's root stands, and its heading, when it meets the waiting harvester.</summary>
    public required Vector3 AttachSpot { get; init; }
    public float AttachYaw { get; init; }
}

/// <summary>What a harvesting mission put into a level, for wiring, tests and the scene check.</summary>
public sealed class HarvestMissionParts
{
    public required HarvesterParts Harvester { get; init; }
    public required HarvestFieldParts Field { get; init; }
    public required AttachZoneParts Zone { get; init; }
    public required SceneObject AttachButton { get; init; }
    public required SceneObject HarvestButton { get; init; }
    public required SceneObject AttachObjective { get; init; }
    public required SceneObject FieldObjective { get; init; }
}

/// <summary>
/// Adds a harvesting mission to a farm level: the wheat field with its entrance, the harvester on the
/// tractor (hidden until attached) and waiting in the yard, the attach and harvest buttons where the
/// mission button goes, and the two popups that say what to do at the harvester and in the field. The
/// guidance arrow ("aerrow", the tractor's) points at the waiting harvester, then at the field.
/// </summary>
public static class HarvestMission
{
    private static readonly Color Cream = new(1f, 0.97f, 0.88f);
    private static readonly Color Gold = new(1f, 0.83f, 0.25f);

    public const string AttachButtonName = "AttachButton";
    public const string HarvestButtonName = "HarvestButton";

    /// <param name="controls">The HUD group the mission buttons go in (the driving controls).</param>
    /// <param name="popups">The canvas the popups go on.</param>
    /// <param name="arrow">The tractor's guidance arrow.</param>
    public static HarvestMissionParts Add(Runtime rt, FarmArt art, HarvestPlan plan, SceneObject mainCamera, SceneObject tractor,
        SceneObject controls, SceneObject popups, SceneObject arrow)
    {
        var field = HarvestField.Build(rt, art, plan.Field);
        var harvester = HarvesterBuilder.Mount(rt, art, tractor);

        var attachButton = MissionButton(rt, controls, AttachButtonName, AssetPaths.Attach, "ATTACH");
        var harvestButton = MissionButton(rt, controls, HarvestButtonName, AssetPaths.Harvest, "HARVEST");
        var attachPopup = Popup(rt, popups, "AttachObjective", "Hook up the harvester!", "Press ATTACH while the tractor stands at it");
        var fieldPopup = Popup(rt, popups, "HarvestObjective", "Now cut every strip of wheat!", "Press HARVEST, then drive up and down the field");

        var zone = AttachZoneBuilder.Build(rt, art, plan.AttachSpot, plan.AttachYaw, mainCamera, tractor.Transform,
            harvester.Harvester, field.Field, attachButton, attachPopup);
        attachButton.GetComponent<Button>()!.OnClick.AddPersistent(zone.Attach, nameof(Attach.attachment));

        var entery = field.Entery;
        entery.arrow = arrow;
        entery.objective = fieldPopup;
        entery.harvestButton = harvestButton;
        harvestButton.GetComponent<Button>()!.OnClick.AddPersistent(entery, nameof(Entery.harvest));
        harvestButton.AddComponent<HarvestButtonCaption>().Caption = harvestButton.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();

        arrow.GetComponent<ArrowLook>()!.target = zone.Parked.Transform;
        return new HarvestMissionParts
        {
            Harvester = harvester, Field = field, Zone = zone, AttachButton = attachButton, HarvestButton = harvestButton,
            AttachObjective = attachPopup, FieldObjective = fieldPopup,
        };
    }

    /// <summary>A round mission button at the right edge with its caption under it, hidden until the mission shows it.</summary>
    private static SceneObject MissionButton(Runtime rt, SceneObject controls, string name, string sprite, string caption)
    {
        var button = UiKit.Button(controls, name, UiKit.Right, new Vector2(-18, -30), new Vector2(92, 92), rt.Resources.Load<Sprite>(sprite)).SceneObject;
        UiKit.Label(button, name + "Caption", UiKit.Bottom, new Vector2(0, 20), new Vector2(120, 22), caption, 15, Cream, pivot: new Vector2(0.5f, 0.5f))
            .GetComponent<TextLabel>()!.Bold = true;
        button.SetActive(false);
        return button;
    }

    /// <summary>A popup under the pause button that closes itself, sliding out to the left.</summary>
    private static SceneObject Popup(Runtime rt, SceneObject canvas, string name, string line, string hint)
    {
        var popup = UiKit.Image(canvas, name, UiKit.TopLeft, new Vector2(12, 124), new Vector2(330, 64), rt.Resources.Load<Sprite>(AssetPaths.Panel));
        UiKit.Label(popup, name + "Text", UiKit.Top, new Vector2(0, 8), new Vector2(316, 24), line, 15, Cream, pivot: UiKit.Top)
            .GetComponent<TextLabel>()!.Bold = true;
        UiKit.Label(popup, name + "Hint", UiKit.Top, new Vector2(0, 34), new Vector2(316, 22), hint, 13, Gold, pivot: UiKit.Top);
        popup.AddComponent<UiMotion>();
        var anim = popup.AddComponent<Animation>();
        var close = new AnimationClip(Objective.CloseClip, 0.6f);
        close.Track("", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(0.6f, new Vector3(-380, 0, 0));
        anim.AddClip(close);
        popup.AddComponent<Objective>();
        popup.SetActive(false);
        return popup;
    }
}

/// <summary>
/// Tells the level the driver starts in the cab, in a level with nobody on foot (no <see cref="Ride"/>,
/// which would say so itself): the harvester's zone turns the camera only while the driver is in, and the
/// flag would otherwise still say whatever the last level with a walk left in it.
/// </summary>
public sealed class DriverInCab : Component
{
    protected override void Start() => Ride.inside = true;
}

/// <summary>
/// The harvest button is a switch: pressed again while the harvester works it stops it. Whenever the field
/// shows it while the harvester is already working (the tractor's other parts still coming in), its caption
/// says STOP, so the player knows what a press will do.
/// </summary>
public sealed class HarvestButtonCaption : Component
{
    public TextLabel? Caption;
    private bool _stop;

    protected override void Update()
    {
        if (Caption == null || Entery.harvesting == _stop) return;
        _stop = Entery.harvesting;
        Caption.Text = _stop ? "STOP" : "HARVEST";
    }
}
