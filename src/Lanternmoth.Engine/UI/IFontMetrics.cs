namespace Lanternmoth.Engine;

/// <summary>
/// How wide a font's characters are, so labels can be laid out without a window. A line box
/// is as tall as the size; its baseline lies <see cref="AscentRatio"/> of the size below its top.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Distance to the next character's origin at the given size.</summary>
    float Advance(int codepoint, float size);

    float AscentRatio { get; }
}
