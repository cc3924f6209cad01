using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine.Core;

/// <summary>Raised when a resource path has nothing behind it: an authoring fault, named precisely.</summary>
public sealed class ResourceNotFoundException(string path, Type wanted)
    : Exception($"resource not found: '{path}' (wanted {wanted.Name})")
{
    public string Path { get; } = path;
}

/// <summary>
/// Resources by path ("Sounds/win", "steering"). Entries are factories so that a resource is only
/// generated when first loaded; the result is cached, so every load of a path returns the same object.
/// A factory that holds no state of its own (a static method, or a lambda that captures nothing) makes the
/// same thing every time, so what it makes is kept for the whole process and shared by every runtime that
/// registers it: a scene reload or a second runtime does not paint and synthesise it all again. Shared
/// resources must not be edited in place.
/// </summary>
public sealed class Resources
{
    private static readonly ConcurrentDictionary<Delegate, Lazy<object>> s_shared = new();
    private static readonly ConcurrentDictionary<Type, bool> s_stateless = new();
    private static readonly ConcurrentDictionary<Delegate, Rendering.Texture> s_sharedDeferred = new();

    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deferred = new(StringComparer.Ordinal);
    private readonly bool _share;

    /// <param name="shareAcrossRuntimes">false makes every resource anew for this registry alone (a check that
    /// generation is repeatable needs two of its own).</param>
    public Resources(bool shareAcrossRuntimes = true) => _share = shareAcrossRuntimes;

    public void Register(string path, Func<object> factory) { _factories[path] = factory; _deferred.Remove(path); }
    public void Register(string path, object value) { _loaded[path] = value; _factories[path] = () => value; _deferred.Remove(path); }

    /// <summary>Registers a texture that <paramref name="paint"/> paints only when its pixels, size or name
    /// are first read (<see cref="Rendering.Texture.Deferred"/>): loading it, as a scene does for its
    /// materials, paints nothing, so a headless run never paints what only a window would draw.</summary>
    public void RegisterTexture(string path, Func<object> paint) { _factories[path] = paint; _deferred.Add(path); }

    public bool Contains(string path) => _factories.ContainsKey(path);
    public IEnumerable<string> Paths => _factories.Keys;

    /// <summary>Loads the resource at <paramref name="path"/>; a missing path or a resource of another kind throws.</summary>
    public T Load<T>(string path) where T : class
    {
        var value = TryLoad<T>(path);
        return value ?? throw new ResourceNotFoundException(path, typeof(T));
    }

    /// <summary>Like <see cref="Load{T}"/> but returns null for a missing path or a resource of another kind.</summary>
    public T? TryLoad<T>(string path) where T : class
    {
        if (!_loaded.TryGetValue(path, out var value))
        {
            if (!_factories.TryGetValue(path, out var factory)) return null;
            value = _deferred.Contains(path) ? MakeDeferred(factory) : Make(factory);
            _loaded[path] = value;
        }
        return value as T;
    }

    private object Make(Func<object> factory)
    {
        if (!_share || !IsStateless(factory)) return factory();
        var lazy = s_shared.GetOrAdd(factory, static f => new Lazy<object>(() => ((Func<object>)f)(), LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return lazy.Value;
        }
        catch
        {
            // a factory that failed is not remembered as failed: the next load tries again
            s_shared.TryRemove(new KeyValuePair<Delegate, Lazy<object>>(factory, lazy));
            throw;
        }
    }

    private object MakeDeferred(Func<object> paint)
    {
        if (!_share || !IsStateless(paint)) return Rendering.Texture.Deferred(paint);
        return s_sharedDeferred.GetOrAdd(paint, static p => Rendering.Texture.Deferred((Func<object>)p));
    }

    // A lambda that captures nothing lives on a compiler-made singleton with static fields only; one that
    // captures has instance fields, and each capture is its own factory.
    private static bool IsStateless(Delegate factory) =>
        factory.Target == null || s_stateless.GetOrAdd(factory.Target.GetType(),
            static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length == 0);
}
