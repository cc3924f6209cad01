using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using Furrow.Game.Scenes.Builders;
using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes.Missions;

/// <summary>Where a harvesting level's field lies and where its harvester waits.</summary>
public sealed record HarvestPlan
{
    public required FieldLayout Field { get; init; }
    /// <summary>Where the tractor's root stands, and its heading, when it meets the waiting harvester.</summary>
    public required Vector3 AttachSpot { get; init; }
    public float AttachYaw { get; init; }
    /// <summary>Marks for the way from the yard to the field, in driving order (name and place).</summary>
    public IReadOnlyList<(string Name, Vector3 At)> Waypoints { get; init; } = [];
}

/// <summary>
/// Harvesting: the wheat field with its entrance, the harvester on the player's tractor (hidden until
/// attached) and waiting in the yard, the attach and harvest buttons in the mission button's place, the
/// two popups that say what to do at the harvester and in the field, and the share of the field cut in the
/// HUD's progress readout. The guidance arrow ("aerrow", the tractor's) points at the waiting harvester,
/// then at the field.
/// <para>
/// In a level that starts on foot the farmer's own arrow is renamed, so the tractor's is the one "aerrow"
/// the attachment zone finds when it starts; the tractor's arrow stays up for that first frame and then
/// waits, hidden, for the driver to get in.
/// </para>
/// </summary>
public static class HarvestMission
{
    public const string AttachButtonName = "AttachButton";
    public const string HarvestButtonName = "HarvestButton";
    public const string FarmerArrowName = "FarmerArrow";
    /// <summary>Where the tractor's root stands at the harvester, and the readout's caption on the way there.</summary>
    public const string BayStopName = "HarvesterBayStop";
    public const string BayCaption = "TO THE HARVESTER";
    /// <summary>How far left of their usual place the mission buttons sit where the get-out button takes it.</summary>
    private const float OnFootButtonShift = 170;

    public static HudNeeds Hud { get; } = new()
    {
        Buttons = [new MissionButton(AttachButtonName, AssetPaths.Attach, "ATTACH"), new MissionButton(HarvestButtonName, AssetPaths.Harvest, "HARVEST")],
    };

    public static MissionBuilder Build(HarvestPlan plan) => m =>
    {
        var rt = m.Runtime;
        var tractor = m.Vehicle;
        var arrow = tractor.Arrow;
        var field = HarvestField.Build(rt, m.Art, plan.Field);
        var harvester = HarvesterBuilder.Mount(rt, m.Art, tractor.Root);

        var attachButton = m.MissionButton(AttachButtonName);
        var harvestButton = m.MissionButton(HarvestButtonName);
        // They never show together: both take the mission button's place at the right edge, or, where the
        // driver can get out, the place beside the get-out button that then shows there, caption and all: above
        // it the caption would run under it, and higher still the button would meet the camera and horn.
        var place = attachButton.GetComponent<UiRect>()!;
        if (m.Driver != null) place.Position = new Vector2(place.Position.X - OnFootButtonShift, place.Position.Y);
        harvestButton.GetComponent<UiRect>()!.Position = place.Position;
        attachButton.SetActive(false);
        harvestButton.SetActive(false);
        var attachPopup = m.Hud.Popup("AttachObjective", "Hook up the harvester!", "Press ATTACH while the tractor stands at it");
        var fieldPopup = m.Hud.Popup("HarvestObjective", "Now cut the whole field, every last patch!", "Press HARVEST, then drive up and down the strips");

        var zone = AttachZoneBuilder.Build(rt, m.Art, plan.AttachSpot, plan.AttachYaw, m.MainCamera, tractor.Root.Transform,
            harvester.Harvester, field.Field, attachButton, attachPopup);
        attachButton.GetComponent<Button>()!.OnClick.AddPersistent(zone.Attach, nameof(Attach.attachment));
        // Done what it asked: it goes with the press rather than standing over the drive to the field.
        attachButton.GetComponent<Button>()!.OnClick.AddPersistent(attachPopup.AddComponent<PopupDone>(), nameof(PopupDone.close));

        var entery = field.Entery;
        entery.arrow = arrow;
        entery.objective = fieldPopup;
        entery.harvestButton = harvestButton;
        harvestButton.GetComponent<Button>()!.OnClick.AddPersistent(entery, nameof(Entery.harvest));
        harvestButton.AddComponent<HarvestButtonCaption>().Caption = harvestButton.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();

        // Until the harvester is on, the readout gives the metres to the bay's stop, so a tractor short of it
        // does not look arrived; then the share of the field cut.
        var bay = rt.CreateObject(BayStopName);
        bay.Transform.Position = plan.AttachSpot;
        m.Hud.Progress.ShowDistanceTo(bay.Transform, BayCaption);
        var share = bay.AddComponent<ShareOnceUp>();
        share.up = harvester.Harvester;
        share.progress = m.Hud.Progress;
        share.crop = field.Plants;
        StripBeacon.Build(m, field.Plants, plan.Field, [.. field.StripEnds.Where((_, i) => i % 2 == 0).Select(e => e.Transform)],
            [.. field.StripEnds.Where((_, i) => i % 2 == 1).Select(e => e.Transform)], harvester.Harvester, arrow.GetComponent<ArrowLook>(), workedBehind: false);

        foreach (var (name, at) in plan.Waypoints) rt.CreateObject(name, field.Field.Transform).Transform.Position = at;

        if (m.Driver is { } driver)
        {
            driver.DriverArrow.Name = FarmerArrowName;
            // Up for the zone's first look, then hidden until the driver is in (the boarding shows it).
            arrow.SetActive(true);
            arrow.AddComponent<ArrowWaitsForDriver>();
        }
        m.Guide(zone.Parked.Transform);

        m.Needs.Tag(WheatField.Tag).Object("aerrow").Object("attachPoint").Object("Main Camera")
            .Field(zone.Attach, nameof(Attach.mainCam)).Field(zone.Attach, nameof(Attach.target)).Field(zone.Attach, nameof(Attach.tempTarget))
            .Field(zone.Attach, nameof(Attach.harvestor)).Field(zone.Attach, nameof(Attach.attachButton)).Field(zone.Attach, nameof(Attach.finalTarget))
            .Field(zone.Attach, nameof(Attach.objective))
            .Field(entery, nameof(Entery.objective)).Field(entery, nameof(Entery.arrow)).Field(entery, nameof(Entery.harvestButton))
            .Field(harvester.Check, nameof(Check.rooter))
            .Binding(attachButton, zone.Attach, nameof(Attach.attachment)).Binding(harvestButton, entery, nameof(Entery.harvest))
            .Carries<Check>([harvester.Head]).Carries<Entery>([field.Entrance]).Carries<Attach>([zone.Zone]);

    };
}

