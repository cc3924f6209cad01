using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Level;

namespace Furrow.Game.Missions;

/// <summary>
/// A place on a haul where the towed trolley is filled before it goes on to its goal (under a harvester's pipe, under
/// a silo's spout), on a trigger volume over the spot. While the trolley's body stands inside it, all but still, the
/// gauge fills and the grain pours; it empties again if the trolley rolls out or moves off. Full, the trolley's load
/// shows, the next goal is shown and the guidance arrow turns to it. It fills once.
/// </summary>
public sealed class LoadingPoint : Component
{
    /// <summary>The HUD's gauge.</summary>
    public Image? gauge;
    /// <summary>The trolley's body: only its colliders count.</summary>
    public RigidBody? trolley;
    /// <summary>Seconds of game time standing still that fill the trolley.</summary>
    public float seconds = 3f;
    /// <summary>Faster than this (metres a second) the trolley is driving through, not standing to be filled.</summary>
    public float stillSpeed = 0.8f;
    /// <summary>The trolley's load, hidden until it is filled.</summary>
    public SceneObject? load;
    /// <summary>The grain pouring from the pipe or spout, while it fills.</summary>
    public ParticleEffect? pour;
    /// <summary>The next goal, hidden until the trolley is full.</summary>
    public SceneObject? next;
    public ArrowLook? arrow;
    /// <summary>Where the arrow points once the trolley is full, when not at <see cref="next"/> itself (a gate on the
    /// way that must be opened first).</summary>
    public Transform? guide;
    /// <summary>Shown once the trolley is full (where to take it).</summary>
    public SceneObject? popup;
    /// <summary>Shown while the trolley is inside and not yet full (stand still).</summary>
    public SceneObject? hint;

    private int _inside;
    private bool _done;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidBody == trolley) _inside++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.AttachedRigidBody == trolley && _inside > 0) _inside--;
    }

    /// <summary>The gauge's whole bar, its track and caption with the fill: shown only while the trolley is under
    /// the hopper, so "LOADING" is not up before the trolley gets there or after it is full.</summary>
    private SceneObject Bar => gauge!.Transform.Parent?.SceneObject ?? gauge!.SceneObject;

    protected override void Start() => Bar.SetActive(false);

    protected override void Update()
    {
        if (_done || GameController.IsGameOver || GameController.IsGamePaused) return;
        var image = gauge!;
        Bar.SetActive(_inside > 0);
        bool filling = _inside > 0 && trolley!.Velocity.Length() < stillSpeed;
        if (!filling)
        {
            image.FillAmount = 0;
            image.SceneObject.SetActive(_inside > 0);
            hint?.SetActive(_inside > 0);
            if (pour != null && pour.IsPlaying) pour.Stop();
            return;
        }
        image.SceneObject.SetActive(true);
        hint?.SetActive(true);
        if (pour != null && !pour.IsPlaying) pour.Play();
        image.FillAmount = Math.Clamp(image.FillAmount + Time.DeltaTime / MathF.Max(seconds, 0.01f), 0f, 1f);
        if (image.FillAmount < 1f) return;
        _done = true;
        image.FillAmount = 0;
        image.SceneObject.SetActive(false);
        Bar.SetActive(false);
        hint?.SetActive(false);
        pour?.Stop();
        load?.SetActive(true);
        next!.SetActive(true);
        if (arrow != null) arrow.target = guide ?? next.Transform;
        popup?.SetActive(true);
    }

    // ---- read by the tests ----
    internal bool Done => _done;
    internal bool Inside => _inside > 0;
}
