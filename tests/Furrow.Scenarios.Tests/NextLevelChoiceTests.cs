using Furrow.Game.Menus;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The result dialog's next button lands on level selection with the level after the one won shown and
/// chosen, so play starts what the win unlocked; coming from the menu it opens on the first card as ever.</summary>
public class NextLevelChoiceTests
{
    [Theory]
    [InlineData(0)]   // the first win: level 2 unlocked
    [InlineData(4)]
    public void Next_after_a_win_opens_level_selection_on_the_level_it_unlocked(int k)
    {
        var level = new GameScene(BuildIndex.CareerLevel(k), store => store.SetInt("levels", k + 1));
        level.Play("wait 90", "click \"ObjectiveOk\"", "wait 5", "send \"Main Camera\" GameOverMessage 1",
            "wait until active \"Nextbutton\" within 3s", "wait 2s", "click \"Nextbutton\"", "wait until scene 2 within 2s", "wait 5");
        var selection = level.Rt.Scenes.FindFirst<NewLevelSelection>()!;
        Assert.Equal(k + 2, level.Store.GetInt("levels"));
        Assert.Equal((k + 1, k + 1), (selection.ChosenLevel, selection.ShownCard));
        Assert.True(selection.Levels[k + 1].SceneObject.ActiveSelf);
        Assert.Equal(ChosenLevelView.CaptionFor(k + 1), level.Text("PlayButton Text"));

        // Back to the menu and in again: the first card, as before.
        level.Play("load 2", "wait 5");
        selection = level.Rt.Scenes.FindFirst<NewLevelSelection>()!;
        Assert.Equal((0, 0), (selection.ChosenLevel, selection.ShownCard));
    }
}
