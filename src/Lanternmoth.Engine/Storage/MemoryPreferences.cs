namespace Lanternmoth.Engine.Storage;

/// <summary>
/// A headless store for tests and the headless runner. It keeps what was flushed apart from
/// what was only written, so a test can see what a killed process would find again.
/// </summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable _table = new();
    private readonly Dictionary<string, StoredValue> _flushed = new(StringComparer.Ordinal);

    public MemoryPreferences()
    {
    }

    private MemoryPreferences(Dictionary<string, StoredValue> flushed)
    {
        foreach (var (key, value) in flushed)
        {
            _table.Load(key, value);
            _flushed[key] = value;
        }
    }

    /// <summary>True when some write has not been flushed yet.</summary>
    public bool HasUnflushedChanges => _table.HasChanges;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public bool HasKey(string key) => _table.HasKey(key);

    public void SetInt(string key, int value) => _table.Set(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => _table.Set(key, StoredValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _table.Set(key, StoredValue.FromText(value));
    }

    public void Flush()
    {
        foreach (var key in _table.ChangedKeys)
        {
            _flushed[key] = _table.Values[key];
        }

        _table.ClearChanges();
    }

    /// <summary>
    /// A new store holding only what this one had flushed: what the game finds at its next
    /// launch after being killed without an orderly quit. This store is left as it is.
    /// </summary>
    public MemoryPreferences SimulateKill() => new(_flushed);
}
