using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// A timed level in play pauses when the window loses the focus, exactly as the pause button does, so the clock
/// does not run on behind another window. Free drive, the banner, a paused or ended level are left alone, and a
/// setting ("furrow.pause-on-focus-loss" = 0) turns it off.
/// </summary>
public sealed class FocusPause : Component
{
    public SceneObject? pauseButton;
    private bool _had = true;

    protected override void Update()
    {
        bool has = App.HasFocus;
        bool lost = _had && !has;
        _had = has;
        if (!lost || pauseButton == null || !pauseButton.ActiveInHierarchy) return;
        if (GameController.IsGameOver || GameController.IsGamePaused || !GameController.showSteering) return;
        if (Store.GetInt(ProgressKeys.PauseOnFocusLoss, 1) == 0) return;
        Runtime.Ui.PressNow(pauseButton);
    }
}
