using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

/// <summary>One closed traffic route of the town: its waypoints in driving order and the lamp its cars obey.</summary>
public sealed class TrafficLoop
{
    public required string Name { get; init; }
    public required Transform[] Waypoints { get; init; }
    public required Image Signal { get; init; }
    /// <summary>Length of the closed route, metres.</summary>
    public required float Length { get; init; }
    /// <summary>Distance along the route of each waypoint from waypoint 0, metres.</summary>
    public required float[] Distance { get; init; }
    /// <summary>Whether a truck fits this route's corners.</summary>
    public bool TakesTrucks { get; init; }
    /// <summary>The speed every vehicle on the route keeps, so none catches up with the one in front.</summary>
    public float SpeedLimit { get; init; } = 8f;
}

// The town's traffic routes: one closed loop a street, in the right-hand lane.
public static partial class Town
{
    // ---- traffic routes ----

    /// <summary>
    /// A closed route up one street and back: along the right-hand lane from <paramref name="from"/> to
    /// <paramref name="to"/>, round the turning circle there (turning left, radius <see cref="TurnRadius"/>),
    /// back along the other lane and round the circle at the start.
    /// </summary>
    private static TrafficLoop Loop(Runtime rt, Transform parent, string name, Vector3 from, Vector3 to, Image signal, bool trucks, float speed)
    {
        var group = Props.Group(rt, name, parent, Vector3.Zero);
        var points = new List<Vector3>();
        void Leg(Vector3 a, Vector3 b)
        {
            var d = Vector3.Normalize(b - a);
            var right = new Vector3(d.Z, 0, -d.X);
            float len = Vector3.Distance(a, b);
            float s0 = TurnPad + 2, s1 = len - TurnPad - 2;
            int n = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / 20f));
            for (int i = 0; i <= n; i++) points.Add(a + d * (s0 + (s1 - s0) * i / n) + right * Lane);
            // The turning circle round the far end: from the right side, over the end, back on the left.
            for (int k = 0; k <= 8; k++)
            {
                float psi = (-30f + k * 30f) * MathF.PI / 180f;
                points.Add(b + d * (TurnRadius * MathF.Sin(psi)) + right * (TurnRadius * MathF.Cos(psi)));
            }
        }
        Leg(from, to);
        Leg(to, from);
        var waypoints = new Transform[points.Count];
        var distance = new float[points.Count];
        float total = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var o = rt.CreateObject($"{name} {i}", group.Transform);
            o.Transform.LocalPosition = points[i];
            waypoints[i] = o.Transform;
            distance[i] = total;
            total += Vector3.Distance(points[i], points[(i + 1) % points.Count]);
        }
        return new TrafficLoop { Name = name, Waypoints = waypoints, Signal = signal, Length = total, Distance = distance, TakesTrucks = trucks, SpeedLimit = speed };
    }
}
