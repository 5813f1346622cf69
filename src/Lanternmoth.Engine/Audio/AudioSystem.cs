using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Audio;

/// <summary>
/// The runtime's sound: the output every source plays through, the player's switches, and the
/// enabled sources, whose voices it keeps at their volume (silenced by a switch that is off)
/// once per frame. Sound runs on real time: a time scale of 0 does not pause it.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = new();

    /// <summary>Uses the runtime's <see cref="IAudioOutput"/> service (silence without one) and its preferences store.</summary>
    public AudioSystem(Runtime runtime)
    {
        Output = runtime.Services.Find<IAudioOutput>() ?? new SilentAudioOutput();
        Settings = new SoundSettings(runtime.Prefs);
        Settings.EnsureDefaults();
    }

    public IAudioOutput Output { get; }

    public SoundSettings Settings { get; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        Output.Update(unscaledDeltaTime);
        bool music = Settings.MusicOn;
        bool sound = Settings.SoundOn;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Refresh(music, sound);
    }

    internal float Audible(AudioCategory category) => Settings.IsOn(category) ? 1f : 0f;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);
}
