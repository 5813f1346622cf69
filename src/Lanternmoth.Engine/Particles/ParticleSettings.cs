using System.Numerics;

namespace Lanternmoth.Engine.Particles;

/// <summary>
/// How a particle system emits and moves its particles: one preset of content/particles.json,
/// or settings made in code. Shared between the systems that use the same preset; change a copy.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Name the renderer draws each particle with (a sprite or a built-in shape such as "circle").</summary>
    public string Shape { get; set; } = "circle";

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether the cycle repeats until stopped; otherwise emission ends after one cycle.</summary>
    public bool Loop { get; set; }

    /// <summary>Particles per second emitted steadily during the cycle.</summary>
    public float Rate { get; set; }

    public IReadOnlyList<ParticleBurst> Bursts { get; set; } = Array.Empty<ParticleBurst>();

    /// <summary>Live particles at most; emission beyond it is dropped. Sizes the pooled buffer.</summary>
    public int MaxParticles { get; set; } = 100;

    public FloatRange Lifetime { get; set; } = new(1f);

    /// <summary>World units per second at birth.</summary>
    public FloatRange Speed { get; set; } = new(1f);

    /// <summary>World units at birth.</summary>
    public FloatRange Size { get; set; } = new(0.1f);

    /// <summary>Degrees at birth.</summary>
    public FloatRange Rotation { get; set; } = new(0f);

    /// <summary>Degrees per second.</summary>
    public FloatRange Spin { get; set; } = new(0f);

    /// <summary>Degrees, counter-clockwise from the emitter's right axis (90: along its up axis).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full angle in degrees of the cone around <see cref="Direction"/>; 360 throws every way.</summary>
    public float Spread { get; set; }

    /// <summary>Particles are born anywhere in a circle of this radius (world units) around the emitter.</summary>
    public float Radius { get; set; }

    /// <summary>Multiplier on the world's gravity (0, −9.81).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Birth colours (x red … w alpha, 0..1); each particle takes one at random.</summary>
    public IReadOnlyList<Vector4> Colors { get; set; } = new[] { Vector4.One };

    /// <summary>Multiplies the birth colour over the particle's life.</summary>
    public ColorGradient ColorOverLife { get; set; } = ColorGradient.White;

    /// <summary>Multiplies the birth size over the particle's life.</summary>
    public FloatCurve SizeOverLife { get; set; } = FloatCurve.One;

    public ParticleSettings Clone() => (ParticleSettings)MemberwiseClone();
}
