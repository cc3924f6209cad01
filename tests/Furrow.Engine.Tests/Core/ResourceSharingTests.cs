using Furrow.Engine.Core;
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
        a.Register("own/thing", counting);
        b.Register("own/thing", () => new Made(++calls));
        Assert.NotSame(a.Load<Made>("own/thing"), b.Load<Made>("own/thing"));
        Assert.Same(a.Load<Made>("own/thing"), a.Load<Made>("own/thing"));
        Assert.Equal(2, calls);

        var apart = new Resources(shareAcrossRuntimes: false);
        var shared = new Resources();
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
    private static object Flaky() => Interlocked.Increment(ref s_flaky) == 1 ? throw new InvalidOperationException("first try fails") : new Made(s_flaky);
}
