namespace Lanternmoth.Engine;

/// <summary>A sprite drawn over its rectangle: plain, nine-sliced, or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Named so because a scene file's "type" key names the component.</summary>
    public ImageType imageType = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount = 1f;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>Scales nine-slice borders (2 draws a sliced sprite's corners twice as large).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathX.Clamp01(value);
    }
}
