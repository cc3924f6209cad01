using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;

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
        var camera = Scenes.Find("Main Camera")!;
        // Water and traffic both end the level with id 3; the controller is told first that this one is the
        // water, so its result says so. Delivery is synchronous, so the word holds for this message alone.
        var controller = camera.GetComponent<GameController>();
        if (controller != null) controller.lostInWater = true;
        try { camera.SendMessage("GameOverMessage", 3); }
        finally { if (controller != null) controller.lostInWater = false; }
    }
}
