using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Missions;

/// <summary>
/// A goal volume. As a plain goal (<see cref="complete"/>) the level is won 1.5 s of game time after anything
/// enters it, once per entry. As a set piece the arriving vehicle is parked and frozen on <see cref="pos"/>
/// and a button appears; the button (<see cref="showFall"/>) swings <see cref="pipe"/> round one degree a
/// frame to 90, the grain stream on <see cref="fall"/> starts at 89, and 3.5 s later the heap shows and the
/// level is won.
/// </summary>
public sealed class Reached : Component
{
    public bool complete;
    public SceneObject? player;
    public SceneObject? pos;
    public SceneObject? button;
    public SceneObject? fall;
    private float value;
    public SceneObject? pipe;
    private bool increase;
    private bool mission;
    public SceneObject? heap;
    public SceneObject? obj;

    /// <summary>The pipe's angle about its vertical, degrees (read by tests and the HUD).</summary>
    public float Value => value;

    private float poured;
    /// <summary>The share of the piping bar the pipe's swing takes; the pour to the win takes the rest.</summary>
    private const float SwingShare = 0.3f;

    /// <summary>How far the unloading has got, 0 before the button to 1 as the level is won: the swing, then the pour.</summary>
    public float PipeShare => !increase ? 0f : !mission ? SwingShare * MathF.Min(1f, value / 89f) : SwingShare + (1f - SwingShare) * MathF.Min(1f, poured / 3.5f);

    protected override void Start()
    {
        increase = false;
    }

    protected override void Update()
    {
        // The pipe is posed before the angle moves on, so it shows last frame's angle.
        if (!complete) pipe!.Transform.LocalRotation = Transform.Euler(0, value, 0);
        if (increase && value < 90) value += 1;
        if (value >= 89 && !mission)
        {
            fall!.GetComponent<ParticleEffect>()!.Play();
            mission = true;
            Invoke(nameof(gameOver), 3.5f);
        }
        else if (mission)
        {
            poured += Time.DeltaTime;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (complete)
        {
            Invoke(nameof(gameOver), 1.5f);
            return;
        }
        obj!.SetActive(true);
        var p = player!.Transform;
        p.Position = pos!.Transform.Position;
        p.LocalRotation = pos.Transform.LocalRotation;
        player.GetComponent<RigidBody>()!.IsKinematic = true;
        button!.SetActive(true);
    }

    /// <summary>The set piece's button: start swinging the pipe.</summary>
    public void showFall()
    {
        increase = true;
        button!.SetActive(false);
    }

    public void gameOver()
    {
        // A plain goal has no heap to show; the win must still go out.
        heap?.SetActive(true);
        Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 1);
    }
}
