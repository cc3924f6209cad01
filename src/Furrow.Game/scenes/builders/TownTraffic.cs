using Furrow.Engine.Core;

namespace Furrow.Game.Scenes.Builders;

/// <summary>Puts traffic on a town's routes.</summary>
public static class TownTraffic
{
    /// <summary>
    /// <paramref name="count"/> traffic vehicles spread over the town's routes by their lengths (every route
    /// gets one before any gets a second), each evenly spaced along its route and standing on a waypoint.
    /// The first vehicle on a route that takes trucks is the truck; the rest are cars in turn, each its own colour.
    /// </summary>
    public static List<TrafficCarParts> Spawn(Runtime rt, TownParts town, int count, TrafficArt? art = null)
    {
        art ??= new TrafficArt();
        var loops = town.Loops;
        var perLoop = new int[loops.Count];
        float total = 0;
        foreach (var l in loops) total += l.Length;
        for (int given = 0; given < count; given++)
        {
            // The route whose cars would otherwise stand furthest apart gets the next one.
            int best = 0;
            float gap = -1;
            for (int i = 0; i < loops.Count; i++)
            {
                float g = loops[i].Length / (perLoop[i] + 1);
                if (g > gap) { gap = g; best = i; }
            }
            perLoop[best]++;
        }

        var parent = rt.CreateObject("Traffic").Transform;
        var cars = new List<TrafficCarParts>(count);
        TrafficVehicleSpec[] kinds = [VehicleCatalogue.Saloon, VehicleCatalogue.Hatchback, VehicleCatalogue.Van, VehicleCatalogue.Saloon, VehicleCatalogue.Hatchback];
        int paint = 0, kind = 0;
        for (int li = 0; li < loops.Count; li++)
        {
            var loop = loops[li];
            for (int k = 0; k < perLoop[li]; k++)
            {
                float at = loop.Length * (k + 0.15f + 0.37f * li) / perLoop[li] % loop.Length;
                int start = Nearest(loop, at);
                var type = k == 0 && loop.TakesTrucks ? VehicleCatalogue.Truck : kinds[kind++ % kinds.Length];
                var car = TrafficCarBuilder.Build(rt, art, type, TrafficArt.Paints[paint++ % TrafficArt.Paints.Length], loop.Waypoints, start,
                    loop.Signal, parent, $"TrafficCar {cars.Count + 1}");
                car.Controller.speedLimit = loop.SpeedLimit;
                cars.Add(car);
            }
        }
        return cars;
    }

    private static int Nearest(TrafficLoop loop, float distance)
    {
        int best = 0;
        float err = float.MaxValue;
        for (int i = 0; i < loop.Distance.Length; i++)
        {
            float e = MathF.Abs(loop.Distance[i] - distance);
            if (e < err) { err = e; best = i; }
        }
        return best;
    }
}
