using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Assets;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Level;

namespace Furrow.Game.Traffic;

/// <summary>
/// A computer-driven car on a closed loop of waypoints. Four wheel colliders push it with a fixed torque and
/// the whole body is turned toward the current waypoint (the wheels are never steered). One look-ahead ray
/// holds it in front of a stop zone (tagged "InnerCollider") while its signal lamp shows the red sprite. The
/// first touch of the player's vehicle body ("Chassis") ends the level as crashed. It has no other sense of
/// its surroundings: it does not brake for other cars or for the player.
/// </summary>
public class TrafficCarController : Component
{
    public Image? signal;
    public bool isTruck;
    public Transform[] TrailerTyre = [];
    public Transform[] wheels = [];
    public Transform[] frdisks = [];
    public Transform[] tyre = [];
    public float enginePower;
    public float power;
    public float brake;
    public float steer;
    public float maxSteer = 30;
    public float divider = 30;
    public bool isForwardGear;
    public bool apply_gas;
    public Vector3 CenterOfMAss;
    public int waypoint;
    public Transform[] target = [];
    public Quaternion rotation = Quaternion.Identity;
    public Transform? temp;
    private RaycastHit hit;
    public float AreaforChangePAth;
    public float Rayheight;
    public float RightSensorlength;
    public float distancrFromBody;
    public float LeftSensorlength;
    public float RightAngle;
    public float LeftAngle;
    private bool cought;
    private float speed;
    private Vector3 startingPosition;
    public float speedLimit = 10;
    public bool stopCar;
    public bool followSignal;
    private Sprite? red;
    private Sprite? yellow;
    private Sprite? green;

    private RigidBody? _body;

    /// <summary>Length of the look-ahead ray, world units.</summary>
    public const float LookAhead = 22f;
    private const string StopZoneTag = "InnerCollider";

    /// <summary>Whether the crash has been reported (for tests and tools).</summary>
    internal bool Reported => cought;

    /// <summary>The result of the last look-ahead ray (for tests and tools).</summary>
    internal RaycastHit LastHit => hit;

    /// <summary>Straight-line distance from where the car started (for tests and tools).</summary>
    internal float DistanceFromStart => speed;

    /// <summary>The three signal sprites as loaded at start-up (for tests and tools).</summary>
    internal (Sprite? Green, Sprite? Yellow, Sprite? Red) Sprites => (green, yellow, red);

    protected override void Start()
    {
        stopCar = false;
        cought = false;
        apply_gas = true;
        divider = 270f / (float)Store.GetInt(ProgressKeys.Steer, ProgressKeys.SteerDefault);
        _body = GetComponent<RigidBody>();
        _body!.CenterOfMass = CenterOfMAss;
        startingPosition = Transform.Position;
        followSignal = false;
        green = Resources.Load<Sprite>(AssetPaths.SignalGreen);
        red = Resources.Load<Sprite>(AssetPaths.SignalRed);
        yellow = Resources.Load<Sprite>(AssetPaths.SignalYellow);
    }

    protected override void Update()
    {
        followSignal = signal != null && signal.IsActiveAndEnabled && ReferenceEquals(signal.Sprite, red);

        var t = Transform;
        var origin = t.Position + t.Up * Rayheight;
        if (Runtime.Physics.Raycast(origin, t.Forward, LookAhead, out hit))
        {
            if (hit.Collider.CompareTag(StopZoneTag) && followSignal)
            {
                apply_gas = false;
                stopCar = true;
            }
            else
            {
                stopCar = false;
            }
        }

        if (apply_gas) CollidersPower();
        else if (stopCar) BrakesTheCAr();
        else Coast();

        WheelRotation();
        temp = target[waypoint];
        apply_gas = _body!.Velocity.Length() < speedLimit && !stopCar;
        SteerTheCar();
        speed = Vector3.Distance(startingPosition, t.Position);
    }

    private void CollidersPower()
    {
        power = enginePower * 0.6f;
        for (int i = 0; i < 4; i++) GetCollider(i).BrakeTorque = 0;
        for (int i = 0; i < 4; i++) GetCollider(i).MotorTorque = power;
    }

    private void BrakesTheCAr()
    {
        for (int i = 0; i < 4; i++) GetCollider(i).MotorTorque = 0;
        float torque = _body!.Mass * 1.5f;
        for (int i = 0; i < 4; i++) GetCollider(i).BrakeTorque = torque;
    }

    // At or above the speed limit the drive torque is taken off (the brakes stay released), so the car rolls
    // back under the limit instead of gaining speed for as long as the road runs straight.
    private void Coast()
    {
        for (int i = 0; i < 4; i++) GetCollider(i).MotorTorque = 0;
    }

    private void WheelRotation()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < 4; i++) tyre[i].Rotate(Vector3.UnitX, GetCollider(i).Rpm * 4f * dt);
        if (!isTruck) return;
        float trailer = GetCollider(0).Rpm * 6f * dt;
        for (int i = 0; i < 3; i++) TrailerTyre[i].Rotate(Vector3.UnitX, trailer);
    }

    private void SteerTheCar()
    {
        var t = Transform;
        var position = t.Position;
        var point = target[waypoint].Position;
        point.Y = position.Y;
        float distance = t.InverseTransformPoint(point).Length();
        if (distance < AreaforChangePAth)
        {
            if (waypoint < target.Length) waypoint++;
            if (waypoint == target.Length) waypoint = 0;
        }
        var look = Transform.LookRotation(target[waypoint].Position - position, Vector3.UnitY);
        if (look is { } desired) t.Rotation = Quaternion.Slerp(t.Rotation, desired, Time.DeltaTime * 5f);
    }

    private WheelCollider GetCollider(int n) => wheels[n].SceneObject.GetComponent<WheelCollider>()!;

    protected override void OnCollisionStay(Collision collision)
    {
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            if (contacts[i].OtherCollider.SceneObject.Name == "Chassis" && !cought)
            {
                cought = true;
                Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 3);
            }
        }
    }
}
