using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Scenes;

namespace Furrow.Scenarios.Tests;

/// <summary>
/// One real game scene loaded headless in a runtime of its own (a fresh in-memory store unless seeded, the
/// desktop platform unless told another, faults thrown instead of logged), played with the automation language.
/// Test classes add what their level needs on top.
/// </summary>
internal class GameScene
{
    public Runtime Rt { get; }
    public MemoryStore Store { get; } = new();
    private readonly int _fps;

    /// <param name="firstFrame">Run the scene's first frame now (its objects awake and started).</param>
    public GameScene(int buildIndex, Action<MemoryStore>? seed = null, bool firstFrame = true, int fps = 60, int platform = PlatformIds.Desktop)
    {
        _fps = fps;
        seed?.Invoke(Store);
        Rt = new Runtime(new RuntimeOptions { Store = Store, ThrowOnError = true, Platform = platform });
        GameSetup.Install(Rt);
        Rt.Scenes.LoadImmediately(buildIndex);
        if (firstFrame) Rt.Frame(1.0 / fps);
    }

    public SceneObject Obj(string name) => Rt.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no '{name}'");
    public string Text(string name) => Obj(name).GetComponent<TextLabel>()!.Text;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1.0 / _fps);
    }

    /// <summary>Runs script lines to their end; a bad line or a failed expectation fails the test with its words.</summary>
    public void Play(params string[] lines) => Play(Rt, _fps, lines);

    /// <summary>The same for a runtime a test built itself (a store it seeds and keeps), at 60 frames a second.</summary>
    public static void Play(Runtime rt, params string[] lines) => Play(rt, 60, lines);

    private static void Play(Runtime rt, int fps, string[] lines)
    {
        var runner = new ScriptRunner("test", lines, fps, TextWriter.Null);
        while (runner.BeforeFrame(rt))
        {
            rt.Frame(1.0 / fps);
            runner.AfterFrame();
        }
        Assert.True(runner.Error == null, runner.Error?.ToString());
        Assert.True(runner.Failure == null, runner.Failure?.ToString());
    }

    /// <summary>Puts a vehicle down at rest at a point, facing <paramref name="yaw"/> degrees.</summary>
    public void Place(string name, Vector3 at, float yaw)
    {
        var o = Obj(name);
        o.Transform.SetPositionAndRotation(at, Transform.Euler(0, yaw, 0));
        if (o.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
