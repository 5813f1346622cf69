namespace Lanternmoth.Engine.Audio;

/// <summary>Which of the player's two switches silences a source: music or sound effects.</summary>
public enum AudioCategory
{
    Effect,
    Music,
}
