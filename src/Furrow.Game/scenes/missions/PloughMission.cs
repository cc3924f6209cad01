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
/// Ploughing: the plough mounted behind the player's tractor, lowered by the HUD's plough button (which both
/// calls <see cref="Plow.lift"/> and plays the shares' lowering clip), and the guidance arrow on the field.
/// The field is the level's map piece "Field".
/// </summary>
public static class PloughMission
{
    public const string ButtonName = "PlowButton";

    public static HudNeeds Hud { get; } = new() { Buttons = [new MissionButton(ButtonName, AssetPaths.Plough, "PLOUGH")] };

    public static MissionBuilder Build(FieldLayout layout) => mission =>
    {
        var field = mission.Piece("Field");
        var plow = PloughBuilder.Build(mission.Runtime, mission.Art, mission.Vehicle.Root.Transform, layout.TileWidth, mission.Vehicle.Spec.Hitch.Z);
        var buttonObject = mission.MissionButton(ButtonName);
        plow.plowButton = buttonObject;
        var button = buttonObject.GetComponent<Button>()!;
        button.OnClick.AddPersistent(plow, nameof(Plow.lift));
        button.OnClick.AddPersistent(plow.GetComponent<AnimationCue>()!, nameof(AnimationCue.PlayClip));
        mission.Guide(field.Transform);
        mission.Hud.Progress.ShowFieldShare(field.GetComponent<FieldView>()!.Tiles);
        RowMarks(mission.Runtime, field, layout);
        StripPegs(mission.Runtime, mission.Art, field, layout);
        mission.Needs.Tag(WheatField.Tag).Carries<FieldView>([field])
            .Field(plow, nameof(Plow.links)).Field(plow, nameof(Plow.plowed)).Field(plow, nameof(Plow.obj))
            .Field(plow, nameof(Plow.rooter)).Field(plow, nameof(Plow.plowButton))
            .Binding(buttonObject, plow, nameof(Plow.lift));
        StripBeacon.Build(mission, field.GetComponent<FieldView>()!.Tiles, layout, Marks(field, layout, "start"), Marks(field, layout, "end"),
            arrow: mission.Vehicle.Arrow.GetComponent<ArrowLook>());
        if (plow.particle) mission.Needs.Field(plow, nameof(Plow.particles)).Carries<ParticleEffect>(plow.particles);
    };

    private static Transform[] Marks(SceneObject field, FieldLayout layout, string end) =>
        Enumerable.Range(1, layout.Columns).Select(c => field.Transform.Find($"Row {c} {end}")!).ToArray();

    /// <summary>How far beyond the field's edge a row's marks lie: enough for the tractor to come out of a turn
    /// square to the row before the plough meets the crop, and to carry the plough past the last tile.</summary>
    public const float MarkOverrun = 10f;

    /// <summary>
    /// Named marks at both ends of every row, just off the field: "Row 1 start" to "Row 12 end", numbered from
    /// the field's -X edge, a row running from its -Z end ("start") to its +Z end. A bot ploughs the field by
    /// driving from mark to mark.
    /// </summary>
    public static void RowMarks(Runtime rt, SceneObject field, FieldLayout layout)
    {
        for (int c = 0; c < layout.Columns; c++)
        {
            rt.CreateObject($"Row {c + 1} start", field.Transform).Transform.Position = layout.ColumnPoint(c, -MarkOverrun);
            rt.CreateObject($"Row {c + 1} end", field.Transform).Transform.Position = layout.ColumnPoint(c, layout.Length + MarkOverrun);
        }
    }

    /// <summary>
    /// A peg at both ends of every strip's middle, just off the crop: a driver lines the tractor up on the far peg
    /// and the plough runs down the middle of the strip. Drawn only; the tractor drives over them.
    /// </summary>
    public static void StripPegs(Runtime rt, Builders.FarmArt art, SceneObject field, FieldLayout layout)
    {
        var inverse = Quaternion.Conjugate(field.Transform.Rotation);
        for (int c = 0; c < layout.Columns; c++)
            foreach (float along in new[] { -1.2f, layout.Length + 1.2f })
            {
                var local = Vector3.Transform(layout.ColumnPoint(c, along) - field.Transform.Position, inverse);
                var peg = Builders.Props.Box(rt, "StripPeg", field.Transform, art.WhiteTrim, local + new Vector3(0, 0.55f, 0), new Vector3(0.1f, 1.1f, 0.1f));
                Builders.Props.Box(rt, "StripPegTop", peg.Transform, art.RearLamp, new Vector3(0, 0.6f, 0), new Vector3(0.26f, 0.22f, 0.26f));
            }
    }
}
