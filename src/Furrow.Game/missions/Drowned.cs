using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Missions;

/// <summary>
/// Deep water. Anything that goes in stops the follow camera where it is, and 2 s of game time later the
/// level is lost as crashed (id 3). Every entry schedules its own message.
/// </summary>
public sealed class Drowned : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var follow = Scenes.Find("Main Camera")?.GetComponent<FollowCamera>();
        if (follow != null) follow.Enabled = false;
        Invoke(nameof(sendMessageNow), 2f);
    }

    public void sendMessageNow()
    {
        Delivering = true;
        try { Scenes.Find("Main Camera")!.SendMessage("GameOverMessage", 3); }
        finally { Delivering = false; }
    }

    /// <summary>True only while a water volume's crash message is being delivered (delivery is synchronous), so
    /// the level controller can tell a vehicle lost in the water from one hit by traffic.</summary>
    internal static bool Delivering { get; private set; }
}
