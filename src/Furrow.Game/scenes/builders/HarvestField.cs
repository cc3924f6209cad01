using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Missions;

namespace Furrow.Game.Scenes.Builders;

/// <summary>A built field of standing wheat for harvesting, with its entrance and the marks at its strip ends.</summary>
public sealed class HarvestFieldParts
{
    /// <summary>The field ("Field" unless named otherwise): what the arrow points at once the harvester is on.</summary>
    public required SceneObject Field { get; init; }
    /// <summary>Every plant, tagged "Wheat"; the head switches each off as it cuts it.</summary>
    public required SceneObject[] Plants { get; init; }
    public required SceneObject Entrance { get; init; }
    public required Entery Entery { get; init; }
    /// <summary>The marks at the strip ends, south end then north end of each column, for guidance and the bot.</summary>
    public required SceneObject[] StripEnds { get; init; }
}

/// <summary>
/// A wheat field to harvest. The crop stands in patches, one strip (column) of the field as wide as the
/// header and a little over a metre long, each an object tagged "Wheat" with a trigger box that the head
/// finds; under them lies the stubble the harvester leaves. Around the crop is a bare headland for turning,
/// and the field entrance is a trigger over the crop and all of its headland, so turning at the end of a
/// strip keeps the harvester working and only driving off the field switches it off.
/// <para>
/// The strip ends are marked "Strip N South" and "Strip N North" (columns numbered from 1 at the field's
/// -X edge), ten metres out from the crop: the header rides well ahead of the tractor's wheels, so it swings
/// wide with every correction of the heading, and the tractor needs that run to come out of a turn square to
/// the strip before the header meets the wheat. "Strip N South turn" and "Strip N North turn" lie six metres
/// further out on the same line: a loop from one strip to another three or four across that runs through the
/// turn marks of the strips next to its two ends is round enough for the tractor at a steady speed.
/// "Field approach" lies fifteen metres out in line with strip 1, where a tractor coming to the field lines
/// up with it.
/// </para>
/// </summary>
public static class HarvestField
{
    public const float PlantHeight = 0.7f;
    /// <summary>How far past the crop the entrance reaches on every side: past the loops through the turn
    /// marks, with room for a wide one.</summary>
    public const float Headland = 24f;
    /// <summary>How far out from the crop the "Field approach" mark lies, in line with the first strip.</summary>
    public const float ApproachOut = 15f;
    public const float MarkOut = 10f;
    public const float TurnOut = 16f;

    public static HarvestFieldParts Build(Runtime rt, FarmArt art, FieldLayout layout, string name = "Field")
    {
        var field = Props.Group(rt, name, null, layout.Centre, layout.Yaw);
        var ft = field.Transform;
        float w = layout.Width, l = layout.Length;

        const float margin = 1.5f;
        Props.Part(rt, "Headland", ft, Mesh.Plane(w + margin * 2, l + margin * 2),
            FarmArt.Tiled(art.Dirt, new Vector2((w + 3) / 5f, (l + 3) / 5f)), new Vector3(0, 0.01f, 0));
        Props.Part(rt, "Stubble", ft, Mesh.Plane(w, l), FarmArt.Tiled(art.Stubble, new Vector2(w / 2.8f, l / 2.8f)), new Vector3(0, 0.025f, 0));

        var crops = new[]
        {
            Crops.Wheat(layout.TileWidth, layout.TileLength, 11), Crops.Wheat(layout.TileWidth, layout.TileLength, 12),
            Crops.Wheat(layout.TileWidth, layout.TileLength, 13),
        };
        var plants = new SceneObject[layout.Columns * layout.Rows];
        int k = 0;
        for (int c = 0; c < layout.Columns; c++)
        {
            for (int r = 0; r < layout.Rows; r++)
            {
                var pos = new Vector3(-w / 2 + (c + 0.5f) * layout.TileWidth, 0, -l / 2 + (r + 0.5f) * layout.TileLength);
                var plant = Props.Part(rt, $"Wheat {c}-{r}", ft, crops[(c * 5 + r * 7) % crops.Length], art.Wheat, pos);
                plant.Tag = WheatField.Tag;
                var box = plant.AddComponent<BoxCollider>();
                box.Size = new Vector3(layout.TileWidth, PlantHeight, layout.TileLength);
                box.Center = new Vector3(0, PlantHeight / 2, 0);
                box.IsTrigger = true;
                plants[k++] = plant;
            }
        }

        float hx = w / 2 + 0.6f, hz = l / 2 + 0.6f;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var pole = Props.Box(rt, "FieldPole", ft, art.WhiteTrim, new Vector3(sx * hx, 1.25f, sz * hz), new Vector3(0.12f, 2.5f, 0.12f));
            Props.Box(rt, "FieldFlag", pole.Transform, art.RearLamp, new Vector3(0.35f, 1.0f, 0), new Vector3(0.6f, 0.4f, 0.04f));
        }

        var entrance = rt.CreateObject("FieldEntrance", ft);
        var eb = entrance.AddComponent<BoxCollider>();
        eb.Size = new Vector3(w + Headland * 2, 5f, l + Headland * 2);
        eb.Center = new Vector3(0, 2.5f, 0);
        eb.IsTrigger = true;
        var entery = entrance.AddComponent<Entery>();

        var marks = Props.Group(rt, "StripMarks", ft, Vector3.Zero);
        var ends = new SceneObject[layout.Columns * 2];
        for (int c = 0; c < layout.Columns; c++)
        {
            string n = (c + 1).ToString(CultureInfo.InvariantCulture);
            var south = rt.CreateObject($"Strip {n} South", marks.Transform);
            south.Transform.Position = layout.ColumnPoint(c, -MarkOut);
            var north = rt.CreateObject($"Strip {n} North", marks.Transform);
            north.Transform.Position = layout.ColumnPoint(c, l + MarkOut);
            ends[c * 2] = south;
            ends[c * 2 + 1] = north;
            rt.CreateObject($"Strip {n} South turn", marks.Transform).Transform.Position = layout.ColumnPoint(c, -TurnOut);
            rt.CreateObject($"Strip {n} North turn", marks.Transform).Transform.Position = layout.ColumnPoint(c, l + TurnOut);
        }
        rt.CreateObject("Field approach", marks.Transform).Transform.Position = layout.ColumnPoint(0, -ApproachOut);
        return new HarvestFieldParts { Field = field, Plants = plants, Entrance = entrance, Entery = entery, StripEnds = ends };
    }
}

/// <summary>The built attachment zone of a harvesting level.</summary>
public sealed class AttachZoneParts
{
    public required SceneObject Zone { get; init; }
    public required Attach Attach { get; init; }
    /// <summary>Where the camera looks while the tractor stands at the harvester (<see cref="Attach.tempTarget"/>).</summary>
    public required SceneObject View { get; init; }
    public required SceneObject Parked { get; init; }
}

/// <summary>
/// The place in the yard where the harvester waits: the parked harvester, a painted bay on the ground that
/// shows where the tractor goes, and the "AttachZone" trigger around the harvester's coupling that carries
/// <see cref="Attach"/>. The parked harvester and the bay belong to the zone, so both go when it retires.
/// </summary>
public static class AttachZoneBuilder
{
    /// <summary>
    /// <paramref name="spot"/> and <paramref name="yaw"/>: where the tractor's root stands, and its heading,
    /// when its coupling meets the harvester's.
    /// </summary>
    public static AttachZoneParts Build(Runtime rt, FarmArt art, Vector3 spot, float yaw, SceneObject mainCam, Transform tractor,
        SceneObject harvester, SceneObject field, SceneObject attachButton, SceneObject? objective)
    {
        var turn = Transform.Euler(0, yaw, 0);
        var zone = rt.CreateObject("AttachZone");
        zone.Transform.SetPositionAndRotation(spot + Vector3.Transform(HarvesterBuilder.AttachPointAt + new Vector3(0, 0, 0.2f), turn), turn);
        var box = zone.AddComponent<BoxCollider>();
        // The whole bay: the coupling counts from where the tractor's nose crosses the bay's back line up to the
        // header, which the tractor cannot drive through.
        box.Size = new Vector3(BayWidth, 2.4f, BayReach);
        box.Center = new Vector3(0, 0, 0.6f - BayReach / 2);
        box.IsTrigger = true;

        // Everything under the zone is laid out in the tractor's frame at the spot.
        var local = -(HarvesterBuilder.AttachPointAt + new Vector3(0, 0, 0.2f));
        var parked = HarvesterBuilder.Parked(rt, art, zone.Transform, local);
        HeaderStop(rt, parked.Transform);
        var bay = Props.Group(rt, "AttachBay", zone.Transform, local);
        foreach (var s in new[] { -1f, 1f })
            Props.Box(rt, "BayLine", bay.Transform, art.TractorTrim, new Vector3(s * 1.45f, 0.03f, -0.4f), new Vector3(0.14f, 0.02f, 5.2f));
        Props.Box(rt, "BayLine", bay.Transform, art.TractorTrim, new Vector3(0, 0.03f, -3.0f), new Vector3(3.04f, 0.02f, 0.14f));
        Props.Box(rt, "BayArrow", bay.Transform, art.TractorTrim, new Vector3(0, 0.03f, -1.6f), new Vector3(0.3f, 0.02f, 1.6f));
        Props.Part(rt, "BayArrowHead", bay.Transform, Mesh.Cone(0.5f, 0.7f, 3), art.TractorTrim, new Vector3(0, 0.03f, -0.5f), new Vector3(90, 0, 0), new Vector3(1, 1, 0.05f));
        BayPosts.Build(rt, bay.Transform, -3.0f, 2.2f);

        // Where a tractor lines up to drive straight into the bay.
        var approach = rt.CreateObject("Harvester approach", zone.Transform);
        approach.Transform.LocalPosition = local + new Vector3(0, 0, -9f);

        // The follow camera sits behind its target along the target's own heading. Turned to face across the
        // bay, the view puts the camera out to the tractor's left, looking at the coupling and the harvester
        // side on, with nothing solid between; facing along the bay it would look through the cab.
        var view = rt.CreateObject("AttachView", zone.Transform);
        view.Transform.LocalPosition = local + new Vector3(0, 1.2f, 2.6f);
        view.Transform.LocalRotation = Transform.Euler(0, 90, 0);

        var attach = zone.AddComponent<Attach>();
        attach.mainCam = mainCam;
        attach.target = tractor;
        attach.tempTarget = view.Transform;
        attach.harvestor = harvester;
        attach.attachButton = attachButton;
        attach.finalTarget = field;
        attach.objective = objective;
        return new AttachZoneParts { Zone = zone, Attach = attach, View = view, Parked = parked };
    }

    /// <summary>How wide and how deep (along the bay) the attachment zone reaches, metres.</summary>
    public const float BayWidth = 3.4f, BayReach = 4.0f;

    /// <summary>
    /// Solid blocks for the parked header, in the tractor's frame at the bay (the harvester group's own): the
    /// feeder house the tractor's nose meets and the header behind it, so a tractor driving on stops at the
    /// coupling instead of passing through the harvester. They go with the zone at the attachment.
    /// </summary>
    private static void HeaderStop(Runtime rt, Transform parked)
    {
        void Block(string name, Vector3 centre, Vector3 size)
        {
            var o = rt.CreateObject(name, parked);
            o.Transform.LocalPosition = centre;
            o.AddComponent<BoxCollider>().Size = size;
        }
        Block("HeaderStopFeeder", new Vector3(0, 0.85f, 3.0f), new Vector3(1.1f, 0.7f, 1.0f));
        Block("HeaderStopBody", new Vector3(0, 0.6f, 4.05f), new Vector3(HarvesterBuilder.Width, 1.1f, 1.3f));
    }
}
