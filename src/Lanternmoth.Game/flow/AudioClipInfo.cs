namespace Lanternmoth.Game;

/// <summary>One row of an <see cref="AudioManager"/>'s table: the name a level plays it by, and the clip (a sound of content/sounds, by its name).</summary>
public sealed record AudioClipInfo
{
    public string name = "";

    public string clip = "";
}
