/*
 * Walks the level selection screen as a player would: locks, best times, the card carousel,
 * starting a level and leaving. AtLevelSelection seeds the store, then goes through the main menu,
 * because the ad manager the screen relies on is created there. Card and lock objects are numbered
 * from 1, while ShownCard, ChosenLevel and CareerLevel count from 0, so card 4 is level index 3.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>Through the main menu (which holds the ad manager) to level selection.</summary>
    private static MenuWorld AtLevelSelection(int platform = PlatformIds.Desktop, int? levels = null)
    {
        var store = new MemoryStore();
        // Null leaves the key out altogether, which is a first visit; a stored 0 is a separate
        // case.
        if (levels.HasValue) store.SetInt("levels", levels.Value);
        var w = new MenuWorld(platform, store: store).Open("PlayButton");
        Assert.Equal(BuildIndex.LevelSelection, w.Scene);
        return w;
    }

    private static NewLevelSelection Selection(MenuWorld w) => w.On<NewLevelSelection>("Main Camera");

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    [InlineData(11, 11)]
    public void LocksShowFromTheFirstLockedLevelUpAndAFirstVisitUnlocksLevelOne(int? stored, int unlocked)
    {
        var w = AtLevelSelection(levels: stored);

        // A missing or zero value has been written back as 1 by the time the screen is up.
        Assert.Equal(unlocked, w.Store.GetInt("levels"));
        // With 4 unlocked, k = 3 expects LevelLock 4 hidden and k = 4 expects LevelLock 5 shown.
        for (int k = 0; k < BuildIndex.CareerLevelCount; k++)
            Assert.Equal(k >= unlocked, w.Obj($"LevelLock {k + 1}").ActiveSelf);
        Assert.True(w.Active("LevelsPage"));
        Assert.False(w.Active("HelpPage"));
    }

    [Fact]
    public void A_won_levels_card_shows_its_best_time_and_an_unwon_one_none()
    {
        var store = new MemoryStore();
        store.SetInt("levels", 3);
        // Read as milliseconds this is 101.6 s; the card shows 1:42, so the fraction is rounded up
        // and not cut off to 1:41.
        store.SetInt("furrow.best-time-2", 101_600);
        var w = new MenuWorld(PlatformIds.Desktop, store: store).Open("PlayButton");
        Assert.True(w.Obj("LevelBest 2").ActiveSelf);
        Assert.Equal("BEST 1:42", w.Obj("LevelBest 2").GetComponent<Furrow.Engine.UI.TextLabel>()!.Text);
        // Level 1 is unlocked too, but has no stored time, so being unlocked is not enough to show
        // one.
        Assert.False(w.Obj("LevelBest 1").ActiveSelf);
    }

    [Theory]
    [InlineData(PlatformIds.Android)]
    [InlineData(PlatformIds.Desktop)]
    public void ALockedLevelIsRefusedWithNothingButTheClick(int platform)
    {
        var w = AtLevelSelection(platform);
        // With a video ready, zero show requests can only come from the refusal, not from having
        // nothing to show.
        w.Video.ForceReady();
        w.Tap("RightArrow").Tap("LevelCard 2");
        Assert.True(w.Active("LevelSelected 2"));
        // Both counts are taken after the card is chosen, so only the press on play is measured.
        long before = w.Rt.Audio.TotalPlays;
        int clicks = w.Played(MenuWorld.Click);

        w.Tap("PlayButton").Frame(2);

        Assert.Equal(BuildIndex.LevelSelection, w.Scene);
        Assert.False(w.Active("Loading"));
        Assert.Equal(0, w.Video.ShowRequests);
        Assert.Equal(1, w.Rt.Audio.TotalPlays - before);
        Assert.Equal(clicks + 1, w.Played(MenuWorld.Click));
    }

    [Theory]
    [InlineData(PlatformIds.Android, 1)]
    [InlineData(PlatformIds.Desktop, 0)]
    public void AnUnlockedLevelShowsLoadingAsksForAVideoOnAndroidAndLoads(int platform, int videoShows)
    {
        var w = AtLevelSelection(platform, levels: 4);
        w.Video.ForceReady();
        // Seven steps left from index 0 wrap round the end; with ten cards they stop at index 3,
        // which is card 4.
        w.Tap("LeftArrow").Tap("LeftArrow").Tap("LeftArrow").Tap("LeftArrow").Tap("LeftArrow").Tap("LeftArrow").Tap("LeftArrow");
        Assert.True(w.Active("LevelCard 4"));
        w.Tap("LevelCard 4");

        var selection = Selection(w);
        // Called directly because Tap runs three frames, and the level would have replaced the
        // Loading panel before it could be checked.
        selection.selectButton();

        Assert.True(w.Active("Loading"));
        Assert.Equal(videoShows, w.Video.ShowRequests);
        w.Frame();
        Assert.Equal(BuildIndex.CareerLevel(3), w.Scene);
    }

    [Fact]
    public void PlayWithoutChoosingLoadsTheFirstLevel()
    {
        var w = AtLevelSelection();

        // No card was tapped, so the choice is still index 0, which a first visit unlocks.
        w.Tap("PlayButton");

        Assert.Equal(BuildIndex.CareerLevel(0), w.Scene);
    }

    [Fact]
    public void TheCarouselWrapsBothWaysAndLeavesTheChoiceAlone()
    {
        var w = AtLevelSelection(levels: 10);
        var selection = Selection(w);
        int n = BuildIndex.CareerLevelCount;

        w.Tap("LeftArrow");
        Assert.Equal(n - 1, selection.ShownCard);
        Assert.True(w.Active($"LevelCard {n}"));
        w.Tap("RightArrow");
        Assert.Equal(0, selection.ShownCard);
        Assert.True(w.Active("LevelCard 1"));

        var visible = Enumerable.Range(1, n).Where(k => w.Active($"LevelCard {k}")).ToList();
        // Comparing the whole list also proves that the card left behind was hidden.
        Assert.Equal([1], visible);
        Assert.Equal(0, selection.ChosenLevel);
    }

    [Fact]
    public void ThePagesSwapAndBackGoesToTheMainMenu()
    {
        var w = AtLevelSelection();

        w.Tap("HelpButton");
        Assert.False(w.Active("LevelsPage"));
        Assert.True(w.Active("HelpPage"));
        w.Tap("GotItButton");
        Assert.True(w.Active("LevelsPage"));

        w.Tap("BackButton");
        Assert.Equal(BuildIndex.MainMenu, w.Scene);
    }
}
