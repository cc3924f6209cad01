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
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    public void Register(string path, Func<object> factory) => _factories[path] = factory;
    public void Register(string path, object value) { _loaded[path] = value; _factories[path] = () => value; }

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
            value = factory();
            _loaded[path] = value;
        }
        return value as T;
    }
}
