using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Core;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://furrow.example.com/privacy", true)]
    [InlineData("http://apps.example.com/store/apps/developer?id=Furrow%20Games", true)]
    [InlineData("market://details?id=com.furrow.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.example.com/a;b=$1", true)] // one argument to the viewer, never a shell
    [InlineData("https://x.example.com/a; rm -rf ~", false)]
    [InlineData(" https://x.example.com/", false)] // nothing is trimmed
    [InlineData("https://x.example.com/\n", false)]
    [InlineData("https://x.example.com/a\tb", false)]
    [InlineData("https://x.example.com/\u001b[2J", false)]
    [InlineData("https://x.example.com/\u202Egpj.exe", false)]   // shown reversed: "exe.jpg"
    [InlineData("https://x.exa\u200Bmple.com/", false)]          // an invisible space in the host
    [InlineData("https://x.example.com/`id`", false)]
    [InlineData("https://x.example.com/\"><script>", false)]
    [InlineData("https:x.example.com", false)]
    [InlineData("http://", false)]
    [InlineData("market://details?id=com.furrow.game\u0000", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_store_links_are_opened(string? url, bool opened)
    {
        // Takes the place of the system's opener, so the accepted addresses can be compared
        // without starting a browser.
        var links = new RecordingLinkOpener();
        var rt = new Runtime(new RuntimeOptions { Links = links });
        Assert.Equal(opened, rt.App.OpenLink(url));
        // An accepted address must arrive exactly as given, and a refused one must not reach the
        // opener.
        Assert.Equal(opened ? [url!] : [], links.Opened);
        // The refusal is logged, but control characters, the direction override and the zero-width
        // space must not be copied into that line, where they could alter how it reads.
        if (!opened) Assert.Contains(rt.Log.Lines, l => l.StartsWith("open link refused") && !l.Any(c => char.IsControl(c) || c is '\u202E' or '\u200B'));
    }

    /// <summary>
    /// Fails in one of two ways: by throwing from Open, or by returning normally and reporting the
    /// address later through TakeFailedLink.
    /// </summary>
    private sealed class NoBrowser(bool failLater) : ILinkOpener
    {
        private string? _failed;
        public void Open(Uri uri)
        {
            if (!failLater) throw new InvalidOperationException("no program to open links (xdg-open): not found");
            _failed = uri.OriginalString;
        }
        public string? TakeFailedLink()
        {
            var f = _failed;
            // Cleared on reading, so one failure is reported once.
            _failed = null;
            return f;
        }
    }

    [Theory]
    [InlineData(false)]   // nothing to start
    [InlineData(true)]    // the handler started, then found nothing to show it with
    public void A_link_no_browser_can_open_is_told_to_the_player_with_its_address(bool failLater)
    {
        var rt = new Runtime(new RuntimeOptions { Links = new NoBrowser(failLater) });
        const string url = "https://furrow.example.com/privacy";
        // With the late failure the call still returns true, because nothing has gone wrong yet
        // when Open returns.
        Assert.Equal(failLater, rt.App.OpenLink(url));
        // Gives the runtime a frame in which to collect the late failure before the notice is
        // read.
        rt.Frame(1.0 / 60);
        Assert.Equal(AppServices.NoBrowser(url), rt.App.Notice);
        Assert.Contains(url, rt.App.Notice);
        Assert.Contains(rt.Log.Lines, l => l.StartsWith("open link failed"));
    }

    [Fact]
    public void An_opened_link_tells_the_player_nothing()
    {
        var rt = new Runtime(new RuntimeOptions { Links = new RecordingLinkOpener() });
        Assert.True(rt.App.OpenLink("market://details?id=com.furrow.game"));
        rt.Frame(1.0 / 60);
        Assert.Null(rt.App.Notice);
    }

    [Fact]
    public void Quitting_calls_every_live_component_and_flushes_the_store()
    {
        // Passed to the world so the test can see what the component wrote while quitting.
        var store = new Furrow.Engine.Storage.MemoryStore();
        var w = new TestWorld(rt => rt.CreateObject("a").AddComponent<QuitWatcher>(), store);
        w.Frames(1);
        w.Rt.App.Quit();
        w.Rt.Shutdown();
        // The fallback of 5 differs from the 0 written on quit, so reading 0 proves the handler
        // ran. The clean store then shows that the flush came after that write.
        Assert.Equal(0, store.GetInt("ads-show", 5));
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Writes to the store at the last moment, which would be lost if the flush came before the
    /// quit callbacks.
    /// </summary>
    private sealed class QuitWatcher : Component
    {
        protected internal override void OnApplicationQuit() => Store.SetInt("ads-show", 0);
    }

    [Fact]
    public void Loading_an_unknown_resource_names_the_path_and_a_known_one_is_made_once()
    {
        var r = new Resources();
        // Counts runs of the factory: two loads must share one instance and leave this at 1.
        int made = 0;
        r.Register("Sounds/win", () => { made++; return new Furrow.Engine.Audio.AudioClip("win", new float[10]); });
        Assert.Same(r.Load<Furrow.Engine.Audio.AudioClip>("Sounds/win"), r.Load<Furrow.Engine.Audio.AudioClip>("Sounds/win"));
        Assert.Equal(1, made);
        var e = Assert.Throws<ResourceNotFoundException>(() => r.Load<Furrow.Engine.Audio.AudioClip>("Sounds/wn"));
        Assert.Contains("'Sounds/wn'", e.Message);
        // The path exists but holds a clip, so asking for a texture gives null instead of an
        // exception.
        Assert.Null(r.TryLoad<Furrow.Engine.Rendering.Texture>("Sounds/win"));
    }

    [Fact]
    public void A_link_is_handed_to_the_system_as_one_argument_and_never_through_a_shell()
    {
        // The semicolon, dollar sign, ampersand and backticks all mean something to a shell, so
        // splitting or expansion would change the address.
        const string url = "https://x.example.com/a;b=$1&c=`id`";
        var psi = DesktopLinkOpener.ForSystem(url);
        if (OperatingSystem.IsWindows())
        {
            // The address itself is opened by the program registered for its scheme: no command line is built.
            Assert.True(psi.UseShellExecute);
            Assert.Equal(url, psi.FileName);
            Assert.Empty(psi.ArgumentList);
        }
        else
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            // A single list entry keeps the address whole; the separate argument string must stay
            // empty.
            Assert.Equal([url], psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
    }
}
