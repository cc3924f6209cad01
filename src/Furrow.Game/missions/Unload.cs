using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Controls;

namespace Furrow.Game.Missions;

/// <summary>
/// The tipping point. The first collider to arrive parks tractor and trolley on their marks and freezes them,
/// takes the driving controls away and shows the unload button; the button tips the trolley's body one degree a
/// frame to 30 degrees, then the load pours out and the level is won 2 s of game time later.
/// </summary>
public sealed class Unload : Component
{
    public SceneObject? tractorPos;
    public SceneObject? TrolleyPosition;
    public SceneObject? tractor;
    public SceneObject? trolley;
    public SceneObject? button;
    private bool once;
    private bool start;
    private bool mission;
    private float value;
    public SceneObject? body;
    public SceneObject? fall;
    public SceneObject? obj;
    private float poured;

    /// <summary>How long the load pours before the level is won, seconds of game time.</summary>
    private const float PourTime = 2f;
    /// <summary>The share of the tipping bar the body's tilt takes; the pour takes the rest.</summary>
    private const float TiltShare = 0.35f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once) return;
        once = true;
        Park(tractor!, tractorPos!);
        tractor!.GetComponent<RigidBody>()!.IsKinematic = true;
        Park(trolley!, TrolleyPosition!);
        trolley!.GetComponent<RigidBody>()!.IsKinematic = true;
        // The driving controls are not there while the driver is on foot; nothing to hide then, and the
        // vehicles must still be frozen and the button shown.
        Scenes.Find("controls")?.SetActive(false);
        tractor.GetComponent<Rotation>()!.Enabled = false;
        tractor.GetComponent<VehicleStandardInput>()!.Reset_values();
        button!.SetActive(true);
        obj!.SetActive(true);
    }

    /// <summary>The unload button.</summary>
    public void unloading()
    {
        button!.SetActive(false);
        start = true;
        // The hint that said to press it has had its say; the tipping bar takes over.
        if (obj is { ActiveSelf: true } hint && hint.GetComponent<Furrow.Game.Level.Objective>() is { } said) said.hide();
    }

    protected override void Update()
    {
        if (!start) return;
        // One degree a frame, not per second: the tipping follows the frame rate and goes on at time scale 0.
        if (value > -30)
        {
            value -= 1;
        }
        else if (!mission)
        {
            var effect = fall!.GetComponent<ParticleEffect>()!;
            if (!effect.IsPlaying) effect.Play();
            mission = true;
            Invoke(nameof(gameOver), PourTime);
        }
        else
        {
            poured += Time.DeltaTime;
        }
        body!.Transform.LocalRotation = Transform.Euler(value, 0, 0);
    }

    private void gameOver() => Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 1);

    /// <summary>Puts <paramref name="o"/> on <paramref name="mark"/>: local position and rotation, copied.</summary>
    internal static void Park(SceneObject o, SceneObject mark) =>
        o.Transform.SetLocalPose(mark.Transform.LocalPosition, mark.Transform.LocalRotation);

    // ---- read by the tests ----
    internal float Value => value;
    internal bool Tipping => start;
    internal bool Arrived => once;

    /// <summary>How far the unloading has got, 0 before the button to 1 as the level is won: the tilt, then the pour.</summary>
    public float TipShare => !start ? 0f : !mission ? TiltShare * (-value / 30f) : TiltShare + (1f - TiltShare) * MathF.Min(1f, poured / PourTime);
}
