using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>Closes the popup it sits on, the way it closes itself, if it is still up.</summary>
public sealed class PopupDone : Component
{
    public void close()
    {
        if (!SceneObject.ActiveSelf) return;
        if (GetComponent<Objective>() is { } closes) closes.hide();
        else SceneObject.SetActive(false);
    }
}
