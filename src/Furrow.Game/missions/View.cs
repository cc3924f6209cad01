using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Missions;

/// <summary>
/// A camera zone: while something is inside, the follow camera looks at <see cref="tempTarget"/>; when something
/// leaves, back at <see cref="target"/>. Any collider counts, and the first one out switches back even if
/// another is still inside.
/// </summary>
public sealed class View : Component
{
    private SceneObject? mainCam;
    public SceneObject? target;
    public SceneObject? tempTarget;

    protected override void Start() => mainCam = Scenes.Find("Main Camera");

    protected override void OnTriggerEnter(Collider other) => Follow.Target = tempTarget!.Transform;

    protected override void OnTriggerExit(Collider other) => Follow.Target = target!.Transform;

    private FollowCamera Follow => mainCam!.GetComponent<FollowCamera>()!;
}
