using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Audio;

/// <summary>
/// The player's music and sound switches, kept in the preferences store as ints (1 on, 0 off)
/// and read from it each time, so a change made anywhere is heard at once. The music switch
/// silences music sources, the sound switch every other source.
/// </summary>
public sealed class SoundSettings
{
    public const string MusicKey = "music_on";
    public const string SoundKey = "sound_on";

    private readonly IPreferences _preferences;

    public SoundSettings(IPreferences preferences) => _preferences = preferences;

    public bool MusicOn
    {
        get => _preferences.GetInt(MusicKey, 1) != 0;
        set => Write(MusicKey, value);
    }

    public bool SoundOn
    {
        get => _preferences.GetInt(SoundKey, 1) != 0;
        set => Write(SoundKey, value);
    }

    public bool IsOn(AudioCategory category) => category == AudioCategory.Music ? MusicOn : SoundOn;

    public void Set(AudioCategory category, bool on)
    {
        if (category == AudioCategory.Music) MusicOn = on;
        else SoundOn = on;
    }

    /// <summary>At the first start, writes both switches as on (1) and flushes; later starts find them and write nothing.</summary>
    public void EnsureDefaults()
    {
        bool wrote = false;
        foreach (var key in new[] { MusicKey, SoundKey })
        {
            if (_preferences.HasKey(key)) continue;
            _preferences.SetInt(key, 1);
            wrote = true;
        }
        if (wrote) _preferences.Flush();
    }

    private void Write(string key, bool on)
    {
        _preferences.SetInt(key, on ? 1 : 0);
        _preferences.Flush();
    }
}
