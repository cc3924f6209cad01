using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Missions;

/// <summary>
/// The ways a vehicle can go on a map (its roads, tracks, bridges and town lanes) as a graph of points, and the
/// water on it. Guidance asks it for the point to show on the way to a goal: the goal itself while the straight
/// line there is open ground, otherwise the next point along the shortest way over the graph, so a player is led
/// round a pond or over the bridge instead of straight into the river or through a barn. Plans are made from
/// arrays kept between calls: nothing is allocated once the graph is built.
/// </summary>
public sealed class Ways : Component
{
    /// <summary>A stretch of water, seen from above: a circle (<see cref="Half"/>.Y 0) or a turned rectangle.</summary>
    public readonly record struct Water(Vector2 Centre, Vector2 Half, Vector2 Across, bool Round);

    private Vector2[] _nodes = [];
    private int[] _edgeStart = [];     // adjacency, CSR: node i's neighbours are _edgeTo[_edgeStart[i] .. _edgeStart[i + 1])
    private int[] _edgeTo = [];
    private Water[] _water = [];
    private float[] _dist = [];
    private int[] _from = [];
    private bool[] _done = [];
    private int[] _path = [];
    private readonly int[] _near = new int[NearCount];

    /// <summary>How far a straight line keeps from water, metres: a wheel on the rim of a pond is in it.</summary>
    public float waterMargin = 4f;
    /// <summary>Height over the ground of the line that buildings block, metres: over fences and bales.</summary>
    public float sightHeight = 1.7f;
    /// <summary>A building this close to the goal is the goal's own (a barn to reach), not in the way.</summary>
    public float goalRoom = 10f;

    private const int NearCount = 6;
    private const float LinkReach = 9f;
    private const float Step = 12f;
    private const float Passed = 3f;

    /// <summary>The graph's points (for tests and tools).</summary>
    public IReadOnlyList<Vector2> Nodes => _nodes;

    /// <summary>
    /// Builds the graph: each way a polyline (subdivided every few metres), points of different ways that come
    /// within a few metres of each other joined (junctions, a track meeting a road), but never across water.
    /// </summary>
    public void Build(IEnumerable<IReadOnlyList<Vector3>> ways, IEnumerable<Water> water)
    {
        _water = water.ToArray();
        var nodes = new List<Vector2>();
        var way = new List<int>();
        var edges = new HashSet<(int, int)>();
        int wayIndex = 0;
        foreach (var line in ways)
        {
            int prev = -1;
            for (int i = 0; i < line.Count; i++)
            {
                var p = Flat(line[i]);
                if (i > 0)
                {
                    var a = Flat(line[i - 1]);
                    int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, p) / Step));
                    for (int k = 1; k <= n; k++)
                    {
                        int id = Add(nodes, way, Vector2.Lerp(a, p, k / (float)n), wayIndex);
                        if (prev >= 0 && prev != id) edges.Add(Ordered(prev, id));
                        prev = id;
                    }
                }
                else
                {
                    prev = Add(nodes, way, p, wayIndex);
                }
            }
            wayIndex++;
        }
        // Junctions: a point of one way near a point of another.
        for (int i = 0; i < nodes.Count; i++)
            for (int j = i + 1; j < nodes.Count; j++)
                if (way[i] != way[j] && Vector2.DistanceSquared(nodes[i], nodes[j]) < LinkReach * LinkReach && !CrossesWater(nodes[i], nodes[j], 0f))
                    edges.Add((i, j));

        _nodes = nodes.ToArray();
        // A set's order follows the pairs' hash codes, which differ from one process to the next: sorted, every
        // run builds the same neighbour lists, so the shortest way (and where the arrow points) breaks its ties
        // the same way every time.
        var links = new List<(int, int)>(edges);
        links.Sort();
        var count = new int[_nodes.Length + 1];
        foreach (var (a, b) in links) { count[a + 1]++; count[b + 1]++; }
        for (int i = 0; i < _nodes.Length; i++) count[i + 1] += count[i];
        _edgeStart = count;
        _edgeTo = new int[links.Count * 2];
        var fill = (int[])count.Clone();
        foreach (var (a, b) in links) { _edgeTo[fill[a]++] = b; _edgeTo[fill[b]++] = a; }
        _dist = new float[_nodes.Length];
        _from = new int[_nodes.Length];
        _done = new bool[_nodes.Length];
        _path = new int[_nodes.Length];
    }

    private static (int, int) Ordered(int a, int b) => a < b ? (a, b) : (b, a);

    // Points of one way closer than a metre are one point (a polyline's shared corners, roads that meet end to end).
    private static int Add(List<Vector2> nodes, List<int> way, Vector2 p, int wayIndex)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (Vector2.DistanceSquared(nodes[i], p) < 1f) return i;
        nodes.Add(p);
        way.Add(wayIndex);
        return nodes.Count - 1;
    }

    /// <summary>
    /// The point guidance shows from <paramref name="from"/> on the way to <paramref name="goal"/>: the goal when
    /// the straight line is clear of water and buildings, otherwise the furthest point of the shortest way over
    /// the graph that is in clear sight, at the goal's height.
    /// </summary>
    public Vector3 Next(Vector3 from, Vector3 goal)
    {
        if (_nodes.Length == 0 || Clear(from, goal)) return goal;
        int len = ShortestWay(from, goal);
        if (len == 0) return goal;
        // Look down the way as far as the line stays clear, so the arrow points along the road, not at the point
        // just passed.
        var here = Flat(from);
        int first = 0;
        // A point the player stands on is passed: the way goes on from the next (along its edge, which is a road
        // even where it crosses water: a bridge).
        while (first + 1 < len && Vector2.DistanceSquared(here, _nodes[_path[first]]) < Passed * Passed) first++;
        int best = _path[first];
        for (int k = first + 1; k < len && k < first + 4; k++)
        {
            if (!Clear(from, At(_path[k], goal.Y))) break;
            best = _path[k];
        }
        if (Vector2.DistanceSquared(here, _nodes[best]) < Passed * Passed) return goal;
        return At(best, goal.Y);
    }

    private Vector3 At(int node, float y) => new(_nodes[node].X, y, _nodes[node].Y);

    /// <summary>Dijkstra from the points in clear sight of <paramref name="from"/> to those in clear sight of the
    /// goal; leaves the way in <see cref="_path"/> (from the start end) and returns its length in points.</summary>
    private int ShortestWay(Vector3 from, Vector3 goal)
    {
        int n = _nodes.Length;
        for (int i = 0; i < n; i++) { _dist[i] = float.MaxValue; _from[i] = -1; _done[i] = false; }
        var a = Flat(from);
        int sources = Nearest(a);
        bool any = false;
        for (int k = 0; k < sources; k++)
        {
            int s = _near[k];
            // A point of the way the player is on is reached along it (over a bridge too); others only in clear sight.
            if (Vector2.DistanceSquared(a, _nodes[s]) > Step * Step && !Clear(from, At(s, from.Y))) continue;
            _dist[s] = Vector2.Distance(a, _nodes[s]);
            any = true;
        }
        if (!any) _dist[_near[0]] = Vector2.Distance(a, _nodes[_near[0]]);

        // The points that see the goal end the way; the nearest one stands in if none does.
        var g = Flat(goal);
        int ends = Nearest(g);
        Span<int> end = stackalloc int[NearCount];
        Span<float> endCost = stackalloc float[NearCount];
        int endCount = 0;
        for (int k = 0; k < ends; k++)
        {
            int e = _near[k];
            if (!Clear(At(e, goal.Y), goal)) continue;
            end[endCount] = e;
            endCost[endCount++] = Vector2.Distance(_nodes[e], g);
        }
        if (endCount == 0 && ends > 0) { end[0] = _near[0]; endCost[0] = Vector2.Distance(_nodes[_near[0]], g); endCount = 1; }

        for (int round = 0; round < n; round++)
        {
            int u = -1;
            float best = float.MaxValue;
            for (int i = 0; i < n; i++)
                if (!_done[i] && _dist[i] < best) { best = _dist[i]; u = i; }
            if (u < 0) break;
            _done[u] = true;
            for (int e = _edgeStart[u]; e < _edgeStart[u + 1]; e++)
            {
                int v = _edgeTo[e];
                float d = best + Vector2.Distance(_nodes[u], _nodes[v]);
                if (d < _dist[v]) { _dist[v] = d; _from[v] = u; }
            }
        }

        int last = -1;
        float total = float.MaxValue;
        for (int k = 0; k < endCount; k++)
        {
            int e = end[k];
            if (_dist[e] == float.MaxValue) continue;
            float t = _dist[e] + endCost[k];
            if (t < total) { total = t; last = e; }
        }
        if (last < 0) return 0;
        int len = 0;
        for (int v = last; v >= 0 && len < n; v = _from[v]) _path[len++] = v;
        Array.Reverse(_path, 0, len);
        return len;
    }

    /// <summary>The graph's points nearest <paramref name="p"/>, nearest first, into <see cref="_near"/>.</summary>
    private int Nearest(Vector2 p)
    {
        int count = 0;
        Span<float> d = stackalloc float[NearCount];
        for (int i = 0; i < _nodes.Length; i++)
        {
            float di = Vector2.DistanceSquared(p, _nodes[i]);
            if (count == NearCount && di >= d[count - 1]) continue;
            int at = count < NearCount ? count++ : count - 1;
            while (at > 0 && d[at - 1] > di) { d[at] = d[at - 1]; _near[at] = _near[at - 1]; at--; }
            d[at] = di;
            _near[at] = i;
        }
        return count;
    }

    /// <summary>Whether the straight line from <paramref name="a"/> to <paramref name="b"/> keeps clear of water
    /// and runs past no building (solid scenery at <see cref="sightHeight"/>).</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        if (CrossesWater(Flat(a), Flat(b), waterMargin)) return false;
        var from = a + new Vector3(0, sightHeight, 0);
        var to = b + new Vector3(0, sightHeight, 0);
        var line = to - from;
        float length = line.Length();
        if (length < 0.5f) return true;
        var dir = line / length;
        var goal = new Vector2(b.X, b.Z);
        float at = 0f;
        for (int i = 0; i < 8 && at < length; i++)
        {
            if (!Runtime.Physics.Raycast(from + dir * at, dir, length - at, out var hit, hitTriggers: false)) return true;
            // Moving things (traffic, the player's own vehicle and trolley) and the goal's own building are not in
            // the way; anything else is, a hill of the ground too.
            bool mine = Vector2.DistanceSquared(new Vector2(hit.Point.X, hit.Point.Z), goal) < goalRoom * goalRoom;
            if (hit.Collider.AttachedRigidBody == null && !mine) return false;
            at += hit.Distance + 0.1f;
        }
        return false;
    }

    private bool CrossesWater(Vector2 a, Vector2 b, float margin)
    {
        foreach (var w in _water)
        {
            if (w.Round)
            {
                if (DistanceToSegment(w.Centre, a, b) < w.Half.X + margin) return true;
                continue;
            }
            // In the rectangle's own frame: does the segment meet the rectangle grown by the margin?
            var along = new Vector2(-w.Across.Y, w.Across.X);
            Vector2 Local(Vector2 p) => new(Vector2.Dot(p - w.Centre, w.Across), Vector2.Dot(p - w.Centre, along));
            if (SegmentMeetsBox(Local(a), Local(b), w.Half + new Vector2(margin))) return true;
        }
        return false;
    }

    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, Vector2 half)
    {
        // Slab clipping of the segment against the box.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (p < -h || p > h) return false;
                continue;
            }
            float u0 = (-h - p) / v, u1 = (h - p) / v;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
