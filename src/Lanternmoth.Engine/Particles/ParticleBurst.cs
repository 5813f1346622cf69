namespace Lanternmoth.Engine.Particles;

/// <summary>A number of particles (picked between <see cref="MinCount"/> and <see cref="MaxCount"/>) emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }

    public int Pick(Random random) => MinCount >= MaxCount ? MinCount : random.Next(MinCount, MaxCount + 1);
}
