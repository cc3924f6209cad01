/*
 * Shows that "Untagged" behaves like an ordinary tag in the list, count and single-object lookups.
 */
namespace Furrow.Engine.Tests.Scenes;

public class UntaggedLookupTests
{
    [Fact]
    public void Every_tag_look_up_finds_the_untagged_objects_as_it_finds_any_other_tag()
    {
        var w = new TestWorld(rt =>
        {
            rt.CreateObject("a");
            rt.CreateObject("b").Tag = "Wheat";
            rt.CreateObject("c").SetActive(false);
            rt.CreateObject("d").Tag = "Wheat";
        });
        w.Rt.Scenes.Find("d")!.Tag = "Untagged";   // a ploughed tile
        var list = new List<Furrow.Engine.Core.SceneObject>();
        // a was never given a tag and d was set back to "Untagged", so both match, in order of
        // creation. c is untagged too but inactive, and is left out.
        Assert.Equal(["a", "d"], w.Rt.Scenes.FindAllWithTag("Untagged").Select(o => o.Name));
        Assert.Equal(2, w.Rt.Scenes.FindAllWithTag("Untagged", list));
        Assert.Equal(2, w.Rt.Scenes.CountWithTag("Untagged"));
        Assert.Equal("a", w.Rt.Scenes.FindWithTag("Untagged")!.Name);
        Assert.Equal(1, w.Rt.Scenes.CountWithTag("Wheat"));
    }
}
