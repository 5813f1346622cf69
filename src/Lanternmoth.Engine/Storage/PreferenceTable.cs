/*
 * Holds a store's values in memory and tracks which keys differ from what was last persisted. Load
 * fills the values without marking them, while Set marks a key only when its kind or value really
 * changes. A flush walks ChangedKeys, looks each one up in Values, and calls ClearChanges once the
 * writes have succeeded.
 */
using System.Runtime.InteropServices;

namespace Lanternmoth.Engine.Storage;

/// <summary>The in-memory values of a store and the keys changed since the last flush.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    public bool HasChanges => _changed.Count > 0;

    /// <summary>
    /// The live set, not a copy, so it must not be cleared while a flush is still enumerating it.
    /// </summary>
    public HashSet<string> ChangedKeys => _changed;

    public Dictionary<string, StoredValue> Values => _values;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A key stored as another kind falls back to the default: after a float 2.5 is set,
        // GetInt(key, 7) returns 7.
        return _values.TryGetValue(key, out var stored) && stored.Kind == PreferenceKind.Int ? stored.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var stored) && stored.Kind == PreferenceKind.Float ? stored.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var stored) && stored.Kind == PreferenceKind.Text ? stored.Text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // One lookup serves both compare and write; the ref is valid only while nothing else is
        // added to or removed from _values.
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot.Equals(value))
        {
            return;
        }

        slot = value;
        _changed.Add(key);
    }

    /// <summary>Puts a value read from storage: it is already persisted, so it is not a change.</summary>
    public void Load(string key, StoredValue value) => _values[key] = value;

    public void MarkAllChanged()
    {
        foreach (var key in _values.Keys)
        {
            _changed.Add(key);
        }
    }

    public void ClearChanges() => _changed.Clear();
}
