using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>Turns the HUD's progress readout from the way to a place over to the share of a field done, once
/// <see cref="up"/> is up (the harvester on the tractor): until then the field is not the job in hand.</summary>
public sealed class ShareOnceUp : Component
{
    public SceneObject? up;
    public MissionProgress? progress;
    public SceneObject[] crop = [];

    protected override void LateUpdate()
    {
        if (up == null || progress == null || !up.ActiveInHierarchy) return;
        progress.ShowFieldShare(crop);
        Enabled = false;
    }
}
