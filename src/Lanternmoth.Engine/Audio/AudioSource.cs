namespace Lanternmoth.Engine.Audio;

/// <summary>
/// Plays one clip on its object: play, stop, pause and continue, looping or once. Its voice is
/// silenced, not stopped, while the player's switch for its category is off, so turning the
/// switch back on is heard at once.
/// </summary>
/// <remarks>
/// With <see cref="playOnAwake"/> it plays each time its object becomes active, if it has a
/// clip by then; deactivating the object stops it. A clip that cannot be loaded writes one
/// warning per name and plays nothing.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    /// <summary>Name of the clip in content/sounds (without the extension).</summary>
    public string clip = "";

    /// <summary>0 silent to 1 full; a change is heard from the next frame.</summary>
    public float volume = 1f;

    public bool loop;

    public bool playOnAwake = true;

    public AudioCategory category = AudioCategory.Effect;

    public bool mute;

    private AudioVoice _voice;
    private bool _paused;
    private float _applied;
    private AudioClip? _loaded;
    private string? _failed;

    /// <summary>Sounding now: not paused, not over.</summary>
    public bool IsPlaying => _voice.IsValid && !_paused && Output.GetState(_voice) == AudioVoiceState.Playing;

    public bool IsPaused => _voice.IsValid && _paused && Output.GetState(_voice) == AudioVoiceState.Paused;

    /// <summary>The voice of the current playing, for outputs and tests that look at it.</summary>
    public AudioVoice Voice => _voice;

    private IAudioOutput Output => Runtime.Audio().Output;

    /// <summary>Starts the clip from its beginning, stopping this source's earlier playing.</summary>
    public void Play()
    {
        Stop();
        var c = Load();
        if (c is null) return;
        var system = Runtime.Audio();
        _applied = Effective(system.Audible(category));
        _voice = system.Output.Play(c, _applied, loop);
    }

    public void Stop()
    {
        if (_voice.IsValid) Output.Stop(_voice);
        _voice = default;
        _paused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        Output.Pause(_voice);
        _paused = true;
    }

    /// <summary>Continues a paused clip from where it was paused.</summary>
    public void UnPause()
    {
        if (!_paused || !_voice.IsValid) return;
        Output.Resume(_voice);
        _paused = false;
    }

    protected internal override void OnEnable()
    {
        Runtime.Audio().Register(this);
        if (playOnAwake && !string.IsNullOrEmpty(clip)) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Audio().Unregister(this);
    }

    internal void Refresh(bool musicOn, bool soundOn)
    {
        if (!_voice.IsValid) return;
        var output = Output;
        if (output.GetState(_voice) == AudioVoiceState.Stopped)
        {
            _voice = default;
            _paused = false;
            return;
        }
        float v = Effective((category == AudioCategory.Music ? musicOn : soundOn) ? 1f : 0f);
        if (v == _applied) return;
        _applied = v;
        output.SetVolume(_voice, v);
    }

    private float Effective(float audible) => mute ? 0f : Math.Clamp(volume, 0f, 1f) * audible;

    private AudioClip? Load()
    {
        if (_loaded is not null && _loaded.Name == clip) return _loaded;
        if (string.IsNullOrEmpty(clip)) return null;
        _loaded = Output.LoadClip(clip);
        if (_loaded is null && _failed != clip)
        {
            _failed = clip;
            Log.Warning($"Audio clip could not be loaded: {clip}");
        }
        return _loaded;
    }
}
