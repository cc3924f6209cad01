using Furrow.Engine.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// A showroom turntable under one vehicle: it swings the vehicle round from 95° to 230° about the vertical
/// in 1.5° steps per frame (so the sweep follows the frame rate, not the clock) and holds it there.
/// </summary>
public sealed class CarPosition : Component
{
    private float rotY;
    public bool done;

    public const float From = 95f;
    public const float To = 230f;
    public const float Step = 1.5f;
    /// <summary>Where a vehicle is parked, in world degrees, when it leaves the turntable.</summary>
    public const float Parked = 250f;

    internal float Angle => rotY;

    protected override void Start()
    {
        rotY = From;
        done = false;
    }

    protected override void Update()
    {
        if (rotY < To) rotY += Step;
        Transform.LocalRotation = Transform.Euler(0, rotY, 0);
    }

    /// <summary>Parks the vehicle and starts its sweep again from the beginning.</summary>
    public void reset()
    {
        Transform.Rotation = Transform.Euler(0, Parked, 0);
        rotY = From;
    }
}
