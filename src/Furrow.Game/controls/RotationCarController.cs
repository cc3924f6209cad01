using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;

namespace Furrow.Game.Controls;

/// <summary>
/// A steering wheel that drives nothing: it sits higher and further right than <see cref="Rotation"/>, is drawn
/// larger, turns slower from the keys and springs back slower, and only its own drawing turns. Drawn whenever it
/// is enabled, whatever the level is doing.
/// </summary>
public sealed class RotationCarController : Component
{
    public Texture? texture_steering;
    private bool isPaused;
    private int Platform;
    private readonly SteeringDial dial = new();

    private void Pause(bool val) => isPaused = val;

    protected override void Start()
    {
        UtilsX.Use(Runtime);
        texture_steering = Resources.Load<Texture>(AssetPaths.Steering);
        dial.Place(texture_steering, UtilsX.getX(62), UtilsX.getY(240), 55);
        Platform = App.Platform;
    }

    protected override void Update()
    {
        if (isPaused) return;
        UtilsX.Use(Runtime);
        dial.Read(Input, Platform, 8, Runtime.Screen.Height);
        dial.SpringBack(UtilsX.getX(14));
    }

    protected override void OnGui() => dial.Draw(Runtime.Gui, texture_steering!, visible: true);

    // ---- read by the tests ----
    internal float Total => dial.Total;
    internal Rect SteeringRect => dial.SteeringRect;
}
