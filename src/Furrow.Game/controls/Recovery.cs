using Furrow.Engine.Core;
using Furrow.Game.Level;

namespace Furrow.Game.Controls;

/// <summary>
/// The pause dialog's recover button, for a vehicle stuck against a tree or a fence or rolled over: the vehicle
/// being driven gets the reset its input adapter carries out for the Return key, and the level resumes so the reset
/// happens at once. The reset puts it on a safe line: the last place on its trail where it stood level on level
/// ground, facing where the guidance leads (the level builder gives every vehicle that direction), so it does
/// not roll off the same ramp edge again. On foot there is nothing to recover and the button only resumes.
/// </summary>
public sealed class Recovery : Component
{
    public GameController? controller;

    public void recover()
    {
        controller?.ResumeGame();
        Runtime.PlayerControls?.DrivenVehicle?.GetComponent<VehicleStandardInput>()?.RequestReset();
    }
}
