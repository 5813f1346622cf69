namespace Lanternmoth.Engine.Audio;

/// <summary>One playing of a clip, as an output hands it out. The default value is no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public bool IsValid => Id != 0;
}
