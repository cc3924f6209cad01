/*
 * Checks when separate Resources registries hand out one common object and when they build their
 * own. The sharing tests register a factory under the same key in two registries, load from both
 * and compare the references. Static counters record how often a factory ran. They live as long as
 * the process and are not reset, so a test must either measure from a value taken beforehand or be
 * the only user of its counter.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Xunit;

namespace Furrow.Engine.Tests.Core;

public class ResourceSharingTests
{
    private sealed class Made(int n) { public int N { get; } = n; }

    private static int s_made;
    private static object MakeShared() => new Made(Interlocked.Increment(ref s_made));

    [Fact]
    public void A_factory_without_state_makes_its_resource_once_for_every_registry_in_the_process()
    {
        var a = new Resources();
        var b = new Resources();
        a.Register("shared/thing", MakeShared);
        b.Register("shared/thing", MakeShared);
        Assert.Same(a.Load<Made>("shared/thing"), b.Load<Made>("shared/thing"));
        // a lambda that captures nothing, registered by the same code each time, is as stateless as a method
        RegisterLambda(a);
        RegisterLambda(b);
        Assert.Same(a.Load<Made>("shared/lambda"), b.Load<Made>("shared/lambda"));
    }

    private static void RegisterLambda(Resources r) => r.Register("shared/lambda", () => new Made(-1));

    [Fact]
    public void A_factory_with_captured_state_or_a_registry_that_opts_out_makes_its_own()
    {
        int calls = 0;
        Func<object> counting = () => new Made(++calls);
        var a = new Resources();
        var b = new Resources();
        // Both lambdas raise the same captured local, so calls counts across the two registries: a
        // makes number 1, b makes number 2, and the repeated loads from a add nothing, which
        // leaves 2.
        a.Register("own/thing", counting);
        b.Register("own/thing", () => new Made(++calls));
        Assert.NotSame(a.Load<Made>("own/thing"), b.Load<Made>("own/thing"));
        Assert.Same(a.Load<Made>("own/thing"), a.Load<Made>("own/thing"));
        Assert.Equal(2, calls);

        var apart = new Resources(shareAcrossRuntimes: false);
        var shared = new Resources();
        // MakeShared holds no state and would be shared by default, so only the option can keep
        // the two objects apart, whether or not another test has already made the shared one.
        apart.Register("shared/thing", MakeShared);
        shared.Register("shared/thing", MakeShared);
        Assert.NotSame(apart.Load<Made>("shared/thing"), shared.Load<Made>("shared/thing"));
    }

    [Fact]
    public void A_shared_factory_that_fails_is_tried_again_on_the_next_load()
    {
        var r = new Resources();
        r.Register("shared/flaky", Flaky);
        Assert.Throws<InvalidOperationException>(() => r.Load<Made>("shared/flaky"));
        var again = new Resources();
        again.Register("shared/flaky", Flaky);
        Assert.Equal(2, again.Load<Made>("shared/flaky").N);
    }

    private static int s_flaky;
    /// <summary>
    /// The first call in the process raises the counter to 1 and throws; the second raises it to 2
    /// and returns the 2 that the test expects. One more caller would shift that count.
    /// </summary>
    private static object Flaky() => Interlocked.Increment(ref s_flaky) == 1 ? throw new InvalidOperationException("first try fails") : new Made(s_flaky);

    private static int s_painted;
    private static object PaintStripes()
    {
        Interlocked.Increment(ref s_painted);
        var t = new Texture("stripes", 4, 2) { Repeat = false };
        t.SetPixel(3, 1, 200, 10, 20);
        return t;
    }

    [Fact]
    public void A_texture_is_painted_once_for_the_process_when_first_read_and_never_by_loading_it()
    {
        var a = new Resources();
        var b = new Resources();
        a.RegisterTexture("tex/stripes", PaintStripes);
        b.RegisterTexture("tex/stripes", PaintStripes);
        int before = s_painted;
        var t = a.Load<Texture>("tex/stripes");
        Assert.Same(t, b.Load<Texture>("tex/stripes"));
        Assert.False(t.IsPainted);
        Assert.Equal(before, s_painted);

        // whatever is read first, the texture reads as painted
        Assert.Equal((4, 2, "stripes", false), (t.Width, t.Height, t.Name, t.Repeat));
        // Row 1, column 3 of a texture 4 wide is pixel 7, and at four bytes a pixel its first
        // channel sits at byte 28.
        Assert.Equal(200, t.Pixels[(1 * 4 + 3) * 4]);
        Assert.True(t.IsPainted);
        Assert.Equal(before + 1, s_painted);

        var apart = new Resources(shareAcrossRuntimes: false);
        apart.RegisterTexture("tex/stripes", PaintStripes);
        Assert.NotSame(t, apart.Load<Texture>("tex/stripes"));
    }

    [Fact]
    public void A_texture_painter_that_makes_something_else_says_so_when_the_texture_is_read()
    {
        var r = new Resources();
        // The string comes to light only when the painter runs, so Load succeeds and the read of
        // Width throws.
        r.RegisterTexture("tex/wrong", () => "not a texture");
        var t = r.Load<Texture>("tex/wrong");
        var e = Assert.Throws<InvalidOperationException>(() => t.Width);
        Assert.Contains("other than a texture", e.Message);
    }
}
