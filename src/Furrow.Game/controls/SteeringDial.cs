using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Controls;

/// <summary>
/// What both on-screen steering wheels do alike: where the wheel sits and where it takes touches, a finger
/// dragged round its centre turning it (clockwise positive), the keys turning it on the desktop editor hosts,
/// the spring back once let go, and drawing it turned. The wheels differ in their place, size and rates, in
/// what the angle drives and in when they are drawn.
/// </summary>
internal sealed class SteeringDial
{
    private Rect steeringRect;
    private Rect steeringRect2;
    private float stx;
    private float sty;
    private Vector2 p1;
    private float angle2;
    private float angle1;
    private float total;
    private float prevtotal;
    private bool isClockwise;
    private bool isMouseUp;
    private int steeringTouchPoint;

    public float Total => total;
    public float PrevTotal => prevtotal;
    public float Angle1 => angle1;
    public bool IsClockwise => isClockwise;
    public bool IsMouseUp => isMouseUp;
    public int SteeringTouchPoint => steeringTouchPoint;
    public Rect SteeringRect => steeringRect;
    public Rect SteeringRect2 => steeringRect2;

    /// <summary>Places the wheel at (<paramref name="x"/>, <paramref name="y"/>) GUI pixels, the texture's size
    /// scaled to the screen less <paramref name="shrink"/>; the touch area is the strip from the left edge under
    /// and around it. Call with <see cref="UtilsX"/> set to the runtime.</summary>
    public void Place(Texture texture, float x, float y, float shrink)
    {
        float w = texture.Width, h = texture.Height;
        sty = y;
        stx = x;
        steeringRect = new Rect(stx, sty, UtilsX.getX(w) - shrink, UtilsX.getX(h) - shrink);
        steeringRect2 = new Rect(0, sty - 30, UtilsX.getX(w + 60), UtilsX.getY(h + 140));
    }

    /// <summary>
    /// Places the wheel as <see cref="Place"/> does on the 800 by 480 reference screen, then scales all of it
    /// alike by the smaller of the two screen ratios and keeps it as far from the lower left corner as it stands
    /// there: whole and in its corner on any window, at the size the rest of the controls have.
    /// </summary>
    public void PlaceInCorner(Texture texture, float x, float y, float shrink, float screenWidth, float screenHeight)
    {
        float u = MathF.Min(screenWidth / UtilsX.ReferenceWidth, screenHeight / UtilsX.ReferenceHeight);
        float w = texture.Width, h = texture.Height;
        stx = x * u;
        sty = screenHeight - (UtilsX.ReferenceHeight - y) * u;
        steeringRect = new Rect(stx, sty, (w - shrink) * u, (h - shrink) * u);
        steeringRect2 = new Rect(0, sty - 30 * u, (w + 60) * u, (h + 140) * u);
    }

    /// <summary>The wheel's centre in screen pixels (origin lower left).</summary>
    public Vector2 CentreScreen(float screenHeight) => new(stx + steeringRect.Width * 0.5f, screenHeight - sty - steeringRect.Height * 0.5f);

    private Vector2 CentreGui => new(stx + steeringRect.Width * 0.5f, sty + steeringRect.Height * 0.5f);

    /// <summary>This frame's input: on the desktop editor hosts the "Horizontal" keys (<paramref name="keyStep"/>
    /// degrees per frame at full tilt) and the mouse, elsewhere the touches on the wheel's area.</summary>
    public void Read(InputState input, int platform, float keyStep, float screenHeight)
    {
        if (platform is PlatformIds.EditorAlt or PlatformIds.Editor)
        {
            float axis = input.GetAxis("Horizontal");
            if (axis > 0) { isMouseUp = false; total += axis * keyStep; }
            axis = input.GetAxis("Horizontal");
            if (axis < 0) { isMouseUp = false; total += axis * keyStep; }
            if (input.MouseButtonDown) OnDown(input.MousePosition, screenHeight);
            if (input.MouseButtonHeld) OnDrag(input.MousePosition, screenHeight);
            else if (input.MouseButtonUp) OnUp();
            return;
        }
        if (input.TouchCount == 0) OnUp();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            bool inBounds = WheelMath.Contains(steeringRect2, touch.Position, screenHeight);
            if (touch.Phase == TouchPhase.Began && inBounds)
            {
                OnDown(touch.Position, screenHeight);
                steeringTouchPoint = i;
            }
            if (touch.Phase == TouchPhase.Moved && inBounds)
            {
                OnDrag(touch.Position, screenHeight);
                continue;
            }
            else if ((touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) && i == steeringTouchPoint)
            {
                OnUp();
            }
        }
    }

    /// <summary>A steering button held: the wheel turns by <paramref name="degrees"/> (clockwise positive), held
    /// within ±270.</summary>
    public void Turn(float degrees)
    {
        isMouseUp = false;
        total = WheelMath.Clamp270(total + degrees);
    }

    /// <summary>The steering buttons let go: the wheel springs back as it does when a finger lifts.</summary>
    public void LetGo()
    {
        if (total != 0) isMouseUp = true;
    }

    /// <summary>Once let go, back towards straight ahead by <paramref name="step"/> degrees a frame, stopping there.</summary>
    public void SpringBack(float step)
    {
        if (!isMouseUp) return;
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

    /// <summary>Holds the angle within ±270 degrees and sets the GUI's turn about the centre; draws the
    /// wheel when <paramref name="visible"/>.</summary>
    public void Draw(Furrow.Engine.Gui.Gui gui, Texture texture, bool visible)
    {
        total = WheelMath.Clamp270(total);
        gui.Depth = 2;
        gui.Color = Color.White;
        gui.RotateAroundPivot(total, CentreGui);
        if (visible) gui.DrawTexture(steeringRect, texture);
    }

    private void OnDown(Vector2 touch, float screenHeight)
    {
        isMouseUp = false;
        p1 = touch;
        angle1 = WheelMath.Angle(CentreScreen(screenHeight), p1);
    }

    private void OnDrag(Vector2 touch, float screenHeight)
    {
        // Measured at the point remembered from the previous call: the wheel follows the finger one sample late.
        angle2 = WheelMath.Angle(CentreScreen(screenHeight), p1);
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
}
