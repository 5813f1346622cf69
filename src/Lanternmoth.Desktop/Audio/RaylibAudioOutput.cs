using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;
using Raylib_cs;

namespace Lanternmoth.Desktop.Audio;

/// <summary>
/// Sound through the machine's audio device. Each clip is loaded once; each playing is an alias
/// of it, so one clip can sound several times at once, each with its own volume and pause.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly string _soundsFolder;
    private readonly Dictionary<string, RaylibClip?> _clips = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();
    private int _nextId;
    private bool _disposed;

    private RaylibAudioOutput(string soundsFolder) => _soundsFolder = soundsFolder;

    /// <summary>
    /// Opens the default audio device, or, when there is none (or it will not open), gives a
    /// silent output over the same sounds after one warning line.
    /// </summary>
    public static IAudioOutput Open(string soundsFolder, Log log) =>
        AudioOutputs.OpenOrSilent(() => TryOpen(soundsFolder), log, soundsFolder);

    private static RaylibAudioOutput? TryOpen(string soundsFolder)
    {
        Raylib.InitAudioDevice();
        // A device that failed to open is not open, so there is nothing to close.
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput(soundsFolder) : null;
    }

    public AudioClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        RaylibClip? clip = null;
        var path = FindFile(name);
        if (path is not null)
        {
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound))
            {
                float length = sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : 0f;
                clip = new RaylibClip(name, length, sound);
            }
        }
        _clips[name] = clip;
        return clip;
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (clip is not RaylibClip rc || _disposed) return default;
        var alias = Raylib.LoadSoundAlias(rc.Sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        var voice = new Voice(++_nextId, alias, loop);
        _voices.Add(voice);
        return new AudioVoice(voice.Id);
    }

    public void Stop(AudioVoice voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        Release(_voices[i]);
        _voices.RemoveAt(i);
    }

    public void Pause(AudioVoice voice)
    {
        if (Find(voice) is not { } v || v.Paused) return;
        Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(AudioVoice voice)
    {
        if (Find(voice) is not { Paused: true } v) return;
        Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Find(voice) is { } v) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public AudioVoiceState GetState(AudioVoice voice) => Find(voice) switch
    {
        null => AudioVoiceState.Stopped,
        { Paused: true } => AudioVoiceState.Paused,
        _ => AudioVoiceState.Playing,
    };

    /// <summary>The device plays on its own thread; here loops start again and finished aliases are let go.</summary>
    public void Update(float deltaTime)
    {
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound))
            {
                if (!v.Loop)
                {
                    Release(v);
                    continue;
                }
                Raylib.PlaySound(v.Sound);
            }
            _voices[kept++] = v;
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices) Release(v);
        _voices.Clear();
        foreach (var clip in _clips.Values)
            if (clip is not null) Raylib.UnloadSound(clip.Sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private string? FindFile(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var path = Path.Combine(_soundsFolder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static void Release(Voice v)
    {
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    private int IndexOf(AudioVoice voice) => PlayingVoices.IndexOf(_voices, voice);

    private Voice? Find(AudioVoice voice) => PlayingVoices.Find(_voices, voice);

    private sealed class RaylibClip(string name, float length, Sound sound) : AudioClip(name, length)
    {
        public Sound Sound { get; } = sound;
    }

    private sealed class Voice(int id, Sound sound, bool loop) : IPlayingVoice
    {
        public int Id { get; } = id;
        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public bool Paused { get; set; }
    }
}
