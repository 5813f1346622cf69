namespace Lanternmoth.Engine.Storage;

/// <summary>
/// A persistent, flat map from case-sensitive text keys to one typed value each
/// (integer, float or text). Reads and writes work on memory and are visible at once;
/// only <see cref="Flush"/> makes changes durable. Used from the main thread only.
/// </summary>
/// <remarks>
/// Reading a key with a type other than the one it is stored as returns the given default,
/// as the platform store the game was written against does; <see cref="HasKey"/> still
/// reports such a key as present. Writing a key with another type replaces its value and type.
/// </remarks>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>A stored empty text is returned as the empty text, not as the default.</summary>
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>True when a value of any type is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>
    /// Makes every change so far durable. Failures are reported to the store's error sink,
    /// never thrown; the changes then stay pending and the next flush tries again.
    /// </summary>
    void Flush();
}
