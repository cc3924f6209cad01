/*
 * Sets the pitch and volume of the audio source found at start afresh on each update, skipping
 * this while source or vehicle is missing.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Controls;

/// <summary>Raises the engine's pitch and volume with the vehicle's speed and throttle.</summary>
public sealed class EngineSound : Component
{
    public VehicleController? Vehicle;
    private AudioSource? _source;

    protected override void Start() => _source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (_source == null || Vehicle == null) return;
        float load = MathF.Abs(Vehicle.ThrottleInput);
        // The floor of 1 prevents division by a zero top speed.
        float speed = MathF.Abs(Vehicle.ForwardSpeed) / MathF.Max(1f, Vehicle.TopSpeed);
        // Half of top speed at throttle 1 gives 0.75 + 0.25 + 0.15 = 1.15.
        _source.Pitch = 0.75f + 0.5f * speed + 0.15f * load;
        _source.Volume = 0.25f + 0.2f * load;
    }
}
