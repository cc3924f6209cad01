using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Missions;

namespace Furrow.Game.Level;

/// <summary>
/// The small map in the HUD's corner: a painted picture of the level's ground (north up) with the player's
/// marker, pointing the way the vehicle faces, the goal's pin, where the guidance arrow's target is (on foot: the
/// vehicle), and the lead dot where the arrow leads on the way. Moves three markers and swaps one sprite; allocates
/// nothing per frame.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>The ground the picture shows: min x, min z, max x, max z, in metres.</summary>
    public Vector4 area;
    /// <summary>The picture's size on the canvas (reference pixels).</summary>
    public Vector2 size;
    public UiRect? marker;
    public Image? markerImage;
    /// <summary>The marker's sprites, evenly round the compass clockwise from north (+Z).</summary>
    public Sprite[] headings = [];
    public UiRect? goal;
    public Transform? vehicle;
    /// <summary>The driver on foot, shown instead of the vehicle while he is out of it.</summary>
    public Transform? walker;
    public ArrowLook? arrow;
    /// <summary>A small dot where the arrow leads now while that is not the goal itself (the next bend of the
    /// way there), so the map shows both where to go and which way to take.</summary>
    public UiRect? next;
    private int _heading = -1;

    /// <summary>Where world point <paramref name="p"/> falls on the picture (reference pixels from its upper
    /// left), held inside the picture's edge.</summary>
    public Vector2 ToMap(Vector3 p)
    {
        float u = (p.X - area.X) / MathF.Max(1e-3f, area.Z - area.X);
        float v = (area.W - p.Z) / MathF.Max(1e-3f, area.W - area.Y);
        return new Vector2(Math.Clamp(u, 0, 1) * size.X, Math.Clamp(v, 0, 1) * size.Y);
    }

    /// <summary>Which of <paramref name="count"/> compass sprites a forward direction <paramref name="forward"/> takes.</summary>
    public static int HeadingIndex(Vector3 forward, int count)
    {
        if (count <= 0) return -1;
        float turns = MathF.Atan2(forward.X, forward.Z) / MathF.Tau;
        int i = (int)MathF.Round(turns * count) % count;
        return i < 0 ? i + count : i;
    }

    /// <summary>What the pin stands on: the arrow's target, or on foot the vehicle; null when there is none.</summary>
    public Transform? PinTarget => walker != null && !Ride.inside ? vehicle : arrow?.target;

    /// <summary>Where the guidance leads now: on foot the vehicle, else where the arrow leads (its target, or the
    /// next point on the way there, where the lead dot stands); false when there is nothing to show.</summary>
    public bool TryGetPin(out Vector3 at)
    {
        var target = PinTarget;
        at = default;
        if (target == null || target.SceneObject.IsDestroyed) return false;
        at = ReferenceEquals(target, arrow?.target) ? arrow!.Shown : target.Position;
        return true;
    }

    protected override void LateUpdate()
    {
        bool onFoot = walker != null && !Ride.inside;
        var player = onFoot ? walker : vehicle;
        if (marker != null && player != null)
        {
            marker.Position = ToMap(player.Position);
            int h = HeadingIndex(player.Forward, headings.Length);
            if (h != _heading && markerImage != null && h >= 0)
            {
                _heading = h;
                markerImage.Sprite = headings[h];
            }
        }
        if (goal == null) return;
        var target = PinTarget;
        bool shown = target != null && !target.SceneObject.IsDestroyed;
        if (goal.SceneObject.ActiveSelf != shown) goal.SceneObject.SetActive(shown);
        if (shown) goal.Position = ToMap(target!.Position);
        if (next == null) return;
        Vector3 at = default;
        bool lead = shown && TryGetPin(out at) && Vector2.DistanceSquared(ToMap(at), goal.Position) > 4f;
        if (next.SceneObject.ActiveSelf != lead) next.SceneObject.SetActive(lead);
        if (lead) next.Position = ToMap(at);
    }
}
