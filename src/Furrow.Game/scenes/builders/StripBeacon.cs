using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The marker over the start of the next strip to work, "NextStripBeacon": a tall post with a big downward
/// chevron bobbing at its top, seen over the crop from anywhere on the field, and the "NextStripHint" popup that
/// says, each time a strip is finished, to turn round into the next. Drawn only; the vehicles drive through the post. <see cref="NextStrip"/> moves it.
/// </summary>
public static class StripBeacon
{
    public const string BeaconName = "NextStripBeacon";
    public const string HintName = "NextStripHint";
    public const string PatchHintName = "PatchesHint";
    /// <summary>The point just past the nearest patch left that the arrow leads to once the strips are done.</summary>
    public const string ThroughName = "PatchThrough";
    public const float PostHeight = 4.2f;
    /// <summary>How far over a full-lock U-turn carries the starter tractor at the speed it ploughs at, steered by
    /// the keys or the steering buttons (the wheel reaches full lock within a second and holds there; let go, it
    /// springs back as the tractor comes square): the next strip is the one this far over whenever one is left.</summary>
    public const float TurnWidth = 12f;
    /// <summary>The fields' strip width: two strips to a full-lock U-turn.</summary>
    public const float StripWidth = TurnWidth / 2;

    /// <summary>Sets the beacon up over a field whose <paramref name="tiles"/> are laid strip by strip, with each
    /// strip's <paramref name="starts"/> and <paramref name="ends"/> out on the headland; <paramref name="workedBehind"/>:
    /// the implement works behind the tractor (a plough), not ahead of it (a header).</summary>
    public static NextStrip Build(MissionContext m, SceneObject[] tiles, FieldLayout layout, Transform[] starts, Transform[] ends,
        SceneObject? requires = null, ArrowLook? arrow = null, bool workedBehind = true)
    {
        var rt = m.Runtime;
        var beacon = Props.Group(rt, BeaconName, null, starts[0].Position);
        var post = new Material("beacon post", new Color(0.98f, 0.98f, 0.95f));
        var band = new Material("beacon band", new Color(0.85f, 0.12f, 0.08f));
        var chevron = new Material("beacon chevron", new Color(1f, 0.8f, 0.08f)) { Unlit = true };
        var rim = new Material("beacon rim", new Color(0.12f, 0.1f, 0.08f)) { Unlit = true };
        Props.Part(rt, "BeaconPost", beacon.Transform, Mesh.Cylinder(0.1f, PostHeight, 8), post, new Vector3(0, PostHeight / 2, 0));
        // Red bands down the post, so it reads as a marker and not a fence post.
        for (int i = 0; i < 3; i++)
            Props.Part(rt, "BeaconBand", beacon.Transform, Mesh.Cylinder(0.12f, 0.5f, 8), band, new Vector3(0, 0.9f + i * 1.1f, 0));
        var head = Props.Group(rt, "BeaconHead", beacon.Transform, new Vector3(0, PostHeight + 1.2f, 0));
        // The chevron points down at the strip's start; a dark rim round its top edge keeps it from melting into a
        // bright sky or the wheat.
        Props.Part(rt, "BeaconChevron", head.Transform, Mesh.Cone(1.2f, 1.8f, 4), chevron, Vector3.Zero, new Vector3(180, 0, 0));
        Props.Part(rt, "BeaconRim", head.Transform, Mesh.Cylinder(1.3f, 0.14f, 4), rim, new Vector3(0, 0.93f, 0));
        head.AddComponent<BeaconBob>();

        var card = m.Hud.Popup(HintName, "Turn round into the next strip", "Drive to the tall yellow post and line up with it");
        var patches = m.Hud.Popup(PatchHintName, "Now the patches left standing", "The arrow and the yellow post lead to the nearest one");

        // On an object of its own: it goes on watching the field while the beacon is hidden.
        var next = rt.CreateObject("NextStripGuide").AddComponent<NextStrip>();
        next.tiles = tiles;
        next.perStrip = layout.Rows;
        next.starts = starts;
        next.ends = ends;
        next.vehicle = m.Vehicle.Root.Transform;
        next.beacon = beacon;
        next.hint = card;
        next.requires = requires;
        next.arrow = arrow;
        next.patchHint = patches;
        // A header works ahead of the tractor and takes a patch it is driven to; a plough trails behind and must be
        // drawn on past it.
        if (workedBehind) next.through = rt.CreateObject(ThroughName).Transform;
        next.progress = m.Hud.Progress;
        next.turnAcross = Math.Max(1, (int)MathF.Round(TurnWidth / layout.TileWidth));
        return next;
    }
}
