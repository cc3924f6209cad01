/*
 * Builds a runtime for tests and steps it by hand: the constructor registers the optional build
 * callback as scene 0 before loading that scene, and Frames then advances the runtime by as many
 * fixed steps as the test asks for.
 */
using Furrow.Engine.Core;

namespace Furrow.Raylib.Tests;

/// <summary>A headless runtime with one empty scene, stepped at 60 frames per second.</summary>
internal sealed class World
{
    public const float Dt = 1f / 60;
    public Runtime Rt { get; }

    public World(Action<Runtime>? build = null, int platform = PlatformIds.Desktop)
    {
        Rt = new Runtime(new RuntimeOptions { Platform = platform, ScreenWidth = 800, ScreenHeight = 480 });
        Rt.Scenes.Register(0, "test", rt => build?.Invoke(rt));
        Rt.Scenes.LoadImmediately(0);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    public SceneObject Obj(string name = "obj", Transform? parent = null) => Rt.CreateObject(name, parent);
}
