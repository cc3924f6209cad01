using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Missions;

/// <summary>
/// Drivable ways a map piece adds to the map's own roads and tracks (a town's streets), as polylines in world
/// space: guidance leads along them (see <see cref="Ways"/>).
/// </summary>
public sealed class WayLines : Component
{
    public Vector3[][] lines = [];
}
