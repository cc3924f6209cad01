using Furrow.Engine.Core;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// The vehicle package's own camera rig. Furrow's cameras are driven by the <see cref="FollowCamera"/>; this
/// component is the switch that missions turn off when they take the camera over, and does nothing by itself.
/// </summary>
public sealed class VehicleCameraController : Component
{
    /// <summary>The vehicle the rig belongs to, for scenes that record it.</summary>
    public Transform? Target { get; set; }
}
