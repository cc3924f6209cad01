/*
 * Tests Ride, which switches the player between walking and driving, in a small scene built by
 * hand. The constructor makes the car, driver, controls, camera and arrow, wires them into Ride
 * and lets it start; each test then moves the driver with StandAt and presses buttons with Click,
 * or calls riding and leaving directly. Results are read from object state, the camera, the arrow
 * and the car's input. Ride.inside and the GameController flags are static and outlive a test, so
 * they have to be reset.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Controls;
using Furrow.Game.Level;
using Furrow.Game.Missions;
using static Furrow.Game.Tests.Controls.ControlsFixture;

namespace Furrow.Game.Tests.Controls;

public class BoardingTests
{
    private readonly Runtime _rt;
    private readonly Car _car;
    private readonly RigidBody _body;
    private readonly SceneObject _driver, _vehicleControls, _driverControls, _objective, _harvesterArrow, _nextTarget, _arrow;
    private readonly SceneObject _hud;
    private readonly FollowCamera _follow;
    private readonly Ride _ride;

    public BoardingTests()
    {
        // Comes first because game over or pause flags left by an earlier test would make Ride
        // refuse to board.
        Driving();
        _rt = NewRuntime();
        _follow = _rt.CreateObject("Main Camera").AddComponent<FollowCamera>();
        _car = AddCar(_rt, withBody: true);
        _body = _car.Object.GetComponent<RigidBody>()!;
        // The car starts frozen, so a test can see boarding set it free.
        _body.IsKinematic = true;
        _driver = _rt.CreateObject("Max");
        // Five away is outside the boarding distance of 2, so the get in button does not show yet.
        _driver.Transform.Position = new Vector3(0, 0, 5);
        _hud = _rt.CreateObject("Canvas");
        _hud.AddComponent<Canvas>();
        _vehicleControls = _rt.CreateObject("controls", _hud.Transform);
        _vehicleControls.SetActive(false);
        _driverControls = _rt.CreateObject("walking controls", _hud.Transform);
        _objective = Hidden("objective");
        _harvesterArrow = Hidden("harvester arrow");
        _nextTarget = _rt.CreateObject("field");
        _nextTarget.Transform.Position = new Vector3(30, 0, 30);
        _arrow = _rt.CreateObject("aerrow");
        _arrow.AddComponent<ArrowLook>();

        var level = _rt.CreateObject("Level");
        _ride = level.AddComponent<Ride>();
        _ride.vehicle = _car.Object;
        _ride.driver = _driver;
        _ride.vehicleControls = _vehicleControls;
        _ride.driverControls = _driverControls;
        // The buttons are bound to _ride, so Ride must exist before SceneButton is called.
        _ride.rideButton = SceneButton("get in", 700, 80, nameof(Ride.riding));
        _ride.leaveButton = SceneButton("get out", 700, 200, nameof(Ride.leaving));
        _ride.leaveButton.SetActive(false);
        _ride.arrow = _arrow;
        _ride.nextTarget = _nextTarget;
        _ride.objective = _objective;
        _ride.harvesterArrow = _harvesterArrow;
        // Runs only after the fields are filled, so Ride finds them set when it starts.
        _rt.Frames();
    }

    /// <summary>
    /// Starts inactive, so finding it active later shows that the code under test turned it on.
    /// </summary>
    private SceneObject Hidden(string name)
    {
        var o = _rt.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Binds the click to a Ride method by name and leaves the button hidden until Ride shows it.
    /// The fixed place and size give Click a point on the screen to touch.
    /// </summary>
    private SceneObject SceneButton(string name, float x, float y, string method)
    {
        var o = _rt.CreateObject(name, _hud.Transform);
        var r = o.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Position = new Vector2(x, y);
        r.Size = new Vector2(80, 80);
        o.AddComponent<Image>();
        o.AddComponent<Button>().OnClick.AddPersistent(_ride, method);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Presses through the touch input, with frames run after both touch and release so that the UI
    /// sees each of them. It throws if the button is not shown, so no test can press a hidden one
    /// by mistake.
    /// </summary>
    private void Click(SceneObject button)
    {
        var at = _rt.Ui.ScreenPointOf(button) ?? throw new InvalidOperationException($"'{button.Name}' is not shown");
        _rt.Input.Device.SetTouch(3, at);
        _rt.Frames();
        _rt.Input.Device.ReleaseTouch(3);
        _rt.Frames();
    }

    /// <summary>
    /// Places the driver on the z axis, so with the car at the origin the number is the distance
    /// itself, and runs the scene so that Ride measures it again.
    /// </summary>
    private void StandAt(float distance)
    {
        _driver.Transform.Position = new Vector3(0, 0, distance);
        _rt.Frames();
    }

    private void GetIn()
    {
        StandAt(1.5f);
        Click(_ride.rideButton!);
    }

    [Fact]
    public void Starting_disables_the_vehicles_wheel_and_clears_inside()
    {
        // Set to true beforehand, so the later false shows that starting cleared it.
        Ride.inside = true;
        var rt = NewRuntime();
        var car = AddCar(rt);
        var ride = rt.CreateObject("Level").AddComponent<Ride>();
        ride.vehicle = car.Object;
        ride.driver = rt.CreateObject("Max");
        ride.driver.Transform.Position = new Vector3(0, 0, 9);
        ride.rideButton = rt.CreateObject("get in");
        rt.Frames();
        Assert.False(car.Wheel.Enabled);
        Assert.False(Ride.inside);
        // The fixture's own car went through the same start in the constructor.
        Assert.False(_car.Wheel.Enabled);
    }

    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2f, false)]
    [InlineData(5f, false)]
    public void The_get_in_button_shows_only_closer_than_2(float distance, bool shown)
    {
        StandAt(distance);
        Assert.Equal(distance, _ride.Near, 1e-5f);
        Assert.Equal(shown, _ride.rideButton!.ActiveSelf);
        Assert.Equal(shown, _objective.ActiveSelf);
    }

    [Fact]
    public void The_objective_panel_shows_on_the_first_approach_only()
    {
        StandAt(1.5f);
        Assert.True(_objective.ActiveSelf);
        _objective.SetActive(false); // the player closes it
        // Walking away and back brings the button again, but not the panel the player has closed.
        StandAt(6f);
        Assert.False(_ride.rideButton!.ActiveSelf);
        StandAt(1.5f);
        Assert.True(_ride.rideButton.ActiveSelf);
        Assert.False(_objective.ActiveSelf);
    }

    [Fact]
    public void Getting_in_hands_the_screen_the_wheel_and_the_camera_to_the_vehicle()
    {
        // Pulled beforehand, so the 0 checked below shows that boarding releases the handbrake.
        _car.Input.handBrakePulled();
        GetIn();
        Assert.True(Ride.inside);
        Assert.True(_harvesterArrow.ActiveSelf);
        Assert.False(_driver.ActiveSelf);
        Assert.False(_ride.rideButton!.ActiveSelf);
        Assert.True(_ride.leaveButton!.ActiveSelf);
        Assert.Same(_car.Object.Transform, _driver.Transform.Parent);
        // Becoming a child of the car must not move the driver in the world.
        Assert.Equal(new Vector3(0, 0, 1.5f), _driver.Transform.Position);
        Assert.False(_driverControls.ActiveSelf);
        Assert.True(_vehicleControls.ActiveSelf);
        Assert.Equal(0f, _car.Input.HandbrakeInputValue);
        Assert.True(_car.Wheel.Enabled);
        Assert.Same(_car.Object.Transform, _follow.Target);
        // Driving uses distance 8 and height 4; on foot it is 5 and 2.5, and with a trailer 13 and
        // 6.
        Assert.Equal((8f, 4f), (_follow.Distance, _follow.Height));
        Assert.False(_body.IsKinematic);
        Assert.Same(_nextTarget.Transform, _arrow.GetComponent<ArrowLook>()!.target);
    }

    [Fact]
    public void Getting_out_leaves_the_driver_where_he_got_in_relative_to_the_vehicle_and_freezes_it_a_second_later()
    {
        GetIn();
        // Gives forward input first, so the 0 checked after leaving shows that it was cleared.
        _car.Input.Racepressed();
        _car.Object.Transform.Position = new Vector3(10, 0, 0); // drove off
        _ride.leaving();
        Assert.False(Ride.inside);
        Assert.False(_harvesterArrow.ActiveSelf);
        Assert.True(_driver.ActiveSelf);
        Assert.Null(_driver.Transform.Parent);
        // The hidden driver rode along as a child of the car: its new place (10, 0, 0) plus his
        // offset (0, 0, 1.5).
        Assert.Equal(new Vector3(10, 0, 1.5f), _driver.Transform.Position);
        Assert.True(_driverControls.ActiveSelf);
        Assert.False(_vehicleControls.ActiveSelf);
        Assert.Equal((1f, 0f), (_car.Input.HandbrakeInputValue, _car.Input.ForwardInput));
        Assert.False(_car.Wheel.Enabled);
        Assert.Same(_driver.Transform, _follow.Target);
        Assert.Equal((5f, 2.5f), (_follow.Distance, _follow.Height));
        Assert.Same(_car.Object.Transform, _arrow.GetComponent<ArrowLook>()!.target);

        // Freezing is delayed. After 30 frames the car is still free and the get out button still
        // shows; after 70 in all, both have changed.
        _rt.Frames(30);
        Assert.False(_body.IsKinematic);
        Assert.True(_ride.leaveButton!.ActiveSelf);
        _rt.Frames(40);
        Assert.True(_body.IsKinematic);
        Assert.False(_ride.leaveButton.ActiveSelf);
    }

    [Fact]
    public void Getting_back_in_within_a_second_keeps_the_vehicle_free_but_the_get_out_button_still_goes()
    {
        GetIn();
        Click(_ride.leaveButton!);
        _rt.Frames(20);
        Click(_ride.rideButton!);
        Assert.True(Ride.inside);
        // Long enough for the delayed step from the first exit to come due. By then the driver is
        // inside again, so the car is not frozen, but the button is hidden all the same.
        _rt.Frames(60);
        Assert.False(_body.IsKinematic);
        Assert.False(_ride.leaveButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Boarding_and_leaving_are_refused_while_the_level_is_over_or_paused(bool over, bool paused)
    {
        // Stands within reach, so a refusal can only come from the flags.
        StandAt(1.5f);
        GameController.IsGameOver = over;
        GameController.IsGamePaused = paused;
        _ride.riding();
        Assert.False(Ride.inside);
        Assert.True(_driver.ActiveSelf);
        // Clears the flags so that boarding succeeds; they are set again afterwards to test
        // leaving from inside.
        Driving();
        _ride.riding();
        GameController.IsGameOver = over;
        GameController.IsGamePaused = paused;
        _ride.leaving();
        Assert.True(Ride.inside);
        Assert.False(_driver.ActiveSelf);
        // Puts the static flags back for the tests that follow.
        Driving();
    }

    [Fact]
    public void With_auto_joint_the_first_boarding_hitches_and_later_ones_only_set_the_towing_view()
    {
        var trolley = _rt.CreateObject("trailer");
        trolley.Transform.Position = new Vector3(0, 0, -6);
        var trolleyBody = trolley.AddComponent<RigidBody>();
        trolleyBody.IsKinematic = true;
        _rt.CreateObject("box", trolley.Transform).AddComponent<BoxCollider>();
        var hitch = _rt.CreateObject("attachPoint", _car.Object.Transform);
        var addJoint = hitch.AddComponent<AddJoint>();
        addJoint.Tractor = _car.Object;
        addJoint.trolley = trolleyBody;
        addJoint.objective = Hidden("hitched objective");
        addJoint.arrow = _arrow;
        addJoint.parking = Hidden("parking");
        _ride.autoJoint = true;
        _ride.attachPoint = hitch;
        // Lets the new trailer and hitch start before the driver boards.
        _rt.Frames();

        GetIn();
        var joint = Assert.Single(_car.Object.GetComponents<BallSocketJoint>());
        Assert.Same(trolleyBody, joint.ConnectedBody);
        Assert.Equal((13f, 6f), (_follow.Distance, _follow.Height));
        // The hitch has the last word on the arrow: it points to the parking place, not to
        // nextTarget.
        Assert.Same(addJoint.parking.Transform, _arrow.GetComponent<ArrowLook>()!.target);
        Assert.False(addJoint.Enabled);

        Click(_ride.leaveButton!);
        Assert.Equal((5f, 2.5f), (_follow.Distance, _follow.Height));
        // Waits until the delayed step of getting out is over, so the second boarding starts from
        // a parked car.
        _rt.Frames(70);
        // Measured from the car and not the origin, because the car was free to move while it was
        // driven.
        _driver.Transform.Position = _car.Object.Transform.Position + new Vector3(0, 0, 1.5f);
        _rt.Frames();
        Click(_ride.rideButton!);
        Assert.Single(_car.Object.GetComponents<BallSocketJoint>());
        Assert.Equal((13f, 6f), (_follow.Distance, _follow.Height));
        // Nothing is hitched the second time, so the arrow keeps the target that Ride gives it.
        Assert.Same(_nextTarget.Transform, _arrow.GetComponent<ArrowLook>()!.target);
    }
}
