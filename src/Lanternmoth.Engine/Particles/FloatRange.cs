namespace Lanternmoth.Engine.Particles;

/// <summary>A value picked uniformly between two bounds for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}
