/*
 * Checks the mode screen, where highlighting and choosing are separate: tapping a locked mode
 * moves the ring and the text, but SelectButton still acts on the last mode that could be chosen.
 * AtModes seeds the "free" value before the world is built and arrives through the main menu.
 */
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Menus;

public class ModeSelectionTests
{
    private static MenuWorld AtModes(int? free)
    {
        var store = new MemoryStore();
        if (free.HasValue) store.SetInt("free", free.Value);
        var w = new MenuWorld(store: store).Open("ModesButton");
        Assert.Equal(BuildIndex.ModeSelection, w.Scene);
        return w;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void FreeDriveIsHighlightedAlwaysButChosenOnlyWhenUnlocked(int? free, bool unlocked)
    {
        var w = AtModes(free);
        Assert.False(w.Active("FreeDriveButton Ring"));
        Assert.Equal(!unlocked, w.Active("FreeDriveLocked"));

        w.Tap("FreeDriveButton");
        Assert.True(w.Active("FreeDriveButton Ring"));
        Assert.True(w.Active("FreeText"));
        Assert.False(w.Active("CareerText"));

        w.Tap("SelectButton");
        // A locked press leaves nothing chosen, so select stays on this screen.
        Assert.Equal(unlocked ? BuildIndex.FreeDrive : BuildIndex.ModeSelection, w.Scene);
    }

    [Fact]
    public void ALockedFreeDrivePressedAfterCareerLeavesCareerChosen()
    {
        var w = AtModes(free: null);

        w.Tap("CareerButton").Tap("FreeDriveButton");
        // The ring has left career although career is still the choice select will use.
        Assert.False(w.Active("CareerButton Ring"));

        w.Tap("SelectButton");
        Assert.Equal(BuildIndex.LevelSelection, w.Scene);
    }

    [Fact]
    public void WithNothingChosenGoStaysAndBackReturnsToTheMenu()
    {
        // Free drive is unlocked here, so staying put comes from the missing choice and not from a
        // lock.
        var w = AtModes(free: 1);

        int clicks = w.Played(MenuWorld.Click);
        w.Tap("SelectButton");
        Assert.Equal(BuildIndex.ModeSelection, w.Scene);
        Assert.Equal(clicks + 1, w.Played(MenuWorld.Click));

        w.Tap("BackButton");
        Assert.Equal(BuildIndex.MainMenu, w.Scene);
    }
}
