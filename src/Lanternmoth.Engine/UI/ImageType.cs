namespace Lanternmoth.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced: corners keep their size, edges and centre stretch (cards, buttons).</summary>
    Sliced,
    /// <summary>Only a part shown, by <see cref="Image.fillAmount"/> (bars and timers).</summary>
    Filled,
}
