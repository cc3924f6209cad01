using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Level;

namespace Furrow.Game.Controls;

/// <summary>
/// The on-screen steering wheel of a drivable vehicle, drawn near the lower left. A finger dragged around its
/// centre turns it (clockwise positive, held within ±270 degrees); every frame the angle over 270 becomes the
/// steer input of the vehicle that <see cref="CCV"/> drives. Let go, it springs back a fixed step per frame.
/// </summary>
public sealed class Rotation : Component
{
#pragma warning disable CS0169, CS0414 // kept for the scene layout; the wheel itself never looks at them
    public Camera? hcamera;
    private bool flag;
    private bool isMouseUp;
    private Rect steeringRect;
    private Rect steeringRect2;
    public Texture? texture_steering;
    private float stx;
    private float sty;
    public VehicleStandardInput? CCV;
    private Vector2 p1;
    private Vector2 p2;
    private float angle2;
    private float angle1;
    private float total;
    private float prevtotal;
    private bool isClockwise;
    private bool isPaused;
    private int Platform;
    private RaycastHit hit;
    private RaycastHit hit2;
    private int steeringTouchPoint;
#pragma warning restore CS0169, CS0414

    /// <summary>The wheel's centre in screen pixels (origin lower left), for hosts that turn keys into a finger
    /// on the wheel. Valid once the component has started.</summary>
    public Vector2 WheelCentreScreen => new(stx + steeringRect.Width * 0.5f, Runtime.Screen.Height - sty - steeringRect.Height * 0.5f);

    /// <summary>Half the drawn wheel's width in pixels: a finger at this distance from the centre is on the rim
    /// and inside the touch area.</summary>
    public float WheelRadiusPixels => steeringRect.Width * 0.5f;

    private Vector2 CentreScreen => WheelCentreScreen;
    private Vector2 CentreGui => new(stx + steeringRect.Width * 0.5f, sty + steeringRect.Height * 0.5f);

    public void Pause(bool val) => isPaused = val;

    protected override void Start()
    {
        UtilsX.Use(Runtime);
        texture_steering = Resources.Load<Texture>("steering");
        float w = texture_steering.Width, h = texture_steering.Height;
        sty = UtilsX.getY(300);
        stx = UtilsX.getX(52);
        flag = false;
        steeringRect = new Rect(stx, sty, UtilsX.getX(w) - 111, UtilsX.getX(h) - 111);
        steeringRect2 = new Rect(0, sty - 30, UtilsX.getX(w + 60), UtilsX.getY(h + 140));
        Platform = App.Platform;
    }

    protected override void Update()
    {
        UtilsX.Use(Runtime);
        if (!isPaused)
        {
            var input = Input;
            if (Platform is PlatformIds.EditorAlt or PlatformIds.Editor)
            {
                float axis = input.GetAxis("Horizontal");
                if (axis > 0) { isMouseUp = false; total += axis * 15; }
                axis = input.GetAxis("Horizontal");
                if (axis < 0) { isMouseUp = false; total += axis * 15; }
                if (input.MouseButtonDown) OnDown(input.MousePosition);
                if (input.MouseButtonHeld) OnDrag(input.MousePosition);
                else if (input.MouseButtonUp) OnUp();
            }
            else
            {
                if (input.TouchCount == 0) OnUp();
                for (int i = 0; i < input.TouchCount; i++)
                {
                    var touch = input.GetTouch(i);
                    if (touch.Phase == TouchPhase.Began && isInBounds(touch.Position))
                    {
                        OnDown(touch.Position);
                        steeringTouchPoint = i;
                    }
                    if (touch.Phase == TouchPhase.Moved && isInBounds(touch.Position))
                    {
                        OnDrag(touch.Position);
                        continue;
                    }
                    else if ((touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) && i == steeringTouchPoint)
                    {
                        OnUp();
                    }
                }
            }

            if (isMouseUp)
            {
                // A fixed step per frame, scaled with the screen width: the wheel returns at the same speed at
                // time scale 0, when the level is frozen behind a dialog.
                float step = UtilsX.getX(55);
                if (total > 0)
                {
                    total -= step;
                    if (total < 0) { total = 0; isMouseUp = false; }
                }
                else if (total < 0)
                {
                    total += step;
                    if (total > 0) { total = 0; isMouseUp = false; }
                }
            }
        }
        // The vehicle clamps the steer itself; a drag may leave the wheel a few degrees past 270 until the next clamp.
        CCV!.target!.SteerInput = total / 270;
    }

    protected override void OnGui()
    {
        total = WheelMath.Clamp270(total);
        var gui = Runtime.Gui;
        gui.Depth = 2;
        gui.Color = Color.White;
        gui.RotateAroundPivot(total, CentreGui);
        if (!GameController.IsGameOver && !GameController.IsGamePaused && GameController.showSteering)
            gui.DrawTexture(steeringRect, texture_steering!);
    }

    private void OnDown(Vector2 touch)
    {
        isMouseUp = false;
        p1 = touch;
        angle1 = GetAngleOfLineBetweenTwoPoints(CentreScreen, p1);
    }

    private void OnDrag(Vector2 touch)
    {
        // Measured at the point remembered from the previous call: the wheel follows the finger one sample late.
        angle2 = GetAngleOfLineBetweenTwoPoints(CentreScreen, p1);
        total = WheelMath.Clamp270(total);
        if (WheelMath.Step(angle2, angle1) is float added)
        {
            total += added;
            isClockwise = total >= prevtotal;
            prevtotal = total;
        }
        angle1 = angle2;
        p1 = touch;
    }

    private void OnUp()
    {
        isMouseUp = true;
        angle1 = angle2;
    }

    private bool isInBounds(Vector2 position) => WheelMath.Contains(steeringRect2, position, Runtime.Screen.Height);

    private static float GetAngleOfLineBetweenTwoPoints(Vector2 p1, Vector2 p2) => WheelMath.Angle(p1, p2);

    // ---- read by the tests ----
    internal float Total => total;
    internal float PrevTotal => prevtotal;
    internal float Angle1 => angle1;
    internal bool IsClockwise => isClockwise;
    internal bool IsMouseUp => isMouseUp;
    internal bool IsPaused => isPaused;
    internal int SteeringTouchPoint => steeringTouchPoint;
    internal Rect SteeringRect => steeringRect;
    internal Rect SteeringRect2 => steeringRect2;
}
