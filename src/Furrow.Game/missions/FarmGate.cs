using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Level;

namespace Furrow.Game.Missions;

/// <summary>
/// A field gate that is opened by hand: while the farmer stands on foot within <see cref="reach"/> of its latch
/// post, the gate button shows; pressing it (<see cref="openGate"/>) swings the leaf open over a second, after
/// which it stays open. A vehicle cannot open it: the driver gets out, walks to the latch, and gets back in.
/// </summary>
public sealed class FarmGate : Component
{
    /// <summary>The farmer on foot (inactive while he rides).</summary>
    public SceneObject? walker;
    /// <summary>Where the latch is: the farmer must stand this close to it.</summary>
    public Transform? latch;
    public float reach = 3.5f;
    /// <summary>The gate button, shown while he is at the latch and the gate is shut.</summary>
    public SceneObject? button;
    /// <summary>The leaf, hinged at its own origin; it opens by turning about the vertical, away from its -Z side (the
    /// side the latch is worked from): <see cref="swing"/> degrees for a leaf along its +X, minus that along -X.</summary>
    public Transform? leaf;
    public float swing = 100f;
    public float seconds = 1f;
    /// <summary>What stops vehicles while the gate is shut; off once it opens.</summary>
    public Furrow.Engine.Physics.Collider? blocker;
    /// <summary>The guidance arrow, turned to <see cref="then"/> once the gate is open (null leaves it alone).</summary>
    public ArrowLook? arrow;
    public Transform? then;
    /// <summary>A point just inside the gateway the open gate turns the arrow to first, so a driver goes straight
    /// through rather than cutting the corner onto the gatepost; once <see cref="rider"/> is through (past the
    /// gate's line by <see cref="ThroughBy"/>) the arrow turns to <see cref="then"/>. Null: straight to then.</summary>
    public Transform? through;
    public Transform? rider;
    public const float ThroughBy = 3f;
    /// <summary>Shown once the gate is open (what to do next).</summary>
    public SceneObject? popup;

    private bool _open;
    private float _turned;
    private Quaternion _shut;

    protected override void Start() => _shut = leaf!.LocalRotation;

    protected override void Update()
    {
        if (_open)
        {
            if (through != null && arrow != null && arrow.target == through && rider != null
                && Transform.InverseTransformPoint(rider.Position).Z > ThroughBy)
                arrow.target = then;
            float full = MathF.Abs(swing);
            if (_turned >= full) return;
            _turned = MathF.Min(full, _turned + full * Time.DeltaTime / MathF.Max(seconds, 0.01f));
            leaf!.LocalRotation = _shut * Transform.Euler(0, -MathF.Sign(swing) * _turned, 0);
            return;
        }
        bool at = walker != null && walker.ActiveInHierarchy && Flat(walker.Transform.Position - latch!.Position) < reach;
        if (button != null && button.ActiveSelf != at) button.SetActive(at);
    }

    /// <summary>Button entry point: opens the gate, once, while the level runs.</summary>
    public void openGate()
    {
        if (_open || GameController.IsGameOver || GameController.IsGamePaused) return;
        _open = true;
        if (blocker != null) blocker.Enabled = false;
        if (arrow != null && then != null) arrow.target = through ?? then;
        button?.SetActive(false);
        popup?.SetActive(true);
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    // ---- read by the tests ----
    internal bool Open => _open;
    internal bool Swung => _turned >= MathF.Abs(swing);
}
