/*
 * Turns key, mouse or touch input into one angle, total, and draws the wheel texture turned by it.
 * Start fixes the rectangles in GUI pixels, so it has to run before the other steps. Update then
 * feeds total through OnDown, OnDrag and OnUp, or lets it spring back once isMouseUp is set. OnGui
 * clamps the result and draws it.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Controls;

/// <summary>
/// A steering wheel that drives nothing: it sits higher and further right than <see cref="Rotation"/>, is drawn
/// larger, turns slower from the keys and springs back slower, and only its own drawing turns. Drawn whenever it
/// is enabled, whatever the level is doing.
/// </summary>
public sealed class RotationCarController : Component
{
#pragma warning disable CS0169, CS0414 // kept for the scene layout; the wheel itself never looks at them
    private bool flag;
    private bool isMouseUp;
    private Rect steeringRect;
    private Rect steeringRect2;
    public Texture? texture_steering;
    private float stx;
    private float sty;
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

    /// <summary>
    /// Input positions count y from the bottom and the GUI from the top, hence the flip: on a
    /// 480-pixel-high screen with sty 240 and a wheel 145 high, the centre is at 480 - 240 - 72.5 =
    /// 167.5.
    /// </summary>
    private Vector2 CentreScreen => new(stx + steeringRect.Width * 0.5f, Runtime.Screen.Height - sty - steeringRect.Height * 0.5f);
    private Vector2 CentreGui => new(stx + steeringRect.Width * 0.5f, sty + steeringRect.Height * 0.5f);

    private void Pause(bool val) => isPaused = val;

    protected override void Start()
    {
        // Must come before getX and getY, which throw while no runtime is published on this
        // thread.
        UtilsX.Use(Runtime);
        texture_steering = Resources.Load<Texture>("steering");
        float w = texture_steering.Width, h = texture_steering.Height;
        sty = UtilsX.getY(240);
        stx = UtilsX.getX(62);
        flag = false;
        // Both sides scale by screen width, so the wheel keeps its shape on any aspect ratio. The
        // 55 is taken off unscaled: a 200-pixel side gives 145 at width 800 and 345 at 1600.
        steeringRect = new Rect(stx, sty, UtilsX.getX(w) - 55, UtilsX.getX(h) - 55);
        steeringRect2 = new Rect(0, sty - 30, UtilsX.getX(w + 60), UtilsX.getY(h + 140));
        Platform = App.Platform;
    }

    protected override void Update()
    {
        // Pausing also stops the spring-back, so the wheel is still drawn at the angle it had.
        if (isPaused) return;
        UtilsX.Use(Runtime);
        var input = Input;
        if (Platform is PlatformIds.EditorAlt or PlatformIds.Editor)
        {
            float axis = input.GetAxis("Horizontal");
            // Added per frame, not per second: a full axis gives 8 degrees each frame. Clearing
            // isMouseUp keeps the spring from pulling against the key.
            if (axis > 0) { isMouseUp = false; total += axis * 8; }
            axis = input.GetAxis("Horizontal");
            if (axis < 0) { isMouseUp = false; total += axis * 8; }
            if (input.MouseButtonDown) OnDown(input.MousePosition);
            if (input.MouseButtonHeld) OnDrag(input.MousePosition);
            else if (input.MouseButtonUp) OnUp();
        }
        else
        {
            // Lets the wheel go even if the frame with the Ended touch was never seen.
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

        if (!isMouseUp) return;
        // Degrees per frame: 14 at width 800, 28 at 1600. Crossing zero ends the return, so from
        // 20 the wheel goes to 6, then -8 is set to 0.
        float step = UtilsX.getX(14);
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

    protected override void OnGui()
    {
        total = WheelMath.Clamp270(total);
        var gui = Runtime.Gui;
        gui.Depth = 2;
        gui.Color = Color.White;
        gui.RotateAroundPivot(total, CentreGui);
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
        // Uses the point stored by the previous call, so the first drag after a press compares the
        // press point with itself.
        angle2 = GetAngleOfLineBetweenTwoPoints(CentreScreen, p1);
        total = WheelMath.Clamp270(total);
        if (WheelMath.Step(angle2, angle1) is float added)
        {
            total += added;
            isClockwise = total >= prevtotal;
            prevtotal = total;
        }
        // Moves on even when Step returned null, so a rejected jump is not counted again in the
        // next sample.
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
    internal Rect SteeringRect => steeringRect;
}
