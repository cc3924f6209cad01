/*
 * Checks which scenes the main menu's music object lives on into, and that one Forever remains
 * when a second is created. The survivor is read through the static Forever.forever, which is
 * shared by all runtimes in the process, so a test must load its own scenes before looking at it.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Menus;

public class ForeverTests
{
    [Theory]
    [InlineData(BuildIndex.MainMenu, true)]
    [InlineData(BuildIndex.VehicleShop, true)]
    [InlineData(12, true)]
    [InlineData(BuildIndex.LevelSelection, false)]
    [InlineData(BuildIndex.FirstCareerLevel, false)]
    [InlineData(BuildIndex.FreeDrive, false)]
    [InlineData(BuildIndex.ModeSelection, false)]
    public void TheMenuMusicLivesOnThroughTheMenuScenesOnly(int scene, bool survives)
    {
        var w = new MenuWorld();
        var music = w.Obj("Forever");
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);

        w.Rt.Scenes.Load(scene);
        // Load only asks for the scene; the change happens during the next frame.
        w.Frame();

        Assert.Equal(survives, !music.IsDestroyed);
        Assert.Equal(survives, source.IsPlaying);
    }

    [Fact]
    public void ComingBackToTheMainMenuKeepsTheFirstMusicAndDropsTheNewCopy()
    {
        var w = new MenuWorld();
        var first = w.Obj("Forever");

        // 160 frames are about 2.67 s, enough to outlast the garage's 2.5 s wait before it goes
        // back.
        w.Open("GarageButton").Tap("BackButton").Frame(160);

        Assert.Equal(BuildIndex.MainMenu, w.Scene);
        var alive = w.Rt.Objects.Where(o => o.Name == "Forever" && !o.IsDestroyed).ToList();
        Assert.Equal([first], alive);
        Assert.Same(first.GetComponent<Forever>(), Forever.forever);
    }

    [Fact]
    public void TheSecondOfTwoInOneSceneRemovesItself()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new Furrow.Engine.Storage.MemoryStore() });
        rt.Scenes.Register(0, "Two", r =>
        {
            r.CreateObject("First").AddComponent<Forever>();
            r.CreateObject("Second").AddComponent<Forever>();
        });
        rt.Scenes.LoadImmediately(0);
        rt.Frame(1.0 / 60);

        Assert.Equal("First", Forever.forever!.Name);
        // The lookup also finds inactive objects, so null means the second one is gone and not
        // just switched off.
        Assert.Null(rt.Scenes.FindIncludingInactive("Second"));
        Assert.NotNull(rt.Scenes.FindIncludingInactive("First"));
    }
}
