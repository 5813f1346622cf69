namespace Lanternmoth.Engine.Tweens;

/// <summary>Anything drawn with an alpha that a fade can drive: UI images and labels, sprite renderers.</summary>
public interface IFadeable
{
    /// <summary>Opacity, 0 transparent to 1 opaque; the colour's other channels are left alone.</summary>
    float Alpha { get; set; }
}
