using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Level;

namespace Furrow.Game.Controls;

/// <summary>
/// The driver on foot: walks forwards or backwards along his facing at 1.5 units per second from the joystick's
/// vertical axis, turns a degree per frame from its horizontal axis while he walks, plays "walk" and "idle", and
/// sinks onto the ground through the character mover.
/// </summary>
public sealed class MaxController : Component
{
    private CharacterMover? charactercontroller;
    private Vector3 pos;
    public Transform? joystick;
    private Animation? anim;
    private bool walking;
    private bool right;
    private bool left;
    private float speed;

    protected override void Start()
    {
        anim = GetComponent<Animation>();
        charactercontroller = GetComponent<CharacterMover>();
        walking = false;
    }

    protected override void Update()
    {
        var input = Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        float dt = Time.DeltaTime;

        // The motion comes from the state left by the previous frame (or a button), before the stick updates it.
        var animation = GetComponent<Animation>()!;
        if (walking)
        {
            animation.CrossFade("walk", 0.1f);
            pos = Transform.Forward * speed * dt;
        }
        else if (!animation.IsPlayingAny)
        {
            animation.CrossFade("idle", 0.1f);
        }

        if (h > 0.4f && walking) { right = true; left = false; }
        if (h < -0.4f && walking) { right = false; left = true; }

        if (v < -0.4f) { walking = true; speed = -1.5f; }
        if (v > 0.4f) { walking = true; speed = 1.5f; }
        if (v > -0.4f && v < 0.4f) { walking = false; speed = 0; }

        if (h > -0.4f && h < 0.4f) { right = false; left = false; }

        // A degree per frame, not per second: the turn follows the frame rate and goes on while time is frozen.
        if (right) Transform.Rotate(new Vector3(0, 1, 0));
        if (left) Transform.Rotate(new Vector3(0, -1, 0));

        if (GameController.IsGameOver || GameController.IsGamePaused) return;
        pos.Y += dt * -18.9f;
        charactercontroller!.Move(pos);
        pos = Vector3.Zero;
        if (App.Platform is PlatformIds.EditorAlt or PlatformIds.Editor)
            charactercontroller.Move(new Vector3(input.GetKeyboardAxis("Horizontal"), 0, input.GetKeyboardAxis("Vertical")) * 2.5f * dt);
    }

    public void walk() { speed = 1.5f; walking = true; }

    public void walkBack() { speed = -1.5f; walking = true; }

    public void idle() => walking = false;

    public void rightTurn() { right = true; left = false; }

    public void leftTurn() { right = false; left = true; }

    public void rightOver() { right = false; left = false; }

    public void leftOver() { right = false; left = false; }

    // ---- read by the tests ----
    internal bool Walking => walking;
    internal bool Right => right;
    internal bool Left => left;
    internal float Speed => speed;
}
