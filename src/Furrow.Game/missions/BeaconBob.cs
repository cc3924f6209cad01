using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>Bobs its object up and down about where it was put, so a marker catches the eye among still scenery.</summary>
public sealed class BeaconBob : Component
{
    public float amplitude = 0.35f;
    public float period = 1.2f;
    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        float y = amplitude * MathF.Sin(Time.TimeSinceLevelLoad * MathF.Tau / period);
        Transform.LocalPosition = _rest + new Vector3(0, y, 0);
    }
}
