namespace Lanternmoth.Engine.Audio;

public static class AudioOutputs
{
    /// <summary>
    /// Opens the real output, or falls back to a <see cref="SilentAudioOutput"/> over the same
    /// sounds folder when the device cannot be opened (the opener returns null or throws). The
    /// fallback writes one warning line and the game goes on without sound.
    /// </summary>
    public static IAudioOutput OpenOrSilent(Func<IAudioOutput?> open, Log log, string? soundsFolder)
    {
        string reason;
        try
        {
            var output = open();
            if (output is not null) return output;
            reason = "the device is not ready";
        }
        catch (Exception e)
        {
            reason = e.Message;
        }
        log.Warning($"No audio device could be opened ({reason}); the game plays without sound.");
        return new SilentAudioOutput(soundsFolder);
    }
}
