using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Level;

namespace Furrow.Game.Missions;

/// <summary>
/// Shows where the next strip of a field begins: it keeps <see cref="beacon"/> standing at one end of a strip that
/// still wants work, and each time a strip is finished it picks the next and shows <see cref="hint"/> for a few
/// seconds. A strip is finished once nearly all of it is done, so one tile clipped at a corner does not hold the
/// beacon back; once every strip is finished the beacon goes to whatever is left standing.
/// <para>
/// The next strip is the nearest one at least <see cref="turnAcross"/> strips over from the one just finished: a
/// tractor turns round into that with one steady loop over the headland, where the strip alongside needs a
/// three-point turn. The beacon stands at the end of it that the tractor is nearer when the choice is made, which
/// is the end it has just come out at. Once the vehicle has reached it the beacon is taken down until another
/// spot is chosen. Reads tags and active flags only; the working is the plough's or the head's.
/// </para>
/// </summary>
public sealed class NextStrip : Component
{
    /// <summary>The field's tiles (or plants), strip by strip: <see cref="perStrip"/> of strip 1, then strip 2...
    /// A tile is done once it has lost <see cref="Plow.WheatTag"/> or been switched off.</summary>
    public SceneObject[] tiles = [];
    public int perStrip;
    /// <summary>Each strip's two ends, in the strips' order.</summary>
    public Transform[] starts = [], ends = [];
    /// <summary>The vehicle whose nearness picks the end; the beacon moves to the chosen end.</summary>
    public Transform? vehicle;
    public SceneObject? beacon;
    /// <summary>Shown when a strip is finished and another is still to do. A popup that closes itself (an
    /// <see cref="Objective"/>) does so only the first time it shows, so from then on this closes it the same way.</summary>
    public SceneObject? hint;
    public int turnAcross = 3;
    /// <summary>When set, the beacon and hint show only while this is up (the harvester, once it is on the tractor).</summary>
    public SceneObject? requires;
    /// <summary>When set, the guidance arrow turns to the beacon from the first finished strip on, and once the
    /// beacon is reached to the strip's far end.</summary>
    public ArrowLook? arrow;

    /// <summary>The share of a strip done that counts it finished.</summary>
    public const float FinishedShare = 0.85f;
    public const float HintSeconds = 2.5f;
    /// <summary>How near (across the ground) the vehicle comes to the beacon to have reached it: from there on the
    /// post would stand between the chase camera and the vehicle, so it is taken down until the next strip.</summary>
    public const float ReachedWithin = 6f;

    private int[] _standing = [];
    private bool[] _finished = [];
    private int _strip = -1, _last = -1;
    private float _hintLeft;
    private bool _reached;

    /// <summary>The strip (0 = the field's -X edge) the beacon marks, or -1 once nothing is left.</summary>
    public int Strip => _strip;
    /// <summary>Whether the beacon stands at the strip's start end (else its far end).</summary>
    public bool AtStart { get; private set; }

    protected override void Start()
    {
        int n = perStrip > 0 ? tiles.Length / perStrip : 0;
        _standing = new int[n];
        _finished = new bool[n];
        if (hint != null) hint.SetActive(false);
        Count();
        for (int c = 0; c < n; c++) _finished[c] = IsFinished(c);
        Choose(-1);
    }

    protected override void LateUpdate()
    {
        if (_standing.Length == 0) return;
        Count();
        int justFinished = -1;
        for (int c = 0; c < _standing.Length; c++)
        {
            bool f = IsFinished(c);
            if (f && !_finished[c]) justFinished = c;
            _finished[c] = f;
        }
        if (justFinished >= 0)
        {
            _last = justFinished;
            Choose(_last);
            if (_strip >= 0 && hint != null && Shown) ShowHint(hint);
            if (_strip >= 0 && arrow != null && beacon != null) arrow.target = beacon.Transform;
        }
        else if (_strip >= 0 && (Need(_strip) == 0 || Need(_strip) < BestNeed())) Choose(_last);

        if (!_reached && _strip >= 0 && beacon != null && vehicle != null)
        {
            var d = vehicle.Position - beacon.Transform.Position;
            _reached = d.X * d.X + d.Z * d.Z < ReachedWithin * ReachedWithin;
            // Pointing at the post it stands on would point at the vehicle: lead on down the strip instead.
            if (_reached && arrow != null && arrow.target == beacon.Transform) arrow.target = AtStart ? ends[_strip] : starts[_strip];
        }
        if (beacon != null && beacon.ActiveSelf != (_strip >= 0 && Shown && !_reached)) beacon.SetActive(!beacon.ActiveSelf);
        if (_hintLeft > 0)
        {
            _hintLeft -= Time.DeltaTime;
            if (_hintLeft <= 0 && hint != null && hint.ActiveSelf)
            {
                if (hint.GetComponent<Objective>() is { } closes) closes.hide();
                else hint.SetActive(false);
            }
        }
    }

    private void ShowHint(SceneObject popup)
    {
        var closes = popup.GetComponent<Objective>();
        bool again = closes == null || closes.HasStarted;
        // Its last close slid it out to the side.
        popup.Transform.LocalPosition = Vector3.Zero;
        popup.SetActive(true);
        _hintLeft = again ? HintSeconds : 0;
    }

    private bool Shown => requires == null || requires.ActiveInHierarchy;

    private void Count()
    {
        for (int c = 0; c < _standing.Length; c++)
        {
            int s = 0;
            for (int i = c * perStrip, e = i + perStrip; i < e; i++)
            {
                var t = tiles[i];
                if (t.ActiveSelf && t.CompareTag(Plow.WheatTag)) s++;
            }
            _standing[c] = s;
        }
    }

    private bool IsFinished(int c) => _standing[c] <= perStrip * (1 - FinishedShare);

    /// <summary>2: not yet finished; 1: finished with something still standing; 0: clear.</summary>
    private int Need(int c) => !_finished[c] ? 2 : _standing[c] > 0 ? 1 : 0;

    private int BestNeed()
    {
        int best = 0;
        for (int c = 0; c < _standing.Length; c++) best = Math.Max(best, Need(c));
        return best;
    }

    /// <summary>Picks the strip to mark after <paramref name="from"/> (-1: none worked yet, so the one nearest the
    /// vehicle) and stands the beacon at its nearer end.</summary>
    private void Choose(int from)
    {
        int best = BestNeed();
        _strip = -1;
        if (best > 0)
        {
            if (from < 0) _strip = NearestToVehicle(best);
            else
            {
                int wide = -1, near = -1;
                for (int c = 0; c < _standing.Length; c++)
                {
                    if (Need(c) != best) continue;
                    int gap = Math.Abs(c - from);
                    if (gap >= turnAcross && (wide < 0 || gap < Math.Abs(wide - from))) wide = c;
                    if (near < 0 || gap < Math.Abs(near - from)) near = c;
                }
                _strip = wide >= 0 ? wide : near;
            }
        }
        if (beacon == null) return;
        if (_strip < 0) { beacon.SetActive(false); return; }
        var at = vehicle?.Position ?? Vector3.Zero;
        AtStart = Vector3.DistanceSquared(at, starts[_strip].Position) <= Vector3.DistanceSquared(at, ends[_strip].Position);
        var spot = (AtStart ? starts[_strip] : ends[_strip]).Position;
        // A new spot is a new thing to reach; choosing the same one again keeps it taken down.
        if (Vector3.DistanceSquared(spot, beacon.Transform.Position) > 0.01f) _reached = false;
        beacon.Transform.Position = spot;
        beacon.SetActive(Shown && !_reached);
    }

    private int NearestToVehicle(int need)
    {
        var at = vehicle?.Position ?? Vector3.Zero;
        int pick = -1;
        float bestD = float.MaxValue;
        for (int c = 0; c < _standing.Length; c++)
        {
            if (Need(c) != need) continue;
            float d = MathF.Min(Vector3.DistanceSquared(at, starts[c].Position), Vector3.DistanceSquared(at, ends[c].Position));
            if (d < bestD) { bestD = d; pick = c; }
        }
        return pick;
    }
}
