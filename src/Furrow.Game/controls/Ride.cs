using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Missions;

namespace Furrow.Game.Controls;

/// <summary>
/// Boarding: shows the get-in button while the walking driver stands within 2 units of the vehicle (of its
/// <see cref="boardingArea"/>, where the scene gives one: the vehicle's footprint, so he can get in from
/// beside either side or the rear and not only at one spot by the cab), and carries
/// out getting in (<see cref="riding"/>) and getting out (<see cref="leaving"/>), handing the screen, the wheel
/// and the camera between the driver and the vehicle. <see cref="inside"/> tells other components whether the
/// driver is in the vehicle.
/// </summary>
public sealed class Ride : Component
{
    public SceneObject? vehicle;
    public SceneObject? driver;
    public SceneObject? vehicleControls;
    public SceneObject? driverControls;
    public SceneObject? rideButton;
    public SceneObject? leaveButton;
    private float near;
    private SceneObject? mainCam;
    /// <summary>The driver is in the vehicle. Cleared when a <see cref="Ride"/> starts.</summary>
    [ThreadStatic] public static bool inside;
    public SceneObject? arrow;
    public SceneObject? nextTarget;
    private bool objShow;
    public SceneObject? objective;
    public SceneObject? harvesterArrow;
    public bool autoJoint;
    private bool once;
    public SceneObject? attachPoint;
    /// <summary>Optional: the vehicle's footprint, a frame on the vehicle whose rectangle of half size
    /// <see cref="boardingHalfSize"/> (x and z) the distance is measured to. Without it, to the vehicle's position.</summary>
    public Transform? boardingArea;
    public System.Numerics.Vector2 boardingHalfSize;

    /// <summary>Closer than this, the get-in button shows.</summary>
    public const float Reach = 2f;

    protected override void Start()
    {
        vehicle!.GetComponent<Rotation>()!.Enabled = false;
        mainCam = Scenes.Find("Main Camera");
        inside = false;
    }

    protected override void Update()
    {
        near = DistanceFrom(driver!.Transform.Position);
        if (near < Reach && !inside)
        {
            rideButton!.SetActive(true);
            if (!objShow)
            {
                objShow = true;
                objective?.SetActive(true);
            }
        }
        else
        {
            rideButton!.SetActive(false);
        }
    }

    public void riding()
    {
        if (GameController.IsGameOver || GameController.IsGamePaused) return;
        inside = true;
        harvesterArrow?.SetActive(true);
        driver!.SetActive(false);
        rideButton!.SetActive(false);
        leaveButton!.SetActive(true);
        // The popup that said to walk up and get in has had its say.
        if (objective is { ActiveSelf: true } popup && popup.GetComponent<Objective>() is { } said) said.hide();
        driver.Transform.SetParent(vehicle!.Transform, keepWorldPose: true);
        driverControls!.SetActive(false);
        vehicleControls!.SetActive(true);
        vehicle.GetComponent<VehicleStandardInput>()!.handBrakeReleased();
        vehicle.GetComponent<Rotation>()!.Enabled = true;
        var follow = FollowCamera;
        follow.Target = vehicle.Transform;
        follow.Distance = 8;
        follow.Height = 4;
        vehicle.GetComponent<RigidBody>()!.IsKinematic = false;
        if (arrow != null) arrow.GetComponent<ArrowLook>()!.target = nextTarget?.Transform;
        if (!autoJoint) return;
        if (!once)
        {
            once = true;
            attachPoint!.GetComponent<AddJoint>()!.connectJoint();
        }
        else
        {
            follow.Distance = 13;
            follow.Height = 6;
        }
    }

    public void leaving()
    {
        if (GameController.IsGameOver || GameController.IsGamePaused) return;
        inside = false;
        harvesterArrow?.SetActive(false);
        // He rode along as a child of the vehicle, so he steps out where he got in, relative to the vehicle.
        driver!.Transform.SetParent(null, keepWorldPose: true);
        driver.SetActive(true);
        driverControls!.SetActive(true);
        vehicleControls!.SetActive(false);
        vehicle!.GetComponent<VehicleStandardInput>()!.handBrakePulled();
        vehicle.GetComponent<Rotation>()!.Enabled = false;
        var follow = FollowCamera;
        follow.Target = driver.Transform;
        follow.Distance = 5;
        follow.Height = 2.5f;
        if (arrow != null) arrow.GetComponent<ArrowLook>()!.target = vehicle.Transform;
        Invoke(nameof(stopMoving), 1f);
    }

    private void stopMoving()
    {
        // Getting back in within the second leaves the vehicle free; the get-out button goes either way.
        if (!inside) vehicle!.GetComponent<RigidBody>()!.IsKinematic = true;
        leaveButton!.SetActive(false);
    }

    /// <summary>The distance from <paramref name="p"/> to the vehicle as boarding measures it: level, to the edge of
    /// the boarding area, or to the vehicle's position where there is none.</summary>
    public float DistanceFrom(System.Numerics.Vector3 p)
    {
        if (boardingArea == null) return System.Numerics.Vector3.Distance(p, vehicle!.Transform.Position);
        var local = boardingArea.InverseTransformPoint(p);
        float dx = MathF.Max(0f, MathF.Abs(local.X) - boardingHalfSize.X);
        float dz = MathF.Max(0f, MathF.Abs(local.Z) - boardingHalfSize.Y);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private FollowCamera FollowCamera => mainCam!.GetComponent<FollowCamera>()!;

    // ---- read by the tests ----
    internal float Near => near;
}
