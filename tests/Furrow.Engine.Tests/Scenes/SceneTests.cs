/*
 * Covers how scenes are loaded, how objects are kept across loads, and how they are looked up by
 * name, tag or type. TwoScenes registers two small scenes and loads the first. A test then asks
 * for changes through rt.Scenes, runs a frame where a load has to take effect, and reads the
 * lookups, the runtime's log or the Recorder's list.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>
    /// The indices 0 and 2 leave a gap, so an index is a key and not a position. The caller's list
    /// receives the steps of the menu object's Recorder.
    /// </summary>
    private static Runtime TwoScenes(List<string> log)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        rt.Scenes.Register(0, "menu", r => { var o = r.CreateObject("menuThing"); o.Tag = "Menu"; var rec = o.AddComponent<Recorder>(); rec.Log = log; rec.Label = "menu"; });
        rt.Scenes.Register(2, "select", r => r.CreateObject("selectThing").Tag = "Select");
        rt.Scenes.LoadImmediately(0);
        return rt;
    }

    [Fact]
    public void A_load_is_carried_out_at_the_start_of_the_next_frame_and_replaces_the_scene()
    {
        var log = new List<string>();
        var rt = TwoScenes(log);
        rt.Frame(1 / 60.0);
        rt.Scenes.Load(2);
        // The request alone changes nothing: until the next frame the old scene is current and its
        // objects can still be found.
        Assert.Equal(0, rt.Scenes.CurrentIndex);
        Assert.NotNull(rt.Scenes.Find("menuThing"));
        rt.Frame(1 / 60.0);
        Assert.Equal(2, rt.Scenes.CurrentIndex);
        Assert.Null(rt.Scenes.Find("menuThing"));
        Assert.NotNull(rt.Scenes.Find("selectThing"));
        Assert.Contains("menu.OnDestroy", log);
    }

    [Fact]
    public void A_second_load_request_in_one_frame_is_reported_and_the_first_stands()
    {
        var rt = TwoScenes(new List<string>());
        rt.Scenes.Load(2);
        rt.Scenes.Load(0);
        // The refusal is logged at the call itself, before any frame runs, and does not throw.
        Assert.Contains(rt.Log.Lines, l => l.Contains("scene load of 0 ignored"));
        rt.Frame(1 / 60.0);
        Assert.Equal(2, rt.Scenes.CurrentIndex);
    }

    [Fact]
    public void Loading_an_unknown_build_index_names_it()
    {
        var rt = TwoScenes(new List<string>());
        // Load checks the index when called, so the error surfaces at the caller and not a frame
        // later.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rt.Scenes.Load(9));
        Assert.Contains("build index 9", e.Message);
    }

    [Fact]
    public void A_kept_alive_object_and_its_children_survive_loads_without_starting_again()
    {
        var log = new List<string>();
        var rt = TwoScenes(log);
        // This frame lets the object start before the load, so a single "menu.Start" afterwards
        // proves it was not started again.
        rt.Frame(1 / 60.0);
        var keep = rt.Scenes.Find("menuThing")!;
        var child = rt.CreateObject("child", keep.Transform);
        // Only the parent is named here, and the child must survive through its place in the
        // hierarchy.
        rt.Scenes.KeepAlive(keep);
        rt.Scenes.Load(2);
        rt.Frame(1 / 60.0);
        Assert.Same(keep, rt.Scenes.Find("menuThing"));
        Assert.Same(child, rt.Scenes.Find("child"));
        Assert.Single(log, "menu.Start");
        Assert.DoesNotContain("menu.OnDestroy", log);
    }

    [Fact]
    public void Look_ups_find_active_objects_by_exact_name_and_by_tag_and_components_by_type()
    {
        var rt = TwoScenes(new List<string>());
        var a = rt.CreateObject("Wheat tile"); a.Tag = "Wheat";
        var b = rt.CreateObject("Wheat tile"); b.Tag = "Wheat";
        var c = rt.CreateObject("wheat tile"); c.Tag = "Wheat"; c.SetActive(false);
        // Two active objects share this name, and the one created first is returned.
        Assert.Same(a, rt.Scenes.Find("Wheat tile"));
        // "Wheat" is a tag and the beginning of a name, but Find matches neither.
        Assert.Null(rt.Scenes.Find("Wheat"));
        Assert.Equal([a, b], rt.Scenes.FindAllWithTag("Wheat"));
        Assert.Equal(2, rt.Scenes.CountWithTag("Wheat"));
        a.Tag = "Untagged";
        // A new tag counts at once, without a frame in between.
        Assert.Same(b, rt.Scenes.FindWithTag("Wheat"));
        Assert.Equal(1, rt.Scenes.CountWithTag("Wheat"));
        a.SetActive(false);
        // With a inactive, the search moves on to the next object of that name.
        Assert.Same(b, rt.Scenes.Find("Wheat tile"));
        Assert.NotNull(rt.Scenes.FindFirst<Recorder>());
        Assert.Empty(rt.Scenes.FindAllWithTag("Nothing"));
    }
}
