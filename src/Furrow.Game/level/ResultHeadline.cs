using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

/// <summary>
/// The result dialog's words: why the level ended, in its headline and the line under it, with the water's own
/// picture; the empty star slots only over a won level. It sits on the always-active HUD. The dialog's opening calls <see cref="StartStars"/>,
/// which starts the star sequence only when the level was won.
/// </summary>
public sealed class ResultHeadline : Component
{
    public GameController? controller;
    public TextLabel? headline;
    public TextLabel? reason;
    public Image? picture;
    public Sprite? waterPicture;
    /// <summary>The star slots, shown for a win only.</summary>
    public SceneObject? stars;
    private LevelOutcome _shown = LevelOutcome.Playing;

    public const string Complete = "LEVEL COMPLETE";
    public const string TimeUp = "TIME UP";
    public const string Crashed = "CRASHED";
    public const string InTheWater = "IN THE WATER";

    public static string HeadlineOf(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Complete => Complete,
        LevelOutcome.TimeUp => TimeUp,
        LevelOutcome.Crashed => Crashed,
        LevelOutcome.InTheWater => InTheWater,
        _ => "",
    };

    public static string ReasonOf(LevelOutcome outcome) => outcome switch
    {
        // A won level shows its stars there instead.
        LevelOutcome.Complete => "",
        LevelOutcome.TimeUp => "The clock ran out before the job was done. Try again!",
        LevelOutcome.Crashed => "A car hit your vehicle. Keep clear of the traffic!",
        LevelOutcome.InTheWater => "Your vehicle went into the water. Keep to the road!",
        _ => "",
    };

    // On the HUD rather than on the dialog, whose enabling waits for the next frame: the words are in place in
    // the frame the level ends, before the dialog is first drawn. A comparison a frame.
    protected override void LateUpdate() => Show();

    private void Show()
    {
        var outcome = controller?.Outcome ?? LevelOutcome.Playing;
        if (outcome == _shown) return;
        _shown = outcome;
        if (headline != null) headline.Text = HeadlineOf(outcome);
        if (reason != null) reason.Text = ReasonOf(outcome);
        if (outcome == LevelOutcome.InTheWater && picture != null && waterPicture != null) picture.Sprite = waterPicture;
        stars?.SetActive(outcome == LevelOutcome.Complete);
    }

    /// <summary>The dialog's opening: the stars come in for a completed level only.</summary>
    public void StartStars()
    {
        if (controller?.Outcome == LevelOutcome.Complete) controller.activeStar0();
    }
}
