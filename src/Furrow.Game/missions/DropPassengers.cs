using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Level;

namespace Furrow.Game.Missions;

/// <summary>
/// The drop zone of a passenger level. While a collider tagged "Truck" is inside, the parking gauge rises 0.01 a
/// frame (so it follows the frame rate, and is full on the 100th frame); leaving empties it at once. A full gauge
/// hides itself and, with <see cref="drop"/> set, drops the passengers once: the controls go, the vehicle is frozen
/// on <see cref="dropPostion"/>, the passengers walk off, the camera swings to "DropTarger", and 4 s of game time
/// later the level is won.
/// </summary>
public sealed class DropPassengers : Component
{
    public Image? parkingimage;
    private bool temp;
    private bool missionComplete;
    private SceneObject? mainCam;
    private SceneObject? vehicle;
    private SceneObject? controls;
    public bool drop;
    public SceneObject? innerCam;
    public SceneObject[] dropPassengers = [];
    private SceneObject? droppingtarget;
    public Transform? dropPostion;

    // Set when no vehicle was there to find: with nothing to freeze, the zone must not count down to a drop.
    private bool inert;

    protected override void Start()
    {
        droppingtarget = Scenes.Find("DropTarger");
        mainCam = Scenes.Find("Main Camera");
        controls = Scenes.Find("controls");
        temp = false;
        missionComplete = false;
        Invoke(nameof(getVehicle), 1f);
    }

    private void getVehicle()
    {
        vehicle = Scenes.FindWithTag("Vehicle");
        if (vehicle != null) return;
        inert = true;
        App.Log($"{nameof(DropPassengers)} on '{Name}': no active object tagged \"Vehicle\" one second in; the drop zone stays inert");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Truck")) temp = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Truck")) temp = false;
    }

    protected override void Update()
    {
        if (GameController.IsGameOver || GameController.IsGamePaused || inert) return;
        var image = parkingimage!;
        if (!temp)
        {
            image.FillAmount = 0;
            return;
        }
        image.FillAmount = Math.Clamp(image.FillAmount, 0f, 1f) + 0.01f;
        image.SceneObject.SetActive(true);
        if (MathF.Abs(image.FillAmount - 1f) < 0.000001f)
        {
            image.SceneObject.SetActive(false);
            if (drop) dropPeople();
        }
    }

    private void dropPeople()
    {
        // An on-foot level keeps its driving controls hidden at start, so there may be none to find.
        controls?.SetActive(false);
        if (innerCam != null && innerCam.ActiveSelf)
        {
            innerCam.SetActive(false);
            vehicle!.GetComponent<CameraScript>()!.camChanged = false;
        }

        var v = vehicle!;
        v.GetComponent<RigidBody>()!.IsKinematic = true;
        v.GetComponent<Rotation>()!.Enabled = false;
        v.GetComponent<VehicleStandardInput>()!.Reset();
        v.Transform.LocalPosition = dropPostion!.Position;
        v.Transform.LocalRotation = dropPostion.Rotation;

        foreach (var passenger in dropPassengers)
        {
            passenger.SetActive(true);
            passenger.GetComponent<PassengerMovement>()!.move = true;
        }

        var cam = mainCam!;
        cam.GetComponent<VehicleCameraController>()!.Enabled = false;
        var follow = cam.GetComponent<FollowCamera>()!;
        follow.Target = droppingtarget!.Transform;
        follow.Distance = 15;
        follow.Height = 4;
        follow.Enabled = true;

        drop = false;
        Invoke(nameof(missionCompleted), 4f);
    }

    private void missionCompleted()
    {
        if (missionComplete || GameController.IsGameOver || GameController.IsGamePaused) return;
        missionComplete = true;
        Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 1);
    }

    // ---- read by the tests and the HUD ----
    internal bool Inside => temp;
    internal bool Completed => missionComplete;
    internal SceneObject? Vehicle => vehicle;
    internal bool Inert => inert;
}
