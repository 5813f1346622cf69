using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game;

/// <summary>
/// Reads one stored time key. Text that the current culture cannot read (the device's culture
/// changed since it was written) counts as no stored time, so nothing that depends on the key
/// stops working; the warning is written once per unreadable text, because the lives read
/// their key every frame. The last text read is kept with its value, so reading an unchanged
/// key every frame neither parses nor allocates.
/// </summary>
internal sealed class StoredTimeReader
{
    private readonly string _key;
    private string? _lastText;
    private DateTime _lastValue;
    private bool _lastReadable;

    public StoredTimeReader(string key) => _key = key;

    /// <summary>False when the key is absent or its text is not a time.</summary>
    public bool TryRead(IPreferences prefs, Log log, out DateTime value)
    {
        value = default;
        if (!prefs.HasKey(_key)) return false;
        var text = prefs.GetString(_key);
        if (!string.Equals(text, _lastText, StringComparison.Ordinal))
        {
            _lastText = text;
            _lastReadable = StoredTime.TryParse(text, out _lastValue);
            if (!_lastReadable) log.Warning($"Stored time \"{_key}\" could not be read (\"{text}\"); it is treated as absent.");
        }
        value = _lastValue;
        return _lastReadable;
    }

    public void Write(IPreferences prefs, DateTime now) => prefs.SetString(_key, StoredTime.Format(now));
}
