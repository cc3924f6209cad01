using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>
/// Leads the guidance arrow through a job of several steps: it points at the first step not done yet, and at
/// the last step once every one before it is done. A step with things to see gone (a bay's crates) is done when
/// they are all gone; a step with none is a place on the way (where the straight run into a bay begins, the
/// mouth of a lane), done once the vehicle has come within <see cref="passRadius"/> of it while it was the step
/// led to, or once the step after it is done. The arrow is only turned when the step changes, so nothing else's choice is fought every frame.
/// </summary>
public sealed class ErrandGuide : Component
{
    public ArrowLook? arrow;
    public Transform? vehicle;
    public Transform[] steps = [];
    /// <summary>What must be gone (inactive) for each step to be done; empty for a place on the way.</summary>
    public SceneObject[][] gone = [];
    public float passRadius = 3f;
    /// <summary>Point straight at each step, not along the map's roads: a course that is all one closed deck
    /// (the stunt yard) has nothing to go round, and the roads on the ground below it lead nowhere the player can go.</summary>
    public bool straightLine;

    private int _current = -1;
    private bool[] _passed = [];

    /// <summary>The step the arrow points at now.</summary>
    public int Current => _current;

    protected override void Start()
    {
        if (straightLine && arrow != null) arrow.ways = null;
    }

    protected override void Update()
    {
        if (arrow == null || steps.Length == 0) return;
        if (_passed.Length != steps.Length) _passed = new bool[steps.Length];
        // Already led to the first step (by the mission, or by getting in): nothing to turn yet.
        if (_current < 0 && ReferenceEquals(arrow.target, steps[0])) _current = 0;
        // A place on the way counts only as the step being led to: driving past it on the way to an earlier one
        // must not skip the run in it stands for.
        if (vehicle != null && _current >= 0 && _current < steps.Length)
        {
            var d = steps[_current].Position - vehicle.Position;
            if (d.X * d.X + d.Z * d.Z < passRadius * passRadius) _passed[_current] = true;
        }
        int i = 0;
        while (i < steps.Length - 1 && Done(i)) i++;
        if (i == _current) return;
        _current = i;
        arrow.target = steps[i];
    }

    private bool Done(int k)
    {
        if (k >= steps.Length) return false;
        if (k < gone.Length && gone[k].Length > 0) return AllGone(gone[k]);
        return _passed[k] || (k + 1 < steps.Length - 1 && Done(k + 1));
    }

    private static bool AllGone(SceneObject[] things)
    {
        foreach (var t in things)
            if (t.ActiveSelf) return false;
        return true;
    }
}
