namespace Lanternmoth.Engine.Tests.UI;

/// <summary>A font whose characters are all half as wide as their size, with the baseline at 80 % of the line box.</summary>
public sealed class FixedFont : IFontMetrics
{
    public float Advance(int codepoint, float size) => size * 0.5f;

    public float AscentRatio => 0.8f;
}
