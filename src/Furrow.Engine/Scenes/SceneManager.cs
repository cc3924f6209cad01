using Furrow.Engine.Core;

namespace Furrow.Engine.Scenes;

/// <summary>A scene: a build index, a name, and the builder that creates its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Runtime> Build);

/// <summary>
/// Scenes by build index, loading (carried out at the start of the next frame), keep-alive objects,
/// destruction at the end of the frame, and look-ups by name, tag and component type.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _objectBatch = new();
    private readonly List<Component> _componentBatch = new();
    private int? _pendingLoad;

    internal SceneManager(Runtime rt) { _rt = rt; }

    /// <summary>The build index of the loaded scene; -1 before the first load.</summary>
    public int CurrentIndex { get; private set; } = -1;
    public string CurrentName { get; private set; } = "";
    public int? PendingLoad => _pendingLoad;
    public IReadOnlyCollection<SceneDefinition> Registered => _scenes.Values;
    public int LoadCount { get; private set; }

    public void Register(int buildIndex, string name, Action<Runtime> build) =>
        _scenes[buildIndex] = new SceneDefinition(buildIndex, name, build);

    public bool IsRegistered(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Requests a load; it is carried out at the start of the next frame. A second request in the
    /// same frame is reported in the log and ignored, so the first caller's choice stands.</summary>
    public void Load(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene is registered at build index {buildIndex}");
        if (_pendingLoad.HasValue)
        {
            _rt.Log.Info($"scene load of {buildIndex} ignored: scene {_pendingLoad.Value} is already requested this frame");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene at once (hosts use this for the first scene; game code uses <see cref="Load"/>).</summary>
    public void LoadImmediately(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene is registered at build index {buildIndex}");
        _pendingLoad = buildIndex;
        CarryOutPendingLoad();
    }

    internal void CarryOutPendingLoad()
    {
        if (!_pendingLoad.HasValue) return;
        var def = _scenes[_pendingLoad.Value];
        _pendingLoad = null;

        foreach (var o in _rt.Objects.ToArray())
            if (!o.Transform.Root.SceneObject.KeptAlive && !o.IsDestroyed) MarkDestroyed(o);
        RemoveDestroyed();
        // With the scene gone the physics world is usually empty: a fresh one is made for the next scene, so
        // nothing the old one still points at (a shape it last saw move) keeps the old scene alive.
        _rt.Physics.Clear();

        _rt.Store.Flush();
        _rt.Time.ResetLevelTime();
        _rt.Renderers.Settings.Reset();   // sky, ambient and fog belong to the scene that sets them
        CurrentIndex = def.BuildIndex;
        CurrentName = def.Name;
        LoadCount++;
        def.Build(_rt);
        // The world poses are made here, together and apart from the objects, rather than at their first
        // read: a pose first read in play would allocate in a level frame, and poses made one by one
        // between the objects would spread what the frame loop walks.
        var objects = _rt.Objects;
        for (int i = 0; i < objects.Count; i++) objects[i].Transform.PrepareWorldPose();
    }

    /// <summary>Keeps a root object (and everything under it) alive across scene loads.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root != obj) obj.Transform.SetParent(null);
        obj.KeptAlive = true;
    }

    /// <summary>Destroys an object and its descendants: OnDisable at once, removal and OnDestroy at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
    }

    /// <summary>Destroys one component: OnDisable at once, removal and OnDestroy at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component._destroyed) return;
        _rt.Lifecycle.Deactivate(component);
        component._destroyed = true;
        _componentDestroyQueue.Add(component);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) MarkDestroyed(children[i].SceneObject);
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;   // first, so OnDisable already sees the object going away
        foreach (var c in obj.Components) _rt.Lifecycle.Deactivate(c);
        foreach (var c in obj.Components) c._destroyed = true;
        _destroyQueue.Add(obj);
    }

    internal void RemoveDestroyed()
    {
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0) return;
        // OnDestroy may destroy further objects or components; they go in the same pass, batch after batch,
        // so no queue changes under the walk that is running it.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            _componentBatch.Clear();
            _componentBatch.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            foreach (var c in _componentBatch)
            {
                if (c._owner is { } owner && !owner.IsDestroyed)
                {
                    try { if (c._awoken) c.OnDestroy(); }
                    catch (Exception e) when (!_rt.Options.ThrowOnError) { _rt.ReportError(c, "OnDestroy", e); }
                    owner.RemoveComponent(c);
                }
            }
            _objectBatch.Clear();
            _objectBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _objectBatch)
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    try { if (c._awoken) c.OnDestroy(); }
                    catch (Exception e) when (!_rt.Options.ThrowOnError) { _rt.ReportError(c, "OnDestroy", e); }
                }
            }
            foreach (var o in _objectBatch)
            {
                if (o.Transform.Parent is { } p && !p.SceneObject.IsDestroyed) o.Transform.SetParent(null, keepWorldPose: false);
                if (o.Tag != Untagged && _byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
            }
            if (_objectBatch.Count > 0) _rt.RemoveDestroyedObjects();
        }
        _objectBatch.Clear();
        _componentBatch.Clear();
        _rt.Scheduler.Sweep();
    }

    // ---- look-ups ----

    private SceneObject? FirstUntagged()
    {
        var objs = _rt.Objects;
        for (int i = 0; i < objs.Count; i++) if (objs[i].Tag == Untagged && objs[i].ActiveInHierarchy) return objs[i];
        return null;
    }

    /// <summary>The first active object named exactly <paramref name="name"/>, or null.</summary>
    public SceneObject? Find(string name)
    {
        var objs = _rt.Objects;
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            if (o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first object named exactly <paramref name="name"/>, active or not (for tools and tests).</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        var objs = _rt.Objects;
        for (int i = 0; i < objs.Count; i++)
            if (objs[i].Name == name && !objs[i].IsDestroyed) return objs[i];
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (tag == Untagged) return FirstUntagged();
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        if (tag == Untagged)
        {
            var found = new List<SceneObject>();
            FindAllWithTag(tag, found);
            return found.ToArray();
        }
        if (!_byTag.TryGetValue(tag, out var list)) return [];
        int n = 0;
        foreach (var o in list) if (o.ActiveInHierarchy) n++;
        if (n == 0) return [];
        var result = new SceneObject[n];
        int i = 0;
        foreach (var o in list) if (o.ActiveInHierarchy) result[i++] = o;
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the active objects tagged <paramref name="tag"/>, allocation-free.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (tag == Untagged)
        {
            var objs = _rt.Objects;
            for (int i = 0; i < objs.Count; i++) if (objs[i].Tag == Untagged && objs[i].ActiveInHierarchy) results.Add(objs[i]);
        }
        else if (_byTag.TryGetValue(tag, out var list))
            foreach (var o in list) if (o.ActiveInHierarchy) results.Add(o);
        return results.Count;
    }

    public int CountWithTag(string tag)
    {
        if (tag == Untagged)
        {
            int u = 0;
            var objs = _rt.Objects;
            for (int i = 0; i < objs.Count; i++) if (objs[i].Tag == Untagged && objs[i].ActiveInHierarchy) u++;
            return u;
        }
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>The first live (not destroyed) component of type T on any object.</summary>
    public T? FindFirst<T>() where T : class
    {
        var objs = _rt.Objects;
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            if (o.IsDestroyed) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnCreated(SceneObject o) => AddTag(o, o.Tag);

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        if (oldTag != Untagged && _byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        if (!o.IsDestroyed) AddTag(o, o.Tag);
    }

    // Most objects are untagged and nobody searches for that tag, so it is not indexed.
    private const string Untagged = "Untagged";

    private void AddTag(SceneObject o, string tag)
    {
        if (tag == Untagged) return;
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        list.Add(o);
    }
}
