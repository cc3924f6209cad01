using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;
using Furrow.Game.Level;

namespace Furrow.Game.Controls;

/// <summary>
/// The on-screen steering wheel of a drivable vehicle, drawn near the lower left. A finger dragged around its
/// centre turns it (clockwise positive, held within ±270 degrees); every frame the angle over 270 becomes the
/// steer input of the vehicle that <see cref="CCV"/> drives. Let go, it springs back a fixed step per frame.
/// </summary>
public sealed class Rotation : Component
{
    public Camera? hcamera;
    public Texture? texture_steering;
    public VehicleStandardInput? CCV;
    private bool isPaused;
    private int Platform;
    private readonly SteeringDial dial = new();

    /// <summary>The wheel's centre in screen pixels (origin lower left), for hosts that turn keys into a finger
    /// on the wheel. Valid once the component has started.</summary>
    public Vector2 WheelCentreScreen => dial.CentreScreen(Runtime.Screen.Height);

    /// <summary>Half the drawn wheel's width in pixels: a finger at this distance from the centre is on the rim
    /// and inside the touch area.</summary>
    public float WheelRadiusPixels => dial.SteeringRect.Width * 0.5f;

    public void Pause(bool val) => isPaused = val;

    /// <summary>How fast a held steering button turns the wheel, degrees a second: as fast as a held steering key
    /// moves its finger round the wheel.</summary>
    public const float ButtonTurnRate = 320f;

    /// <summary>The left and right steering buttons that replace the wheel when the player chose buttons in the
    /// settings; the level shows them and binds their pointer-down and pointer-up here.</summary>
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    private bool useButtons;
    private bool leftHeld, rightHeld;

    /// <summary>Whether the player steers with the buttons instead of the wheel (the settings' choice).</summary>
    public bool UsesButtons => useButtons;

    public void SteerLeftDown() => leftHeld = true;
    public void SteerLeftUp() => leftHeld = false;
    public void SteerRightDown() => rightHeld = true;
    public void SteerRightUp() => rightHeld = false;

    protected override void Start()
    {
        UtilsX.Use(Runtime);
        texture_steering = Resources.Load<Texture>(AssetPaths.Steering);
        Platform = App.Platform;
        useButtons = !ControlScheme.UsesWheel(Store, Platform);
        PlaceWheel();
    }

    private int placedWidth, placedHeight;

    /// <summary>
    /// On the phone and editor hosts the wheel is placed once, by the reference-screen formulas. On the desktop,
    /// whose window takes any size and aspect and can be resized at any time, those formulas push the wheel off
    /// the bottom of a wide window and shrink it away in a small one, so there it keeps its reference place and
    /// size scaled alike to the window, and follows the window when it changes.
    /// </summary>
    private void PlaceWheel()
    {
        placedWidth = Runtime.Screen.Width;
        placedHeight = Runtime.Screen.Height;
        if (Platform == PlatformIds.Desktop) dial.PlaceInCorner(texture_steering!, 52, 300, 111, placedWidth, placedHeight);
        else dial.Place(texture_steering!, UtilsX.getX(52), UtilsX.getY(300), 111);
    }

    protected override void Update()
    {
        UtilsX.Use(Runtime);
        if (Platform == PlatformIds.Desktop && (Runtime.Screen.Width != placedWidth || Runtime.Screen.Height != placedHeight)) PlaceWheel();
        if (!isPaused)
        {
            if (useButtons)
            {
                // A held button turns the wheel at a rate a second, whatever the frame rate; let go, it springs back.
                int dir = (rightHeld ? 1 : 0) - (leftHeld ? 1 : 0);
                if (dir != 0) dial.Turn(dir * ButtonTurnRate * Time.UnscaledDeltaTime);
                else dial.LetGo();
            }
            else dial.Read(Input, Platform, 15, Runtime.Screen.Height);
            // A fixed step per frame, scaled with the screen width: the wheel returns at the same speed at
            // time scale 0, when the level is frozen behind a dialog.
            dial.SpringBack(UtilsX.getX(55));
        }
        // The vehicle clamps the steer itself; a drag may leave the wheel a few degrees past 270 until the next clamp.
        CCV!.target!.SteerInput = dial.Total / 270;
    }

    protected override void OnGui() =>
        dial.Draw(Runtime.Gui, texture_steering!, !useButtons && !GameController.IsGameOver && !GameController.IsGamePaused && GameController.showSteering);

    // ---- read by the tests ----
    internal float Total => dial.Total;
    internal float PrevTotal => dial.PrevTotal;
    internal float Angle1 => dial.Angle1;
    internal bool IsClockwise => dial.IsClockwise;
    internal bool IsMouseUp => dial.IsMouseUp;
    internal bool IsPaused => isPaused;
    internal int SteeringTouchPoint => dial.SteeringTouchPoint;
    internal Rect SteeringRect => dial.SteeringRect;
    internal Rect SteeringRect2 => dial.SteeringRect2;
}
