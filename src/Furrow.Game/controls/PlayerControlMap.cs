using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Game.Level;

namespace Furrow.Game.Controls;

/// <summary>
/// Tells tools outside the game where the player's controls are: the vehicle whose wheel is live, the walking
/// driver, the wheel on screen, the pedals that vehicle's <see cref="Drive"/> bound, and the walking stick.
/// </summary>
public sealed class PlayerControlMap(Runtime rt) : IPlayerControls
{
    /// <summary>Part of the drawn wheel's half width a finger turns it at: well inside the rim and its touch area.</summary>
    private const float FingerReach = 0.6f;

    private readonly Live<Rotation> _wheel = new();
    private readonly Live<MaxController> _walker = new();
    private readonly Live<OnScreenJoystick> _joystick = new();
    private readonly Live<Minimap> _minimap = new();

    public SceneObject? DrivenVehicle => LiveWheel()?.SceneObject;

    public SceneObject? Walker => _walker.Get(rt)?.SceneObject;

    public float FullTurn => 270f;

    /// <summary>The player can steer: no dialog, no pause, the banner dismissed.</summary>
    public bool TryGetSteer(out float turn)
    {
        var wheel = LiveWheel();
        bool steers = wheel != null && !wheel.IsPaused && !GameController.IsGameOver && !GameController.IsGamePaused && GameController.showSteering;
        turn = steers ? WheelMath.Clamp270(wheel!.Total) : 0;
        return steers;
    }

    public bool TryGetWheel(out Vector2 centre, out float fingerRadius, out float turn)
    {
        // The wheel takes a finger only while it is drawn: whenever the player can steer, unless buttons replace it.
        if (!TryGetSteer(out turn) || LiveWheel()!.UsesButtons)
        {
            centre = default; fingerRadius = 0; turn = 0;
            return false;
        }
        var wheel = LiveWheel()!;
        centre = wheel.WheelCentreScreen;
        fingerRadius = wheel.WheelRadiusPixels * FingerReach;
        return true;
    }

    public SceneObject? PedalControl(Pedal pedal)
    {
        var controls = DrivenVehicle?.GetComponent<Drive>()?.controls;
        var o = pedal switch
        {
            Pedal.Accelerator => controls?.Race,
            Pedal.Reverse => controls?.Reverse,
            _ => controls?.handBrake,
        };
        return o is { ActiveInHierarchy: true, IsDestroyed: false } ? o : null;
    }

    public SceneObject? SteerButton(int direction)
    {
        var wheel = LiveWheel();
        var o = wheel is { UsesButtons: true } ? (direction < 0 ? wheel.leftButton : wheel.rightButton) : null;
        return o is { ActiveInHierarchy: true, IsDestroyed: false } ? o : null;
    }

    public SceneObject? Joystick => _joystick.Get(rt)?.SceneObject;

    /// <summary>Where the small map's pin stands, which is where the guidance arrow leads (on foot, the vehicle).</summary>
    public bool TryGetGuidanceTarget(out Vector3 target)
    {
        target = default;
        return _minimap.Get(rt) is { } map && map.TryGetPin(out target);
    }

    private Rotation? LiveWheel() => _wheel.Get(rt) is { HasStarted: true } r ? r : null;

    /// <summary>
    /// The first enabled component of type T on an active object. Asked several times a frame by the host and
    /// the bot, so the one found is kept while it stays live, and a search that found nothing is not repeated
    /// within the frame.
    /// </summary>
    private sealed class Live<T> where T : Component
    {
        private T? _found;
        private long _searchedFrame = -1;
        private int _searchedLoad = -1;

        public T? Get(Runtime rt)
        {
            if (_found is { Enabled: true, SceneObject: { ActiveInHierarchy: true, IsDestroyed: false } }) return _found;
            long frame = rt.Time.FrameCount;
            int load = rt.Scenes.LoadCount;
            if (_searchedFrame == frame && _searchedLoad == load) return _found = null;
            _searchedFrame = frame;
            _searchedLoad = load;
            _found = null;
            var objs = rt.Objects;
            for (int i = 0; i < objs.Count; i++)
                if (objs[i].GetComponent<T>() is { Enabled: true } c && objs[i].ActiveInHierarchy && !objs[i].IsDestroyed)
                    return _found = c;
            return null;
        }
    }
}
