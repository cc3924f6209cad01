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
    /// <summary>Writes dirty values to permanent storage now. Never throws for a storage fault: it is reported,
    /// the values stay dirty and a later flush tries again. False while something is left unwritten.</summary>
    bool Flush();
    /// <summary>The last write on the way out: a flush, one more try if it fails, and then a report of what
    /// could not be saved.</summary>
    void FlushOnQuit() => Flush();
    /// <summary>Called every frame with the unscaled time; writes behind at most once a second while dirty.</summary>
    void Tick(double unscaledTime);
    /// <summary>Where the store tells what went wrong: engine log lines, and a short notice for the player's
    /// screen. Whatever it had to say before this (while opening) is told now.</summary>
    void AttachReports(Action<string> log, Action<string> notice) { }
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

    public virtual bool Flush()
    {
        Dirty.Clear();
        return true;
    }

    public virtual void FlushOnQuit() => Flush();
    public virtual void Tick(double unscaledTime) { }
    public virtual void Dispose() { }

    private Action<string>? _log;
    private Action<string>? _notice;
    private List<string>? _pendingLog;
    private string? _pendingNotice;

    public void AttachReports(Action<string> log, Action<string> notice)
    {
        _log = log;
        _notice = notice;
        if (_pendingLog != null) foreach (var line in _pendingLog) log(line);
        if (_pendingNotice != null) notice(_pendingNotice);
        _pendingLog = null;
        _pendingNotice = null;
    }

    /// <summary>A line for the engine log; kept until someone listens.</summary>
    protected void Report(string line)
    {
        if (_log != null) _log(line);
        else (_pendingLog ??= new()).Add(line);
    }

    /// <summary>A short message for the player; the latest one waits until someone can show it.</summary>
    protected void Notify(string text)
    {
        if (_notice != null) _notice(text);
        else _pendingNotice = text;
    }
}
