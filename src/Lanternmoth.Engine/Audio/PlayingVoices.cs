namespace Lanternmoth.Engine.Audio;

/// <summary>How every output finds a playing voice again from its handle; a linear look, as an output plays few at once.</summary>
public static class PlayingVoices
{
    /// <summary>Where the voice of that id stands in the list, or -1.</summary>
    public static int IndexOf<T>(IReadOnlyList<T> voices, AudioVoice voice) where T : IPlayingVoice
    {
        ArgumentNullException.ThrowIfNull(voices);
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice.Id) return i;
        return -1;
    }

    /// <summary>The voice the handle names while it plays; null for the empty handle or one that has ended.</summary>
    public static T? Find<T>(IReadOnlyList<T> voices, AudioVoice voice) where T : class, IPlayingVoice
    {
        int i = voice.IsValid ? IndexOf(voices, voice) : -1;
        return i >= 0 ? voices[i] : null;
    }
}
