namespace Runaway.Engine;

/// <summary>String values by string key; every set is written through before it returns.</summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>The value under the key, or the empty text when there is none.</summary>
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>Erases every entry.</summary>
    void DeleteAll();
    int Count { get; }
    /// <summary>Why sets are not reaching the disk right now (read-only, full, memory only), or null while they are.</summary>
    string? SavingOff { get; }
    /// <summary>
    /// Until the returned scope ends, sets are read back at once but reach the disk together when
    /// it ends, as one write. For a burst that only writes back what was just read (the start-up
    /// load): a process killed in the middle loses nothing it had not already saved.
    /// </summary>
    IDisposable WriteTogetherLater() => NoScope.Instance;
}

/// <summary>A scope that does nothing, for stores that write every set at once anyway.</summary>
public sealed class NoScope : IDisposable
{
    public static readonly NoScope Instance = new();
    public void Dispose() { }
}

/// <summary>A store that lives only as long as the process (tests, unusable data folders).</summary>
public sealed class MemoryPreferenceStore(string? savingOff = null) : IPreferenceStore
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    public string GetString(string key) => _values.TryGetValue(key, out var v) ? v : "";
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteAll() => _values.Clear();
    public int Count => _values.Count;
    /// <summary>Null for a test's store; the reason when it stands in for a data folder that cannot be used.</summary>
    public string? SavingOff { get; } = savingOff;
    public IReadOnlyDictionary<string, string> Entries => _values;
    public void Dispose() { }
}
