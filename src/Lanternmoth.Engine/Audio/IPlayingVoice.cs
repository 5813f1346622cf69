namespace Lanternmoth.Engine.Audio;

/// <summary>A voice as an output keeps it while it plays: named by the id of the <see cref="AudioVoice"/> handed out for it.</summary>
public interface IPlayingVoice
{
    int Id { get; }
}
