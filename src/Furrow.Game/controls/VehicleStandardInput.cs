using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Controls;

/// <summary>
/// Holds the on-screen pedals (accelerator, reverse, handbrake) as three 0/1 values and feeds them to the
/// vehicle's controller every physics step. In the default mode the mapping is speed-aware: reverse brakes a
/// vehicle still rolling forwards and drives it backwards once it has all but stopped, and the accelerator
/// brakes a vehicle rolling backwards. It never steers; the wheel writes the steer input through
/// <see cref="target"/>.
/// </summary>
public sealed class VehicleStandardInput : Component
{
    public VehicleController? target;
    [ThreadStatic] public static bool forward;
    [ThreadStatic] public static bool reversed;
    public bool continuousForwardAndReverse = true;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string handbrakeAxis = "Jump";
    public KeyCode resetVehicleKey = KeyCode.Return;
    private float steerInput;
    private float forwardInput;
    private float reverseInput;
    private float handbrakeInput;
    private bool m_doReset;

    public void Racepressed()
    {
        forwardInput = 1;
        reverseInput = 0;
        forward = true;
    }

    public void Reverseepressed()
    {
        forwardInput = 0;
        reverseInput = 1;
        reversed = true;
    }

    public void Reset()
    {
        forwardInput = 0;
        reverseInput = 0;
        reversed = false;
        forward = false;
    }

    public void Reset_values()
    {
        forwardInput = 0;
        reverseInput = 0;
    }

    public void handBrakePulled()
    {
        Reset();
        handbrakeInput = 1;
    }

    public void handBrakeReleased() => handbrakeInput = 0;

    public void rightPressed()
    {
        steerInput = 1;
        App.Log("right");
    }

    public void leftPressed()
    {
        steerInput = -1;
        App.Log("left");
    }

    public void resetSteer() => steerInput = 0;

    /// <summary>Asks for the reset the reset key asks for, carried out in the next physics step (the pause
    /// dialog's recover button).</summary>
    public void RequestReset() => m_doReset = true;

    protected override void OnEnable()
    {
        target ??= GetComponent<VehicleController>();
    }

    protected override void Update()
    {
        // On the desktop the recover key is the player's to move in the settings (Return unless moved; a pad's X).
        bool asked = App.Platform == PlatformIds.Desktop ? Input.GetActionDown(PlayerAction.Recover) : Input.GetKeyDown(resetVehicleKey);
        if (target != null && asked) m_doReset = true;
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        bool control = !continuousForwardAndReverse && (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl));
        var (throttle, brake) = Choose(continuousForwardAndReverse, control, target.ForwardSpeed, forwardInput, reverseInput);
        target.ThrottleInput = throttle;
        target.BrakeInput = brake;
        target.HandbrakeInput = handbrakeInput;
        if (m_doReset)
        {
            target.ResetVehicle();
            m_doReset = false;
        }
    }

    /// <summary>Throttle and brake from the two pedals. In the continuous mode, a vehicle rolling forwards faster
    /// than 0.1 takes the accelerator as throttle and reverse as brake; otherwise reverse drives backwards, and
    /// the accelerator drives forwards unless the vehicle rolls backwards faster than 0.1, when it brakes. Without
    /// it, a Control key held turns reverse into backwards throttle. Every comparison is strict.</summary>
    internal static (float Throttle, float Brake) Choose(bool continuous, bool controlHeld, float forwardSpeed, float forwardInput, float reverseInput)
    {
        if (!continuous) return controlHeld ? (-reverseInput, 0f) : (forwardInput, reverseInput);
        float v = forwardSpeed;
        if (v > 0.1f) return (forwardInput, reverseInput);
        if (reverseInput > 0.1f) return (-reverseInput, 0f);
        if (forwardInput > 0.1f) return v < -0.1f ? (0f, forwardInput) : (forwardInput, 0f);
        return (0f, 0f);
    }

    // ---- read by the tests ----
    internal float SteerInputValue => steerInput;
    internal float ForwardInput => forwardInput;
    internal float ReverseInput => reverseInput;
    internal float HandbrakeInputValue => handbrakeInput;
}
