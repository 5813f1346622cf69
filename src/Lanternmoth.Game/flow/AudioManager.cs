using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;

namespace Lanternmoth.Game;

/// <summary>
/// Plays a scene's sounds by name, for level data only: buttons, channel listeners and animation
/// events call <see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/> and
/// <see cref="Resume"/> with a clip name. When the component is created it makes one source
/// per name of <see cref="audioClips"/>, each on a child object of that name: the first row with
/// a name wins and later rows with it are skipped. "LevelStartMusic" plays at the music volume
/// and follows the music switch; every other name plays at the sound-effects volume and follows
/// the sound switch. Nothing loops, nothing plays until asked, and the volumes are those of the
/// moment the sources are made.
/// </summary>
/// <remarks>
/// Names are compared exactly. An unknown name writes the warning "Audio clip not found: "
/// with the name and does nothing else. The sources go with the manager's object, so a scene's
/// sound ends with the scene; each scene that plays sound holds its own manager.
/// </remarks>
public sealed class AudioManager : Behaviour
{
    public const string LevelStartMusic = "LevelStartMusic";
    public const string NotFoundLine = "Audio clip not found: ";

    public List<AudioClipInfo> audioClips = new();

    [ContentRange(0f, 1f)]
    public float backgroundMusicVolume = 0.5f;

    [ContentRange(0f, 1f)]
    public float soundEffectsVolume = 0.5f;

    public Dictionary<string, string> audioDict = new(StringComparer.Ordinal);

    public Dictionary<string, AudioSource> audioSourceDict = new(StringComparer.Ordinal);

    /// <summary>The sources have been made (the component has been created).</summary>
    public bool IsReady { get; private set; }

    protected override void Awake()
    {
        IsReady = true;
        foreach (var entry in audioClips)
        {
            if (entry == null || audioDict.ContainsKey(entry.name)) continue;
            audioDict.Add(entry.name, entry.clip);
            var child = Runtime.CreateObject(entry.name, Transform);
            var source = child.AddComponent<AudioSource>();
            // Made with no clip, so it did not start; it must not start either when its object is shown again.
            source.playOnAwake = false;
            source.clip = entry.clip;
            bool music = entry.name == LevelStartMusic;
            source.volume = music ? backgroundMusicVolume : soundEffectsVolume;
            // Which of the player's switches silences it; the engine's sources know no other way.
            source.category = music ? AudioCategory.Music : AudioCategory.Effect;
            audioSourceDict.Add(entry.name, source);
        }
    }

    public void Play(string clipName)
    {
        if (Find(clipName) is { } source) source.Play();
    }

    public void Stop(string clipName)
    {
        if (Find(clipName) is { } source) source.Stop();
    }

    public void Pause(string clipName)
    {
        if (Find(clipName) is { } source) source.Pause();
    }

    /// <summary>Continues a paused clip from where it was paused.</summary>
    public void Resume(string clipName)
    {
        if (Find(clipName) is { } source) source.UnPause();
    }

    private AudioSource? Find(string clipName)
    {
        if (audioSourceDict.TryGetValue(clipName ?? "", out var source) && source != null) return source;
        Log.Warning(NotFoundLine + clipName);
        return null;
    }
}
