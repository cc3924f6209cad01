using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Input;

/// <summary>The on-screen pedals, by what they do.</summary>
public enum Pedal { Accelerator, Reverse, Handbrake }

/// <summary>
/// Where the player's own controls are in the running game, for whatever plays through them from outside the
/// game (the script bot, a host turning keys into fingers). The engine knows no game objects, so the game
/// registers one of these on <see cref="Runtime.PlayerControls"/>. Every answer is about this moment: the
/// driven vehicle changes when the driver gets in or out, and the controls vanish behind a dialog.
/// </summary>
public interface IPlayerControls
{
    /// <summary>The vehicle the player drives now, or null (on foot, or no level).</summary>
    SceneObject? DrivenVehicle { get; }

    /// <summary>The driver while he walks, or null (he sits in a vehicle, or the level has none).</summary>
    SceneObject? Walker { get; }

    /// <summary>The steering wheel as it is on screen now: its centre in screen pixels (origin lower left), a
    /// radius at which a finger turns it, and its turn in degrees (clockwise positive). False while it is not
    /// on screen or does not take a finger.</summary>
    bool TryGetWheel(out Vector2 centre, out float fingerRadius, out float turn);

    /// <summary>The wheel's turn in degrees (clockwise positive) while the player can steer, by the wheel or by
    /// the steering buttons that replace it; false while neither takes input (a dialog, a pause, the banner).</summary>
    bool TryGetSteer(out float turn) => TryGetWheel(out _, out _, out turn);

    /// <summary>The wheel's turn, in degrees, that gives full steer either way.</summary>
    float FullTurn { get; }

    /// <summary>The on-screen pedal for <paramref name="pedal"/> while it is shown, or null.</summary>
    SceneObject? PedalControl(Pedal pedal);

    /// <summary>The on-screen steering button for turning left (<paramref name="direction"/> below 0) or right,
    /// while steering buttons replace the wheel and are shown; otherwise null.</summary>
    SceneObject? SteerButton(int direction) => null;

    /// <summary>The walking stick while it is shown, or null.</summary>
    SceneObject? Joystick { get; }

    /// <summary>Where the HUD's guidance points now (the arrow's target, the small map's pin), in world
    /// space; false while it points nowhere. A bot that follows the arrow reads this and nothing else.</summary>
    bool TryGetGuidanceTarget(out Vector3 target)
    {
        target = default;
        return false;
    }
}
