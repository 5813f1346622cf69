namespace Lanternmoth.Engine.Audio;

/// <summary>
/// An output that makes no sound but keeps every voice's state and position as a device would,
/// so that the game behaves the same without one: the headless runner, tests, and a desktop
/// with no audio device.
/// </summary>
/// <remarks>
/// With a sounds folder, clips are the files in it, and their lengths come from the files'
/// headers. Without one, clips added with <see cref="AddClip"/> come first and any other
/// name loads as a clip of <see cref="UnknownLength"/> seconds.
/// </remarks>
public sealed class SilentAudioOutput : IAudioOutput
{
    public const float UnknownLength = 1f;

    private readonly string? _soundsFolder;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();
    // Ended voices, kept for the next sound: a level plays one for nearly every ball.
    private readonly Stack<Voice> _spare = new();
    private int _nextId;

    public SilentAudioOutput(string? soundsFolder = null) => _soundsFolder = soundsFolder;

    /// <summary>Voices playing or paused.</summary>
    public int VoiceCount => _voices.Count;

    public AudioClip AddClip(string name, float length)
    {
        var clip = new AudioClip(name, length);
        _clips[name] = clip;
        return clip;
    }

    public AudioClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        AudioClip? clip = null;
        if (_soundsFolder is null)
        {
            clip = new AudioClip(name, UnknownLength);
        }
        else if (SoundFileInfo.FindFile(_soundsFolder, name) is { } path && SoundFileInfo.TryReadLength(path, out float length))
        {
            clip = new AudioClip(name, length);
        }
        _clips[name] = clip;
        return clip;
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Start(++_nextId, clip, Math.Clamp(volume, 0f, 1f), loop);
        _voices.Add(voice);
        return new AudioVoice(voice.Id);
    }

    public void Stop(AudioVoice voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        _spare.Push(_voices[i]);
        _voices.RemoveAt(i);
    }

    public void Pause(AudioVoice voice)
    {
        if (Find(voice) is { } v) v.Paused = true;
    }

    public void Resume(AudioVoice voice)
    {
        if (Find(voice) is { } v) v.Paused = false;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Find(voice) is { } v) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public AudioVoiceState GetState(AudioVoice voice) => Find(voice) switch
    {
        null => AudioVoiceState.Stopped,
        { Paused: true } => AudioVoiceState.Paused,
        _ => AudioVoiceState.Playing,
    };

    /// <summary>Seconds into the clip; 0 for a voice that is over.</summary>
    public float GetPosition(AudioVoice voice) => Find(voice)?.Position ?? 0f;

    /// <summary>The volume the voice would sound at; 0 for a voice that is over.</summary>
    public float GetVolume(AudioVoice voice) => Find(voice)?.Volume ?? 0f;

    public void Update(float deltaTime)
    {
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Paused)
            {
                v.Position += deltaTime;
                float length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (!v.Loop || length <= 0f)
                    {
                        _spare.Push(v);
                        continue;
                    }
                    v.Position %= length;
                }
            }
            _voices[kept++] = v;
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    public void Dispose() => _voices.Clear();

    private int IndexOf(AudioVoice voice) => PlayingVoices.IndexOf(_voices, voice);

    private Voice? Find(AudioVoice voice) => PlayingVoices.Find(_voices, voice);

    private sealed class Voice : IPlayingVoice
    {
        public int Id { get; private set; }
        public AudioClip Clip { get; private set; } = null!;
        public bool Loop { get; private set; }
        public float Volume { get; set; }
        public float Position { get; set; }
        public bool Paused { get; set; }

        public void Start(int id, AudioClip clip, float volume, bool loop)
        {
            Id = id;
            Clip = clip;
            Volume = volume;
            Loop = loop;
            Position = 0f;
            Paused = false;
        }
    }
}
