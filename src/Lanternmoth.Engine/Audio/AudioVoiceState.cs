namespace Lanternmoth.Engine.Audio;

public enum AudioVoiceState
{
    /// <summary>Finished, stopped, or never a voice of this output.</summary>
    Stopped,
    Playing,
    Paused,
}
