using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Assets;
using Furrow.Game.Controls;
using Furrow.Game.Level;

using static Furrow.Game.Scenes.UiPalette;

namespace Furrow.Game.Scenes.Builders;

public static partial class LevelHudBuilder
{
    /// <summary>The pedals, anchored to the lower right: name, position, size, picture.</summary>
    private static readonly (string Name, Vector2 At, Vector2 Size, string Sprite)[] Pedals =
    [
        ("Race", new(-14, -14), new(84, 136), AssetPaths.PedalRace),
        ("Reverse", new(-110, -14), new(80, 104), AssetPaths.PedalReverse),
        ("handBrake", new(-204, -18), new(72, 72), AssetPaths.HandBrake),
    ];

    /// <summary>The row of small buttons in the upper right corner, left to right: name, x from the corner, picture,
    /// and the controller's method a click calls (camera and horn are wired to the vehicle instead).</summary>
    private static readonly (string Name, float X, string Sprite, string? OnClick)[] CornerButtons =
    [
        ("CamButton", -148, AssetPaths.Camera, null),
        ("HornButton", -80, AssetPaths.Horn, null),
        ("LightsButton", -12, AssetPaths.Lights, nameof(GameController.OnandOffLights)),
    ];

    /// <summary>From one mission button to the next, leftwards from the right edge.</summary>
    private const float MissionButtonStep = 108;

    private sealed record DrivingPanel(SceneObject Group, SceneObject Race, SceneObject Reverse, SceneObject HandBrake,
        SceneObject Cam, SceneObject Horn, SceneObject Lights, SceneObject[] MissionButtons, SpeedReadout Speed);

    /// <summary>The driving controls group ("controls"): the pedals, camera / horn / lights, the mission's own
    /// buttons and the speedometer, all of which go when the group goes.</summary>
    private static DrivingPanel DrivingControls(SceneObject parent, GameController gc, HudNeeds needs)
    {
        var controls = UiKit.Fill(parent, "controls");
        var pedals = new SceneObject[Pedals.Length];
        for (int i = 0; i < Pedals.Length; i++)
            pedals[i] = Pedal(controls, Pedals[i].Name, Pedals[i].At, Pedals[i].Size, S(controls, Pedals[i].Sprite));
        var corner = new SceneObject[CornerButtons.Length];
        for (int i = 0; i < CornerButtons.Length; i++)
        {
            var (name, x, sprite, onClick) = CornerButtons[i];
            corner[i] = UiKit.Button(controls, name, UiKit.TopRight, new Vector2(x, 12), new Vector2(58, 58), S(controls, sprite),
                target: onClick != null ? gc : null, method: onClick).SceneObject;
        }
        var missionButtons = new SceneObject[needs.Buttons.Count];
        for (int i = 0; i < missionButtons.Length; i++)
        {
            var entry = needs.Buttons[i];
            var button = UiKit.Button(controls, entry.Name, UiKit.Right, new Vector2(-18 - i * MissionButtonStep, -30), new Vector2(92, 92), S(controls, entry.Sprite)).SceneObject;
            if (entry.Caption.Length > 0)
                UiKit.Label(button, entry.Name + "Caption", UiKit.Bottom, new Vector2(0, 20), new Vector2(120, 22), entry.Caption, 15, Cream, pivot: new Vector2(0.5f, 0.5f)).GetComponent<TextLabel>()!.Bold = true;
            missionButtons[i] = button;
            KeyCap.Add(button, PlayerAction.MissionAction);
        }
        // The speedometer sits between the wheel and the pedals, with the controls, so it goes when they go.
        var speedPanel = UiKit.Image(controls, "SpeedPanel", UiKit.Bottom, new Vector2(0, -10), new Vector2(112, 58), S(controls, AssetPaths.Panel), pivot: UiKit.Bottom);
        var speedText = UiKit.Label(speedPanel, "SpeedText", UiKit.TopLeft, new Vector2(0, 2), new Vector2(112, 36), "0", 28, Cream, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!;
        speedText.Bold = true;
        UiKit.Label(speedPanel, "SpeedCaption", UiKit.TopLeft, new Vector2(0, 36), new Vector2(112, 16), "KM/H", 11, Gold, pivot: UiKit.TopLeft)
            .GetComponent<TextLabel>()!.Bold = true;
        var speed = speedPanel.AddComponent<SpeedReadout>();
        speed.figure = speedText;
        return new DrivingPanel(controls, pedals[0], pedals[1], pedals[2], corner[0], corner[1], corner[2], missionButtons, speed);
    }

    /// <summary>A pedal: a button that reports pointer-down and pointer-up, anchored to the lower right.</summary>
    private static SceneObject Pedal(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite sprite) =>
        UiKit.HoldButton(parent, name, UiKit.BottomRight, position, size, sprite).SceneObject;
}
