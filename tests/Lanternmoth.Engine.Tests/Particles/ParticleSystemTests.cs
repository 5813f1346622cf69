/*
 * Steps emitters through the frame loop and checks emission counts, motion, appearance, and how
 * playing starts and stops. Settings supplies a baseline that each test tweaks, Emitter builds a
 * runtime with one ParticleSystem, and Counts samples the live particles after every step. Most
 * expected numbers rest on one timing rule: a particle appears with age 0 in the step that emits
 * it and first ages and moves in the next one. The allocation test differs in that it drives the
 * simulation directly.
 */
using System.Numerics;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames land exactly on times such as
    /// 0.25 and 0.5, and the expected counts do not depend on rounding.
    /// </summary>
    private const double Frame = 0.125;

    /// <summary>
    /// The baseline keeps particles still and alive for 10 s, longer than the tests built on it
    /// run, so counts change only through what a tweak sets. The tweak runs last and can override
    /// any of it.
    /// </summary>
    private static ParticleSettings Settings(Action<ParticleSettings>? tweak = null)
    {
        var s = new ParticleSettings { Lifetime = new(10f), Speed = new(0f), Duration = 1f, MaxParticles = 100 };
        tweak?.Invoke(s);
        return s;
    }

    /// <summary>
    /// Nothing is stepped here, so callers can still move the emitter or change its fields before
    /// the first emission.
    /// </summary>
    private static (Runtime rt, ParticleSystem ps) Emitter(ParticleSettings settings, int seed = 0, bool play = true)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed });
        var ps = rt.CreateObject("Emitter").AddComponent<ParticleSystem>();
        ps.playOnAwake = play;
        ps.Settings = settings;
        return (rt, ps);
    }

    private static List<int> Counts(Runtime rt, ParticleSystem ps, int frames)
    {
        var counts = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            rt.Step(Frame);
            counts.Add(ps.ParticleCount);
        }
        return counts;
    }

    [Fact]
    public void A_burst_lives_exactly_its_lifetime()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Bursts = new[] { new ParticleBurst(0f, 10) };
            s.Lifetime = new(0.5f);
            s.Duration = 0.5f;
        }));
        // The burst appears in frame 1 at age 0. Frames 2 to 4 bring it to 0.125, 0.25 and 0.375,
        // and in frame 5 it reaches 0.5 and is removed, which gives four counts of 10.
        Assert.Equal(new[] { 10, 10, 10, 10, 0, 0 }, Counts(rt, ps, 6));
        Assert.False(ps.IsRunning);
    }

    /// <summary>
    /// At 20 per second a frame is worth 2.5 particles and the fraction carries over: 2.5, 5, 7.5
    /// and 10 read as 2, 5, 7 and 10. The cycle ends after eight frames, so the count stays at 20,
    /// while the looping stream goes on adding one a frame.
    /// </summary>
    [Theory]
    // rate per second, looping, counts after each of ten frames of 1/8 s in a 1 s cycle
    [InlineData(20f, false, new[] { 2, 5, 7, 10, 12, 15, 17, 20, 20, 20 })]
    [InlineData(8f, true, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void A_stream_emits_its_rate_over_the_cycle(float rate, bool loop, int[] counts)
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Rate = rate;
            s.Loop = loop;
        }));
        Assert.Equal(counts, Counts(rt, ps, 10));
        Assert.Equal(loop, ps.IsEmitting);
    }

    [Fact]
    public void A_looping_cycle_fires_its_bursts_again_and_the_buffer_caps_the_count()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Bursts = new[] { new ParticleBurst(0f, 3), new ParticleBurst(0.25f, 1) };
            s.Duration = 0.5f;
            s.Loop = true;
            s.MaxParticles = 10;
        }));
        // A cycle is four frames long. Frame 1 adds 3, frame 3 adds 1, and frame 5 starts over
        // with 3 more. Frame 9 would bring 8 up to 11, but MaxParticles holds it at 10.
        Assert.Equal(new[] { 3, 3, 4, 4, 7, 7, 8, 8, 10, 10 }, Counts(rt, ps, 10));
    }

    [Fact]
    public void Particles_fly_in_the_world_along_the_emitter_direction_under_gravity_and_drag()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Bursts = new[] { new ParticleBurst(0f, 1) };
            s.Speed = new(2f);
            s.Direction = 0f;
            s.Spin = new(40f);
        }));
        ps.Transform.Position = new Vector3(1, 1, 0);
        ps.Transform.LocalRotation = MathX.FromZ(90f); // its right axis now points up
        rt.Step(Frame);
        ps.Transform.Position = new Vector3(50, 50, 0); // particles already out stay in the world
        // The first step only emitted the particle at (1, 1). These four add 0.5 s of flight, so 2
        // units per second carry it up by 1 to (1, 2), and 40 degrees per second turn it by 20.
        rt.StepFrames(4, Frame);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Position.X, 4);
        Assert.Equal(2f, p.Position.Y, 4);
        Assert.Equal(20f, p.Rotation, 4);

        var (rt2, falling) = Emitter(Settings(s =>
        {
            s.Bursts = new[] { new ParticleBurst(0f, 1) };
            s.Speed = new(4f);
            s.Direction = 90f;
            s.Gravity = 1f;
            s.Drag = 2f;
        }));
        // The first frame emits and the second integrates once. Gravity is applied before drag, so
        // the order matters: 2.77375 × 0.75 is about 2.0803.
        rt2.StepFrames(2, Frame);
        // one step: (4 − 9.81 × 1/8) × (1 − 2 × 1/8)
        Assert.Equal((4f - 9.81f * 0.125f) * 0.75f, falling.Particles[0].Velocity.Y, 4);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_s_life()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Bursts = new[] { new ParticleBurst(0f, 1) };
            s.Lifetime = new(1f);
            s.Size = new(0.4f);
            s.Colors = new[] { new Vector4(1f, 0f, 0f, 1f) };
            s.ColorOverLife = new ColorGradient(new[] { (0f, Vector4.One), (1f, new Vector4(1f, 1f, 1f, 0f)) });
            s.SizeOverLife = new FloatCurve(new[] { (0f, 1f), (0.5f, 2f), (1f, 0f) });
        }));
        rt.Step(Frame);
        // The packed colour holds red in the highest byte and alpha in the lowest. At age 0 both
        // curves give ×1, so the particle shows its own red and base size.
        Assert.Equal(0xFF0000FFu, ps.Particles[0].Color);
        Assert.Equal(0.4f, ps.Particles[0].Size);
        rt.StepFrames(2, Frame);
        Assert.Equal(0.6f, ps.Particles[0].Size, 5); // a quarter into its life: halfway from ×1 to ×2
        // Age is now 0.5: alpha 0.5 × 255 = 127.5 is stored as 128, or 0x80, and the size curve
        // peaks at ×2, giving 0.8.
        rt.StepFrames(2, Frame);
        Assert.Equal(0xFF000080u, ps.Particles[0].Color); // half alpha, rounded
        Assert.Equal(0.8f, ps.Particles[0].Size, 5);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Count, speed, direction, position, lifetime and colour are all left to chance here, so a
        // random draw that ignored the seed would make two runs differ.
        static List<Particle> Run(int seed)
        {
            var (rt, ps) = Emitter(Settings(s =>
            {
                s.Bursts = new[] { new ParticleBurst(0f, 5, 9) };
                s.Rate = 30f;
                s.Speed = new(1f, 5f);
                s.Spread = 360f;
                s.Radius = 0.5f;
                s.Lifetime = new(0.3f, 2f);
                s.Colors = new[] { Vector4.One, new Vector4(1, 0, 0, 1), new Vector4(0, 0, 1, 1) };
            }), seed);
            // Twelve frames are 0.2 s, below the shortest lifetime of 0.3 s, so every particle
            // emitted is still there to be compared.
            rt.StepFrames(12, 1 / 60.0);
            return ps.Particles.ToArray().ToList();
        }

        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void Time_scale_zero_freezes_emission_and_flight()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Rate = 16f;
            s.Speed = new(1f);
        }));
        rt.StepFrames(2, Frame);
        // The snapshot holds count, position and age together. Unfrozen, ten more frames would add
        // 20 particles and move the existing ones.
        var before = ps.Particles.ToArray();
        rt.Time.TimeScale = 0f;
        rt.StepFrames(10, Frame);
        Assert.Equal(before, ps.Particles.ToArray());
    }

    [Fact]
    public void Stop_lets_particles_live_on_clear_removes_them_and_play_starts_the_cycle_again()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Bursts = new[] { new ParticleBurst(0f, 4) };
            s.Rate = 8f;
        }));
        rt.Step(Frame);
        // Four from the burst, plus one from the stream: 8 per second × 1/8 s.
        Assert.Equal(5, ps.ParticleCount);
        // A plain Stop ends emission only. The system still counts as running while its particles
        // live.
        ps.Stop();
        rt.StepFrames(3, Frame);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsRunning);

        ps.Play();
        rt.Step(Frame);
        Assert.Equal(10, ps.ParticleCount); // the burst again, and the stream

        // With clear, the particles are gone at once, without another step, and so the system is
        // no longer running.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void An_inactive_emitter_is_not_simulated_or_listed_and_plays_again_when_activated()
    {
        var (rt, ps) = Emitter(Settings(s => s.Bursts = new[] { new ParticleBurst(0f, 2) }));
        rt.Step(Frame);
        Assert.Equal(new[] { ps }, rt.Particles().Systems);
        // The list of systems must drop the emitter immediately, before any step, while the
        // emitter keeps its two particles.
        ps.GameObject.SetActive(false);
        Assert.Empty(rt.Particles().Systems);
        rt.StepFrames(3, Frame);
        Assert.Equal(0f, ps.Particles[0].Age); // born in the first frame, not aged since
        ps.GameObject.SetActive(true);
        rt.Step(Frame);
        // Activation starts the cycle from its beginning, so the burst adds 2 to the 2 that were
        // kept.
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Emit_spawns_at_once_and_a_finished_one_off_effect_destroys_its_object()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Bursts = new[] { new ParticleBurst(0f, 3) };
            s.Lifetime = new(0.25f);
            s.Duration = 0.25f;
        }), play: false);
        // Emit works on a system that is not playing and needs no step before the particles exist.
        ps.Emit(2);
        Assert.Equal(2, ps.ParticleCount);
        ps.destroyWhenDone = true;
        ps.Play();
        // The burst comes out in frame 1 and reaches its 0.25 s lifetime in frame 3. By then the
        // cycle is over too, so the effect is finished and takes its object with it.
        rt.StepFrames(3, Frame);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Advancing_allocates_nothing_in_steady_play()
    {
        var (rt, ps) = Emitter(Settings(s =>
        {
            s.Rate = 200f;
            s.Loop = true;
            s.Lifetime = new(0.2f, 0.5f);
            s.Bursts = new[] { new ParticleBurst(0f, 10) };
            s.Colors = new[] { Vector4.One, Vector4.UnitX };
            s.Spread = 360f;
            s.Radius = 1f;
        }));
        // Advance is called directly so that the measurement leaves out the rest of the frame
        // loop.
        var sim = rt.Particles();
        rt.Step(1 / 60.0);
        // Two seconds of warm-up, four times the longest lifetime, let the particle count settle
        // and one-time allocations happen before the counter is read.
        for (int i = 0; i < 120; i++) sim.Advance(1 / 60f, 1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) sim.Advance(1 / 60f, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing for the wrong reason: a system that had stopped emitting would
        // allocate nothing either.
        Assert.True(ps.ParticleCount > 0);
    }
}
