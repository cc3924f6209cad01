using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>The objective banner's headline, in every career level, as a window's uneven frames run it.</summary>
public class HeadlineTests
{
    public static TheoryData<int> CareerLevels() => [.. Enumerable.Range(0, 10)];

    /// <summary>A window's first frame after a load runs long, and its later ones come a little early or late: the
    /// headline's letters, one a frame at best, then fall behind the second that stops the world. Whatever is left
    /// goes up as it stops.</summary>
    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void The_headline_stands_in_full_once_the_world_stops_behind_the_banner(int k)
    {
        var level = new GameScene(BuildIndex.CareerLevel(k), firstFrame: false);
        double[] uneven = [0.0167, 0.0191, 0.0142, 0.0178, 0.0163];
        level.Rt.Frame(0.25);
        for (int i = 0; i < 400 && level.Rt.Time.TimeScale > 0; i++) level.Rt.Frame(uneven[i % uneven.Length]);
        Assert.Equal(0f, level.Rt.Time.TimeScale);
        Assert.Equal(LevelCatalogue.Career(k).Brief.Headline, level.Text("ObjectiveText"));
    }
}
