/*
 * Gathers everything a guidance route may follow or must know about into two lists, polylines and
 * flat water shapes, and hands both to one new Ways component. Roads, tracks and river roads come
 * from the map; piece lines, traffic loops and water come from a single pass over the runtime's
 * objects. That pass sees only what exists when it runs, so call Build after the pieces, traffic,
 * hazards and arrows are in the scene.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Missions;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

/// <summary>
/// The level's <see cref="Ways"/>: the map's roads, tracks and river roads (bridges included), the ways pieces
/// add (<see cref="WayLines"/>: a town's streets), every traffic route's lanes, and the water of every hazard that drowns (ponds, rivers), read from the
/// built scene; then every guidance arrow in the scene is given them.
/// </summary>
public static class WaysBuilder
{
    public const string Name = "Ways";

    public static Ways Build(Runtime rt, FarmMap map)
    {
        var lines = new List<IReadOnlyList<Vector3>>();
        foreach (var (from, to) in map.Roads) lines.Add([from, to]);
        foreach (var (from, to) in map.Tracks) lines.Add([from, to]);
        if (map.River is { } river) lines.AddRange(river.Roads);

        var water = new List<Ways.Water>();
        var loops = new List<Transform[]>();
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<WayLines>() is { } more) lines.AddRange(more.lines);
            // Cars driving the same route share one target array, so comparing references adds
            // that loop once; a single point makes no line.
            if (o.GetComponent<TrafficCarController>() is { target.Length: > 1 } car && !loops.Exists(l => ReferenceEquals(l, car.target)))
                loops.Add(car.target);
            if (o.GetComponent<Drowned>() == null) continue;
            var t = o.Transform;
            foreach (var c in o.GetComponents<Collider>())
            {
                var centre = t.TransformPoint(c.Center);
                var scale = t.LossyScale;
                if (c is BoxCollider box)
                {
                    var right = t.Right;
                    var across = Vector2.Normalize(new Vector2(right.X, right.Z));
                    // Water is kept in plan as half extents: a 10 by 6 box at scale 1 gives (5,
                    // 3), with its turn carried by the flattened right axis.
                    water.Add(new Ways.Water(new Vector2(centre.X, centre.Z), new Vector2(box.Size.X * scale.X, box.Size.Z * scale.Z) / 2, across, false));
                }
                else if (c is CapsuleCollider capsule)
                {
                    water.Add(new Ways.Water(new Vector2(centre.X, centre.Z), new Vector2(capsule.Radius * scale.X, 0), Vector2.UnitX, true));
                }
                else if (c is SphereCollider sphere)
                {
                    water.Add(new Ways.Water(new Vector2(centre.X, centre.Z), new Vector2(sphere.Radius * scale.X, 0), Vector2.UnitX, true));
                }
            }
        }
        foreach (var loop in loops)
        {
            // One extra slot repeats the first point, so four waypoints give five points and the
            // stretch from last back to first is covered.
            var points = new Vector3[loop.Length + 1];
            for (int i = 0; i < loop.Length; i++) points[i] = loop[i].Position;
            points[^1] = points[0];
            lines.Add(points);
        }

        var ways = rt.CreateObject(Name).AddComponent<Ways>();
        ways.Build(lines, water);
        foreach (var o in rt.Objects)
            foreach (var arrow in o.GetComponents<ArrowLook>())
                arrow.ways = ways;
        return ways;
    }
}
