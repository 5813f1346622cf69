using System.Numerics;

namespace Lanternmoth.Engine.Particles;

/// <summary>
/// Emits particles from its object's position in bursts and steady streams, and moves them in
/// the world on game time. The buffer is sized once from the settings' maximum, so nothing is
/// allocated while it runs. Randomness comes from the runtime's seeded random.
/// </summary>
/// <remarks>
/// <see cref="Play"/> starts the emission cycle again from its beginning (its bursts fire again);
/// particles already out keep flying. While its object is inactive the system neither emits nor
/// moves its particles, and the renderer does not see it.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Name of a preset in the runtime's <see cref="ParticlePresets"/>.</summary>
    public string preset = "";

    /// <summary>Play every time the object becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Destroy the object once it has played, stopped emitting and its last particle has died.</summary>
    public bool destroyWhenDone;

    /// <summary>Order among particle systems when drawn; higher draws later.</summary>
    public int sortingOrder;

    private ParticleSettings? _settings;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _played;
    private float _cycleTime;
    private float _emitDebt;
    private string? _lookedUp;

    /// <summary>The settings in use; setting them sizes the buffer (live particles beyond the new maximum go).</summary>
    public ParticleSettings? Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            int max = Math.Max(0, value?.MaxParticles ?? 0);
            if (_particles.Length != max) Array.Resize(ref _particles, max);
            _count = Math.Min(_count, max);
        }
    }

    /// <summary>The live particles, valid until the next frame advances the system.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsRunning => _emitting || _count > 0;

    public string Shape => _settings?.Shape ?? "circle";

    public void Play()
    {
        Resolve();
        if (_settings is null) return;
        _emitting = true;
        _played = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; the particles out live their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        Resolve();
        if (_settings is not null) Spawn(_settings, count);
    }

    /// <summary>The settings and the particle buffer stay with the system; the next life starts with none alive.</summary>
    internal override bool ReuseFrom(Component snapshot)
    {
        var s = (ParticleSystem)snapshot;
        playOnAwake = s.playOnAwake;
        destroyWhenDone = s.destroyWhenDone;
        sortingOrder = s.sortingOrder;
        if (preset != s.preset)
        {
            preset = s.preset;
            _settings = null;
            _lookedUp = null;
        }
        _count = 0;
        _emitting = false;
        _played = false;
        _cycleTime = 0f;
        _emitDebt = 0f;
        return true;
    }

    protected internal override void Awake() => Resolve();

    protected internal override void OnEnable()
    {
        Runtime.Particles().Register(this);
        if (playOnAwake) Play();
    }

    // A system added by code gets its preset or settings after Awake: it may start here instead.
    protected internal override void Start()
    {
        if (playOnAwake && !_played) Play();
    }

    protected internal override void OnDisable() => Runtime.Particles().Unregister(this);

    internal void Advance(float dt)
    {
        var s = _settings;
        if (s is null) return;
        Age(s, dt);
        if (_emitting && dt > 0f) EmitOver(s, dt);
        if (destroyWhenDone && _played && !IsRunning && !GameObject.IsPendingDestroy) Runtime.Destroy(GameObject);
    }

    private void Resolve()
    {
        if (_settings is not null || string.IsNullOrEmpty(preset) || preset == _lookedUp) return;
        _lookedUp = preset;
        var presets = Runtime.Services.Find<ParticlePresets>();
        var found = presets?.Find(preset);
        if (found is null)
        {
            Log.Warning(presets is null
                ? $"Particle system on '{GameObject.Name}': no particle presets were provided."
                : $"Particle system on '{GameObject.Name}': no particle preset named '{preset}'.");
            return;
        }
        Settings = found;
    }

    private void Age(ParticleSettings s, float dt)
    {
        if (dt <= 0f) return;
        var gravity = Runtime.Physics.Gravity * (s.Gravity * dt);
        float keep = MathF.Max(0f, 1f - s.Drag * dt);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime) continue;
            p.Age = age;
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.spin * dt;
            Refresh(ref p, s);
            if (kept != i) _particles[kept] = p;
            kept++;
        }
        _count = kept;
    }

    private void EmitOver(ParticleSettings s, float dt)
    {
        float duration = MathF.Max(0f, s.Duration);
        float from = _cycleTime;
        float to = _cycleTime + dt;
        while (true)
        {
            EmitWindow(s, from, MathF.Min(to, duration));
            if (to < duration) break;
            if (!s.Loop || duration <= 0f)
            {
                _emitting = false;
                break;
            }
            to -= duration;
            from = 0f;
        }
        _cycleTime = to;
    }

    /// <summary>Bursts whose time lies in [from, to) of the cycle, and the steady rate over that span.</summary>
    private void EmitWindow(ParticleSettings s, float from, float to)
    {
        if (to < from) return;
        var bursts = s.Bursts;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].Time >= from && bursts[i].Time < to) Spawn(s, bursts[i].Pick(Runtime.Random));
        if (s.Rate <= 0f) return;
        _emitDebt += s.Rate * (to - from);
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Spawn(s, n);
    }

    private void Spawn(ParticleSettings s, int n)
    {
        if (n <= 0) return;
        var random = Runtime.Random;
        var t = Transform;
        var origin = new Vector2(t.Position.X, t.Position.Y);
        float baseAngle = t.EulerAngles.Z + s.Direction;
        var colors = s.Colors;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            float angle = (baseAngle + (random.NextSingle() - 0.5f) * s.Spread) * MathX.Deg2Rad;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offset = Vector2.Zero;
            if (s.Radius > 0f)
            {
                float a = random.NextSingle() * 2f * MathF.PI;
                float d = s.Radius * MathF.Sqrt(random.NextSingle());
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            }
            ref var p = ref _particles[_count++];
            p = new Particle
            {
                Position = origin + offset,
                Velocity = direction * s.Speed.Pick(random),
                Lifetime = MathF.Max(1e-4f, s.Lifetime.Pick(random)),
                Rotation = s.Rotation.Pick(random),
                spin = s.Spin.Pick(random),
                startSize = s.Size.Pick(random),
                startColor = colors.Count == 0 ? Vector4.One : colors[colors.Count == 1 ? 0 : random.Next(colors.Count)],
            };
            Refresh(ref p, s);
        }
    }

    private static void Refresh(ref Particle p, ParticleSettings s)
    {
        float life = p.Age / p.Lifetime;
        p.Size = p.startSize * s.SizeOverLife.Evaluate(life);
        p.Color = Pack(p.startColor * s.ColorOverLife.Evaluate(life));
    }

    private static uint Pack(Vector4 c)
    {
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return (B(c.X) << 24) | (B(c.Y) << 16) | (B(c.Z) << 8) | B(c.W);
    }
}
