namespace Furrow.Engine.Storage;

/// <summary>The persistent key-value store as the game sees it: integers and strings with read defaults.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
}

/// <summary>A stored value: an integer or a string.</summary>
public readonly record struct StoreValue(bool IsString, int Int, string? Text)
{
    public static StoreValue Of(int v) => new(false, v, null);
    public static StoreValue Of(string v) => new(true, 0, v);
    public override string ToString() => IsString ? Text ?? "" : Int.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>What hosts and tools need beyond the game's four operations.</summary>
public interface IStoreBackend : IKeyValueStore, IDisposable
{
    IEnumerable<KeyValuePair<string, StoreValue>> Entries { get; }
    /// <summary>Writes dirty values to permanent storage now.</summary>
    void Flush();
    /// <summary>Called every frame with the unscaled time; writes behind at most once a second while dirty.</summary>
    void Tick(double unscaledTime);
}

/// <summary>
/// Values in memory: a write is a dictionary write, nothing more. Subclasses persist the dirty keys
/// on their own schedule.
/// </summary>
public class MemoryStore : IStoreBackend
{
    protected readonly Dictionary<string, StoreValue> Values = new(StringComparer.Ordinal);
    protected readonly HashSet<string> Dirty = new(StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, StoreValue>> Entries => Values.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && !v.IsString ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.IsString ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && !old.IsString && old.Int == value) return;
        Values[key] = StoreValue.Of(value);
        Dirty.Add(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (Values.TryGetValue(key, out var old) && old.IsString && old.Text == value) return;
        Values[key] = StoreValue.Of(value);
        Dirty.Add(key);
    }

    public bool IsDirty => Dirty.Count > 0;

    public virtual void Flush() => Dirty.Clear();
    public virtual void Tick(double unscaledTime) { }
    public virtual void Dispose() { }
}
