using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

/// <summary>
/// The place where a level's popups show: a column at the top of the screen, under the clock row and right of
/// the small map (its slots anchored to the upper left), in which the popups that are up stand one under another in the order they came up. Several
/// missions' popups can come up within a second of each other (the hint, getting in, the hitch), so a fixed
/// place per popup would pile them on each other. Each popup stands in a slot, a child of this object that the
/// column moves; the popup moves inside its slot (its closing slide). When a popup goes, those under it rise
/// into its place over a few frames; one that comes up takes its place at once.
/// </summary>
public sealed class PopupColumn : Component
{
    /// <summary>Where the first popup's top stands, in reference pixels from the top of the screen.</summary>
    public float top = 70;
    /// <summary>Where the popups' left edges stand, in reference pixels from the left of the screen.</summary>
    public float left;
    /// <summary>Space between two popups, in reference pixels.</summary>
    public float gap = 6;
    /// <summary>The objective banner: while it is up only the first popup shows, above it; the rest would stand
    /// behind the banner's panel and read through it, so they wait off the screen (still up, their own timers
    /// running as they would) until it goes.</summary>
    public SceneObject? banner;

    // Left of any screen: a popup waiting for the banner to go.
    private const float Waiting = -4000f;

    // How quickly a popup rises into a place that came free (per second; the way left shrinks exponentially).
    private const float RiseRate = 14f;

    private UiRect[] _slots = [];
    private SceneObject[] _popups = [];
    private bool[] _up = [];
    private bool[] _placed = [];
    private long[] _shownAt = [];
    private float[] _y = [];
    private long _tick;

    protected override void LateUpdate()
    {
        if (Transform.ChildCount != _slots.Length) Collect();
        _tick++;
        int n = _slots.Length;
        for (int i = 0; i < n; i++)
        {
            bool up = _popups[i].ActiveSelf;
            if (up && !_up[i]) _shownAt[i] = _tick;
            _up[i] = up;
            _placed[i] = false;
        }
        float ease = MathF.Exp(-RiseRate * Time.UnscaledDeltaTime);
        float y = top;
        bool bannerUp = banner != null && banner.ActiveSelf;
        for (int k = 0; k < n; k++)
        {
            // The popup up longest that has no place yet; ties (shown in one frame) in the order they were built.
            int next = -1;
            for (int i = 0; i < n; i++)
                if (_up[i] && !_placed[i] && (next < 0 || _shownAt[i] < _shownAt[next])) next = i;
            if (next < 0) break;
            _placed[next] = true;
            var slot = _slots[next];
            // A popup only ever rises: one that came up takes its place at once, and below it there is room.
            _y[next] = _shownAt[next] == _tick || _y[next] < y ? y : y + (_y[next] - y) * ease;
            slot.Position = new Vector2(bannerUp && k > 0 ? Waiting : left, _y[next]);
            y += slot.Size.Y + gap;
        }
    }

    private void Collect()
    {
        int n = Transform.ChildCount;
        _slots = new UiRect[n];
        _popups = new SceneObject[n];
        _up = new bool[n];
        _placed = new bool[n];
        _shownAt = new long[n];
        _y = new float[n];
        for (int i = 0; i < n; i++)
        {
            var slot = Transform.GetChild(i);
            _slots[i] = slot.SceneObject.GetComponent<UiRect>()
                ?? throw new InvalidOperationException($"popup slot '{slot.SceneObject.Name}' has no UI rect");
            _popups[i] = slot.ChildCount == 1 ? slot.GetChild(0).SceneObject
                : throw new InvalidOperationException($"popup slot '{slot.SceneObject.Name}' must hold exactly one popup");
            _y[i] = top;
        }
    }
}
