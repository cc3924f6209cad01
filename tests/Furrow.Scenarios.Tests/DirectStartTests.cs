using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>Scenes that ask the ad manager for an ad carry their own copy, so starting the game in them works.</summary>
public class DirectStartTests
{
    [Theory]
    [InlineData(PlatformIds.Android)]
    [InlineData(PlatformIds.Desktop)]
    public void Level_selection_started_directly_loads_the_chosen_level(int platform)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ThrowOnError = true, Platform = platform });
        GameSetup.Install(rt);
        rt.Scenes.LoadImmediately(BuildIndex.LevelSelection);
        rt.Frame(1 / 60.0);
        var runner = new ScriptRunner("direct", ["click \"PlayButton\"", "wait 2", "expect scene 3"], 60, TextWriter.Null);
        while (runner.BeforeFrame(rt)) { rt.Frame(1 / 60.0); runner.AfterFrame(); }
        Assert.Null(runner.Error);
        Assert.Null(runner.Failure);
    }
}
