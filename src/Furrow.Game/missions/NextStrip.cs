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
/// The next strip is the one exactly <see cref="turnAcross"/> strips over from the one just finished, where a
/// full-lock U-turn over the headland lands; the strip alongside would need a three-point turn. When neither strip
/// that far over is left it is one further over (a wider loop), the end of a run of strips that far apart before
/// the middle of one, so the turns after it are full-lock ones again. The beacon stands at the end of it that the
/// tractor is nearer when the choice is made, which is the end it has just come out at. Once the vehicle has
/// reached it the beacon is taken down until another spot is chosen. A pass that comes out at the strip's far end
/// without finishing it moves the beacon on all the same: the way back down the same strip is a turn on the spot.
/// </para>
/// <para>
/// Once every strip is finished, what is left standing is gathered into patches (tiles that touch, corners too);
/// the beacon and the guidance arrow go to the patch nearest the vehicle, chosen afresh each time a tile goes, and
/// the progress readout says how many patches are left. Reads tags and active flags only; the working is the
/// plough's or the head's.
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
    /// <summary>When set, the guidance arrow turns to the beacon as soon as it first stands up, or behind a harvester
    /// once the header works (the field itself is no place to drive to: its middle is the middle of a strip), and
    /// once the beacon is reached to the strip's far end.</summary>
    public ArrowLook? arrow;
    /// <summary>When set, its caption says how many patches are left once the strips are done.</summary>
    public MissionProgress? progress;
    /// <summary>Shown once, when the strips are done and patches are left.</summary>
    public SceneObject? patchHint;
    /// <summary>Where the arrow leads while patches are left: just past the nearest one along the strips, so a vehicle
    /// that drives there takes the implement behind it right across the patch.</summary>
    public Transform? through;
    /// <summary>How far past a patch's far edge <see cref="through"/> stands: the plough trails some 3 m behind the
    /// tractor's middle.</summary>
    public const float PastPatch = 6f;

    /// <summary>The share of a strip done that counts it finished.</summary>
    public const float FinishedShare = 0.85f;
    public const float HintSeconds = 2.5f;
    /// <summary>How near (across the ground) the vehicle comes to the beacon to have reached it: from there on the
    /// post would stand between the chase camera and the vehicle, so it is taken down until the next strip.</summary>
    public const float ReachedWithin = 6f;
    /// <summary>How near counts as reached: <see cref="ReachedWithin"/>, but never as far as the next strip's line, so
    /// a tractor lined up one strip over does not take the post down as if it were on the strip.</summary>
    private float ReachRadius => starts.Length > 1 ? MathF.Min(ReachedWithin, 0.55f * Vector3.Distance(starts[0].Position, starts[1].Position)) : ReachedWithin;

    private int[] _standing = [];
    private bool[] _finished = [];
    // Strips a pass went down end to end without finishing: not offered again; their leftovers are patches.
    private bool[] _passed = [];
    private int _strip = -1, _last = -1;
    private float _hintLeft;
    private SceneObject? _hintUp;
    private bool _led;
    private bool _reached;
    // The patches: each standing tile's patch (-1: none), a stack for the flood fill, and per patch its size and the
    // sum of its tiles' positions. Sized once; gathered again only when a tile has gone.
    private int[] _patchOf = [], _fill = [], _patchSize = [];
    private Vector3[] _patchSum = [];
    private int _patches, _standingTotal = -1, _patch = -1;
    private bool _patchHintShown;
    private int _throughSign = 1;

    /// <summary>The strip (0 = the field's -X edge) the beacon marks, or -1 once nothing is left.</summary>
    public int Strip => _strip;
    /// <summary>Whether the beacon stands at the strip's start end (else its far end).</summary>
    public bool AtStart { get; private set; }
    /// <summary>How many patches are left once every strip is finished (0 before then and once the field is clear).</summary>
    public int Patches => _patch >= 0 ? _patches : 0;
    /// <summary>How near the vehicle comes to a patch's post to take it down: it stands in the crop, so only the
    /// vehicle on top of it hides it.</summary>
    public const float PatchReachedWithin = 2.5f;

    protected override void Start()
    {
        int n = perStrip > 0 ? tiles.Length / perStrip : 0;
        _standing = new int[n];
        _finished = new bool[n];
        _passed = new bool[n];
        _patchOf = new int[tiles.Length];
        _fill = new int[tiles.Length];
        _patchSize = new int[tiles.Length];
        _patchSum = new Vector3[tiles.Length];
        if (hint != null) hint.SetActive(false);
        if (patchHint != null) patchHint.SetActive(false);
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
        // Behind a harvester the arrow first leads to the field, as the attachment set it, and turns to the beacon once
        // the header works.
        if (!_led && arrow != null && beacon != null && _strip >= 0 && Shown && (requires == null || Entery.harvesting))
        {
            _led = true;
            arrow.target = beacon.Transform;
        }
        if (justFinished >= 0)
        {
            _last = justFinished;
            Choose(_last);
            if (_strip >= 0 && hint != null && Shown) ShowHint(hint);
            if (_strip >= 0 && arrow != null && beacon != null) arrow.target = beacon.Transform;
        }
        else if (_strip >= 0 && (Need(_strip) == 0 || Need(_strip) < BestNeed())) Choose(_last);
        else if (_patch >= 0 && StandingTotal() != _standingTotal) Choose(_last);

        if (_patch >= 0)
        {
            if (beacon != null && vehicle != null)
            {
                var d = vehicle.Position - beacon.Transform.Position;
                bool on = d.X * d.X + d.Z * d.Z < PatchReachedWithin * PatchReachedWithin;
                if (beacon.ActiveSelf != (Shown && !on)) beacon.SetActive(!beacon.ActiveSelf);
            }
            // Through and out the other side with the patch still standing (the pass missed it): back through it.
            if (through != null && vehicle != null)
            {
                var d = vehicle.Position - through.Position;
                if (d.X * d.X + d.Z * d.Z < PatchReachedWithin * PatchReachedWithin) AimThrough(-_throughSign);
            }
        }
        else if (!_reached && _strip >= 0 && beacon != null && vehicle != null)
        {
            var d = vehicle.Position - beacon.Transform.Position;
            _reached = d.X * d.X + d.Z * d.Z < ReachRadius * ReachRadius;
            // Pointing at the post it stands on would point at the vehicle: lead on down the strip instead.
            if (_reached && arrow != null && arrow.target == beacon.Transform) arrow.target = AtStart ? ends[_strip] : starts[_strip];
        }
        else if (_reached && _strip >= 0 && beacon != null && vehicle != null)
        {
            // Out at the far end with the strip still not finished (the pass wandered off its line): going back down
            // it would take a turn on the spot, so it counts as passed and the turn goes on to the next strip as
            // usual; what it left standing is gathered up with the patches at the end.
            var far = (AtStart ? ends[_strip] : starts[_strip]).Position;
            var d = vehicle.Position - far;
            if (d.X * d.X + d.Z * d.Z < ReachRadius * ReachRadius)
            {
                _passed[_strip] = true;
                _finished[_strip] = true;
                _last = _strip;
                Choose(_last);
                if (_strip >= 0 && hint != null && Shown) ShowHint(hint);
                if (_strip >= 0 && arrow != null && beacon != null) arrow.target = beacon.Transform;
            }
        }
        if (_patch < 0 && beacon != null && beacon.ActiveSelf != (_strip >= 0 && Shown && !_reached)) beacon.SetActive(!beacon.ActiveSelf);
        if (_hintLeft > 0)
        {
            _hintLeft -= Time.DeltaTime;
            if (_hintLeft <= 0 && _hintUp != null && _hintUp.ActiveSelf)
            {
                if (_hintUp.GetComponent<Objective>() is { } closes) closes.hide();
                else _hintUp.SetActive(false);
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
        _hintUp = popup;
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

    private bool IsFinished(int c) => _passed[c] || _standing[c] <= perStrip * (1 - FinishedShare);

    /// <summary>2: not yet finished; 1: finished with something still standing; 0: clear.</summary>
    private int Need(int c) => !_finished[c] ? 2 : _standing[c] > 0 ? 1 : 0;

    private int BestNeed()
    {
        int best = 0;
        for (int c = 0; c < _standing.Length; c++) best = Math.Max(best, Need(c));
        return best;
    }

    /// <summary>Picks the strip to mark after <paramref name="from"/> (-1: none worked yet, so the one nearest the
    /// vehicle) and stands the beacon at its nearer end; once every strip is finished, the patch nearest the vehicle.</summary>
    private void Choose(int from)
    {
        int best = BestNeed();
        _strip = -1;
        if (best == 1) { ChoosePatch(); return; }
        LeavePatches();
        if (best > 0)
        {
            if (from < 0) _strip = NearestToVehicle(best);
            else
            {
                int exact = -1, wide = -1, wideOpen = int.MaxValue, near = -1;
                for (int c = 0; c < _standing.Length; c++)
                {
                    if (Need(c) != best) continue;
                    int gap = Math.Abs(c - from);
                    int open = OpenAcross(c, best);
                    if (gap == turnAcross && (exact < 0 || open < OpenAcross(exact, best))) exact = c;
                    else if (gap > turnAcross && (open < wideOpen || (open == wideOpen && gap < Math.Abs(wide - from)))) { wide = c; wideOpen = open; }
                    if (near < 0 || gap < Math.Abs(near - from)) near = c;
                }
                _strip = exact >= 0 ? exact : wide >= 0 ? wide : near;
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

    /// <summary>How many strips exactly a U-turn away from <paramref name="c"/> still want the same work.</summary>
    private int OpenAcross(int c, int need)
    {
        int open = 0;
        if (c - turnAcross >= 0 && Need(c - turnAcross) == need) open++;
        if (c + turnAcross < _standing.Length && Need(c + turnAcross) == need) open++;
        return open;
    }

    private int StandingTotal()
    {
        int s = 0;
        foreach (int n in _standing) s += n;
        return s;
    }

    private void LeavePatches()
    {
        if (_patch < 0) return;
        _patch = -1;
        _standingTotal = -1;
        progress?.CaptionShare(null);
    }

    /// <summary>Gathers what is left into patches and stands the beacon in the one nearest the vehicle.</summary>
    private void ChoosePatch()
    {
        _standingTotal = StandingTotal();
        int rows = perStrip;
        Array.Fill(_patchOf, -1);
        _patches = 0;
        var at = vehicle?.Position ?? Vector3.Zero;
        int nearest = -1;
        float nearestD = float.MaxValue;
        for (int i = 0; i < tiles.Length; i++)
        {
            if (_patchOf[i] >= 0 || !IsStanding(i)) continue;
            int p = _patches++;
            _patchSize[p] = 0;
            _patchSum[p] = Vector3.Zero;
            int top = 0;
            _fill[top++] = i;
            _patchOf[i] = p;
            while (top > 0)
            {
                int t = _fill[--top];
                var pos = tiles[t].Transform.Position;
                _patchSize[p]++;
                _patchSum[p] += pos;
                float d = Vector3.DistanceSquared(at, pos);
                if (d < nearestD) { nearestD = d; nearest = p; }
                int c = t / rows, r = t % rows;
                for (int dc = -1; dc <= 1; dc++)
                    for (int dr = -1; dr <= 1; dr++)
                    {
                        int nc = c + dc, nr = r + dr;
                        if (nc < 0 || nr < 0 || nc >= _standing.Length || nr >= rows) continue;
                        int k = nc * rows + nr;
                        if (_patchOf[k] >= 0 || !IsStanding(k)) continue;
                        _patchOf[k] = p;
                        _fill[top++] = k;
                    }
            }
        }
        bool first = _patch < 0;
        _patch = nearest;
        if (progress != null) progress.CaptionShare(_patches == 1 ? "1 PATCH LEFT" : _patches.ToString(System.Globalization.CultureInfo.InvariantCulture) + " PATCHES LEFT");
        if (beacon == null || nearest < 0) return;
        var centre = _patchSum[nearest] / _patchSize[nearest];
        beacon.Transform.Position = new Vector3(centre.X, beacon.Transform.Position.Y, centre.Z);
        beacon.SetActive(Shown);
        // The vehicle is to go on through the patch along the strips, the way it comes at it.
        var along = Along();
        float side = Vector3.Dot(centre - at, along);
        if (MathF.Abs(side) < 1f && vehicle != null) side = Vector3.Dot(vehicle.Forward, along);
        AimThrough(side >= 0 ? 1 : -1);
        if (arrow != null) arrow.target = through ?? beacon.Transform;
        if (first && Shown && patchHint != null && !_patchHintShown)
        {
            _patchHintShown = true;
            if (hint != null && hint.ActiveSelf) hint.SetActive(false);
            ShowHint(patchHint);
        }
    }

    private bool IsStanding(int i) => tiles[i].ActiveSelf && tiles[i].CompareTag(Plow.WheatTag);

    /// <summary>The strips' direction, from their start ends to their far ends.</summary>
    private Vector3 Along()
    {
        var d = ends[0].Position - starts[0].Position;
        d.Y = 0;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Stands <see cref="through"/> past the chosen patch's far edge on the <paramref name="sign"/> side along
    /// the strips, far enough for the implement behind the tractor to have crossed it.</summary>
    private void AimThrough(int sign)
    {
        if (through == null || beacon == null) return;
        var along = Along() * sign;
        var centre = beacon.Transform.Position;
        float reach = 0;
        for (int i = 0; i < tiles.Length; i++)
            if (_patchOf[i] == _patch) reach = MathF.Max(reach, Vector3.Dot(tiles[i].Transform.Position - centre, along));
        var spot = centre + along * (reach + PastPatch);
        through.Position = new Vector3(spot.X, centre.Y, spot.Z);
        _throughSign = sign;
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
