/*
 * Gives tests a ready runtime whose frames have a fixed length, and a component that logs its
 * lifecycle calls. TestWorld loads its scene in the constructor, so objects made by the build
 * action exist before the first frame, and Frames then advances time.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests;

/// <summary>A runtime with one empty scene loaded, stepped at 60 frames per second.</summary>
internal sealed class TestWorld
{
    public const double Dt = 1.0 / 60;
    public Runtime Rt { get; }

    public TestWorld(Action<Runtime>? build = null, IStoreBackend? store = null, int platform = PlatformIds.Desktop)
    {
        // Without a store from the caller the values stay in memory, so tests leave nothing on
        // disk.
        Rt = new Runtime(new RuntimeOptions { Store = store ?? new MemoryStore(), Platform = platform });
        // Must come before the load, which runs this action. A null build leaves the scene empty.
        Rt.Scenes.Register(0, "test", rt => build?.Invoke(rt));
        Rt.Scenes.LoadImmediately(0);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    public SceneObject Obj(string name = "obj", Transform? parent = null) => Rt.CreateObject(name, parent);
}

/// <summary>Records every step it receives into a shared list, prefixed with its label.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Give several recorders the same list and different labels to check the order of calls across
    /// objects, as in "menu.Start".
    /// </summary>
    public List<string> Log = new();
    public string Label = "r";
    protected void Note(string what) => Log.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnGui() => Note("OnGui");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
