using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Game.Traffic;

namespace Furrow.Game.Scenes.Builders;

/// <summary>The marker traffic queues behind (see <see cref="PlayerQueue"/>), put behind a player's vehicle or trolley.</summary>
public static class QueueMarkers
{
    /// <summary>A marker <paramref name="rear"/> metres along the local Z of <paramref name="root"/> (its rear end,
    /// negative), as wide as a lane, watched by a <see cref="PlayerQueue"/> on <paramref name="body"/>.</summary>
    public static PlayerQueue Add(Runtime rt, SceneObject root, RigidBody body, float rear)
    {
        var marker = rt.CreateObject("PlayerQueueMarker", root.Transform);
        marker.Tag = "InnerCollider";
        marker.Transform.LocalPosition = new Vector3(0, 1.2f, rear - 0.6f);
        var box = marker.AddComponent<BoxCollider>();
        // Wider than a car's, so a vehicle standing a little off the lane's middle still meets the follower's ray.
        box.Size = new Vector3(2.6f, 2.0f, 0.6f);
        box.IsTrigger = true;
        marker.SetActive(false);
        var queue = root.AddComponent<PlayerQueue>();
        queue.body = body;
        queue.marker = marker;
        return queue;
    }
}
