namespace Lanternmoth.Engine.Audio;

/// <summary>
/// Where sound goes: the desktop's audio device, or silence. Handed to the runtime as a
/// service; <see cref="AudioSource"/> plays through it. Main thread only; no call throws.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The clip of that name in the sounds folder (name.wav or name.ogg), loaded once; null when there is none.</summary>
    AudioClip? LoadClip(string name);

    /// <summary>Starts a new voice of the clip; several voices of one clip may sound together.</summary>
    AudioVoice Play(AudioClip clip, float volume, bool loop);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    /// <summary>Continues a paused voice from where it was paused.</summary>
    void Resume(AudioVoice voice);

    /// <summary>0 silent to 1 full.</summary>
    void SetVolume(AudioVoice voice, float volume);

    AudioVoiceState GetState(AudioVoice voice);

    /// <summary>Called once per frame with real (unscaled) time: restarts loops, releases finished voices.</summary>
    void Update(float deltaTime);
}
