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
/// The market run: the loaded trolley stands on the tractor's hitch when the level starts (its hook already
/// in the catch, so it hitches in the first step), the bay waits in the market yard of the town piece, and
/// the first thing to reach the trigger at the bay's head parks tractor and trolley, shows the delivery
/// dialog and wins the level five seconds later.
/// </summary>
public static class MarketMission
{
    public const string HitchedPopupName = "HitchedPopup";

    /// <summary>How far forward of the hitch the trolley's eye stands at the start, so its hook lies inside the catch.</summary>
    private const float HookReach = 0.2f;

    public static MissionBuilder Build(string hitched) => m =>
    {
        var rt = m.Runtime;
        var tractor = m.Vehicle;
        var hitch = tractor.Spec.Hitch;
        var joint = TrolleyBuilder.AttachPoint(rt, tractor.Root, hitch);
        var t = tractor.Root.Transform;
        var (pos, rot) = TrolleyBuilder.BehindHitch(t.Position + t.Forward * HookReach, t.EulerAngles.Y, hitch);
        var trolley = TrolleyBuilder.Build(rt, m.Art, pos, rot);

        var town = m.Piece(Town.PieceName);
        var site = town.Transform.FindDeep(Town.MarketBayName)?.SceneObject
            ?? throw new InvalidOperationException($"the town piece has no '{Town.MarketBayName}': a market run needs the market town");
        var bay = HaulSites.Bay(rt, m.Art, site, "Market", hitch, tractor.Root);
        var market = bay.Parking.AddComponent<Market>();
        market.tracor = tractor.Root;
        market.trolley = trolley.Root;
        market.tractorPos = bay.TractorMark;
        market.TrolleyPos = bay.TrolleyMark;
        market.dialog = HaulSites.MarketDialog(m.Hud.Panels);

        var popup = m.Hud.Popup(HitchedPopupName, hitched);

        joint.trolley = trolley.Body;
        joint.objective = popup;
        joint.arrow = tractor.Arrow;
        joint.parking = bay.Parking;
        m.Guide(bay.Parking.Transform);

        var zoneView = bay.ViewZone.GetComponent<View>()!;
        m.Needs.Object("trailer").Object("hook").Object("attachPoint").Object(HaulSites.ParkingName).Object("MarketDialog")
            .Resource(AssetPaths.JointBeep).Tag("InnerCollider")
            .Field(joint, nameof(AddJoint.Tractor)).Field(joint, nameof(AddJoint.trolley)).Field(joint, nameof(AddJoint.objective))
            .Field(joint, nameof(AddJoint.arrow)).Field(joint, nameof(AddJoint.parking))
            .Field(market, nameof(Market.tracor)).Field(market, nameof(Market.trolley)).Field(market, nameof(Market.dialog))
            .Field(market, nameof(Market.tractorPos)).Field(market, nameof(Market.TrolleyPos))
            .Field(trolley.Script, nameof(TrailerScript.wheeldata)).Field(trolley.Script, nameof(TrailerScript.wheelColider))
            .Field(zoneView, nameof(View.target)).Field(zoneView, nameof(View.tempTarget));
    };
}
