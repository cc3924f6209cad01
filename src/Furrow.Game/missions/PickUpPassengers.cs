using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Level;

namespace Furrow.Game.Missions;

/// <summary>
/// A stop where passengers wait to get on, on a trigger volume. While the vehicle's body (tagged "Truck") stands
/// inside, the parking gauge fills as it does at a drop; full, the vehicle is held where it stands while the
/// waiting passengers walk to its door and get in one by one. Once the last is aboard the vehicle is let go, the
/// next stop is shown and the guidance arrow turns to it. Leaving before the gauge is full empties it.
/// The gauge is the drop's own: the drop zone stays off until this stop is done, so only one of them writes it.
/// </summary>
public sealed class PickUpPassengers : Component
{
    /// <summary>The HUD's parking gauge.</summary>
    public Image? parkingimage;
    /// <summary>The people waiting at the stop (each carries <see cref="PassengerMovement"/>).</summary>
    public SceneObject[] waiting = [];
    /// <summary>Where they get in: a point beside the vehicle's door, carried by the vehicle.</summary>
    public Transform? door;
    /// <summary>The vehicle held while they board (the one whose body counts).</summary>
    public RigidBody? vehicle;
    /// <summary>The next stop, off until everyone is aboard.</summary>
    public SceneObject? next;
    public ArrowLook? arrow;
    /// <summary>The HUD's readout: "n/6" aboard while they walk, then the distance to the next stop.</summary>
    public MissionProgress? progress;
    /// <summary>Shown once everyone is aboard (where to go next).</summary>
    public SceneObject? popup;

    /// <summary>How close to the door a passenger is when he steps in.</summary>
    public const float Reach = 0.8f;

    private bool _inside;
    private bool _boarding;
    private bool _done;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Truck")) _inside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Truck")) _inside = false;
    }

    protected override void Update()
    {
        if (_done || GameController.IsGameOver || GameController.IsGamePaused) return;
        if (_boarding)
        {
            Board();
            return;
        }
        var image = parkingimage!;
        if (!_inside)
        {
            image.FillAmount = 0;
            return;
        }
        image.FillAmount = Math.Clamp(image.FillAmount, 0f, 1f) + 0.01f;
        image.SceneObject.SetActive(true);
        if (image.FillAmount < 1f - 0.000001f) return;
        // Emptied for the drop, which counts on from whatever the gauge holds.
        image.FillAmount = 0;
        image.SceneObject.SetActive(false);
        _boarding = true;
        // Held still while they climb in, as a driver waits with the door open.
        vehicle!.Velocity = Vector3.Zero;
        vehicle.AngularVelocity = Vector3.Zero;
        vehicle.IsKinematic = true;
        foreach (var w in waiting) w.GetComponent<PassengerMovement>()!.move = true;
        progress?.ShowCount("ABOARD", waiting);
    }

    private void Board()
    {
        var d = door!.Position;
        bool anyone = false;
        foreach (var w in waiting)
        {
            if (!w.ActiveSelf) continue;
            var to = d - w.Transform.Position;
            to.Y = 0;
            if (to.Length() < Reach)
            {
                w.SetActive(false);
                continue;
            }
            anyone = true;
            w.Transform.Rotation = Transform.Euler(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
        }
        if (anyone) return;
        _done = true;
        vehicle!.IsKinematic = false;
        next!.SetActive(true);
        if (arrow != null) arrow.target = next.Transform;
        progress?.ShowDistanceTo(next.Transform, MissionProgress.DistanceCaption);
        popup?.SetActive(true);
    }

    // ---- read by the tests ----
    internal bool Boarding => _boarding;
    internal bool Done => _done;
}
