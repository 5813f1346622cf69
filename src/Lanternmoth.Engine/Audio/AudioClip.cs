namespace Lanternmoth.Engine.Audio;

/// <summary>A loaded sound, by its name in content/sounds. Outputs may derive to keep their own data with it.</summary>
public class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
