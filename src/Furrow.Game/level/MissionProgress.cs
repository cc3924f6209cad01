using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Missions;

namespace Furrow.Game.Level;

/// <summary>What the HUD's progress readout measures.</summary>
public enum ProgressKind
{
    /// <summary>Metres from the player to where the guidance arrow points (or, on foot, to the vehicle).</summary>
    Distance,
    /// <summary>The share of a field's crop already ploughed or cut.</summary>
    Share,
    /// <summary>How many of a set of things (coins, crates) are already taken: "3/10".</summary>
    Count,
}

/// <summary>
/// The HUD's mission progress readout, read from the mission's own objects every frame. A mission says what
/// it counts through <see cref="ShowFieldShare"/> or <see cref="ShowCount"/>; left alone, the readout gives the
/// distance to wherever the guidance arrow points, which follows every mission that guides the player
/// somewhere (a trolley, a silo, a market, a drop zone, a goal).
/// </summary>
public sealed class MissionProgress : Component
{
    public TextLabel? figure;
    public TextLabel? caption;
    /// <summary>The player's vehicle.</summary>
    public Transform? vehicle;
    /// <summary>The driver on foot, in a level that starts so; while he is out, the distance is to the vehicle.</summary>
    public Transform? walker;
    /// <summary>The vehicle's guidance arrow, whose target is the goal.</summary>
    public ArrowLook? arrow;
    public ProgressKind kind = ProgressKind.Distance;
    /// <summary>The crop tiles or plants (<see cref="ProgressKind.Share"/>) or the things to take (<see cref="ProgressKind.Count"/>).</summary>
    public SceneObject[] items = [];
    /// <summary>When set, the distance is to this rather than to where the arrow points.</summary>
    public Transform? goal;
    /// <summary>The boarding, in a level that starts on foot: on foot the figure is the metres left to walk
    /// before the get-in button shows (0 with it up), not to the vehicle's middle.</summary>
    public Ride? ride;

    public const string DistanceCaption = "TO THE ARROW";
    public const string WalkCaption = "TO THE TRACTOR";
    public const string ShareCaption = "FIELD DONE";

    /// <summary>The caption while the driver walks to his vehicle ("TO THE CART" for the grain cart).</summary>
    public string walkCaption = WalkCaption;

    private string[] _fractions = [];
    private int _shown = int.MinValue;
    private bool _walking;
    private string _distanceCaption = DistanceCaption;

    /// <summary>Shows the metres to <paramref name="place"/> under <paramref name="title"/>: a place that the arrow's
    /// target stands beside, where the player must stop (the bay in front of a waiting harvester).</summary>
    public void ShowDistanceTo(Transform place, string title)
    {
        kind = ProgressKind.Distance;
        goal = place;
        _distanceCaption = title;
        _shown = int.MinValue;
        if (!OnFoot) SetCaption(title);
    }

    /// <summary>Shows how much of a field is done: a tile counts once the plough has turned it (it lost its
    /// crop tag) or the harvester has cut it (it is gone).</summary>
    public void ShowFieldShare(SceneObject[] crop)
    {
        kind = ProgressKind.Share;
        _shown = int.MinValue;
        items = crop;
        SetCaption(_shareCaption ?? ShareCaption);
    }

    private string? _shareCaption;

    /// <summary>What the field's share is captioned with (null: <see cref="ShareCaption"/>): once the strips are
    /// done, how many patches are left.</summary>
    public void CaptionShare(string? text)
    {
        _shareCaption = text;
        if (kind == ProgressKind.Share) SetCaption(text ?? ShareCaption);
    }

    /// <summary>Shows how many of <paramref name="things"/> are taken (a taken one is gone from the scene).</summary>
    public void ShowCount(string title, SceneObject[] things)
    {
        kind = ProgressKind.Count;
        items = things;
        _fractions = HudFigures.Fractions(things.Length);
        SetCaption(title);
    }

    /// <summary>The figure as it should read now.</summary>
    internal int Measure()
    {
        switch (kind)
        {
            case ProgressKind.Share:
            {
                int done = 0;
                foreach (var tile in items)
                    if (!tile.ActiveSelf || !tile.CompareTag(Plow.WheatTag)) done++;
                return HudFigures.PercentOf(done, items.Length);
            }
            case ProgressKind.Count:
            {
                int done = 0;
                foreach (var thing in items) if (!thing.ActiveSelf) done++;
                return done;
            }
            default:
            {
                if (OnFoot && ride != null && walker != null)
                    return (int)MathF.Ceiling(MathF.Max(0f, ride.DistanceFrom(walker.Position) - Ride.Reach));
                var from = OnFoot ? walker : vehicle;
                var to = OnFoot ? vehicle : goal ?? arrow?.target;
                if (from == null || to == null) return 0;
                var d = to.Position - from.Position;
                return (int)MathF.Round(MathF.Sqrt(d.X * d.X + d.Z * d.Z));
            }
        }
    }

    private bool OnFoot => walker != null && !Ride.inside;

    protected override void Start()
    {
        if (kind == ProgressKind.Count && _fractions.Length != items.Length + 1) _fractions = HudFigures.Fractions(items.Length);
        if (kind == ProgressKind.Distance) SetCaption(_distanceCaption);
    }

    protected override void Update()
    {
        if (figure == null) return;
        if (kind == ProgressKind.Distance && OnFoot != _walking)
        {
            _walking = OnFoot;
            SetCaption(_walking ? walkCaption : _distanceCaption);
        }
        int value = Measure();
        if (value == _shown) return;
        _shown = value;
        figure.Text = kind switch
        {
            ProgressKind.Share => HudFigures.Percent(value),
            ProgressKind.Count => _fractions[Math.Min(value, _fractions.Length - 1)],
            _ => HudFigures.Metres(value),
        };
    }

    private void SetCaption(string text)
    {
        if (caption != null) caption.Text = text;
    }
}
