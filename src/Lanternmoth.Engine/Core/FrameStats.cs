namespace Lanternmoth.Engine;

/// <summary>
/// Times the phases of each frame: the runtime's own steps, each frame system by its type's
/// name, and whatever the program adds around them (the window's draw). The program hands in
/// its timestamp source, since the engine reads no clock of its own. The last
/// <see cref="Capacity"/> frames are kept, so a run's mean and 95th percentile per phase can be
/// read at any time; recording a frame allocates nothing once every phase has been seen.
/// </summary>
public sealed class FrameStats
{
    public const string ScenePhase = "scene load";
    public const string InputPhase = "time and input";
    public const string FixedUpdatePhase = "FixedUpdate";
    public const string PhysicsPhase = "physics";
    public const string PointerPhase = "pointer";
    public const string UpdatePhase = "Start and Update";
    public const string RoutinesPhase = "routines";
    public const string DestroyPhase = "end of frame";

    // Their indices, fixed by the order the constructor adds them in; frame systems follow.
    internal const int Scene = 0, Input = 1, FixedUpdate = 2, Physics = 3, Pointer = 4, Update = 5, Routines = 6, Destroy = 7, Step = 8;

    /// <summary>The whole of <see cref="Runtime.Step"/>, phases included.</summary>
    public const string StepPhase = "step";

    private readonly Func<long> _timestamp;
    private readonly double _microsPerTick;
    private readonly List<string> _names = new();
    private readonly List<float[]> _samples = new();
    private readonly List<float> _current = new();
    private readonly Dictionary<Type, int> _systemPhases = new();
    private int _frames;

    /// <param name="timestamp">A monotonic tick count (a stopwatch's).</param>
    /// <param name="ticksPerSecond">Ticks of <paramref name="timestamp"/> in a second.</param>
    /// <param name="capacity">How many of the latest frames are kept.</param>
    public FrameStats(Func<long> timestamp, long ticksPerSecond, int capacity)
    {
        ArgumentNullException.ThrowIfNull(timestamp);
        ArgumentOutOfRangeException.ThrowIfLessThan(ticksPerSecond, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _timestamp = timestamp;
        _microsPerTick = 1e6 / ticksPerSecond;
        Capacity = capacity;
        foreach (var name in new[] { ScenePhase, InputPhase, FixedUpdatePhase, PhysicsPhase, PointerPhase, UpdatePhase, RoutinesPhase, DestroyPhase, StepPhase })
            Phase(name);
    }

    public int Capacity { get; }

    /// <summary>Frames recorded so far, including those no longer kept.</summary>
    public int FrameCount => _frames;

    /// <summary>Phase names in the order they were first seen.</summary>
    public IReadOnlyList<string> Phases => _names;

    public long Now() => _timestamp();

    /// <summary>The index of a phase, added on first use.</summary>
    public int Phase(string name)
    {
        int i = _names.IndexOf(name);
        if (i >= 0) return i;
        _names.Add(name);
        _samples.Add(new float[Capacity]);
        _current.Add(0f);
        return _names.Count - 1;
    }

    internal int SystemPhase(IFrameSystem system)
    {
        var type = system.GetType();
        if (!_systemPhases.TryGetValue(type, out int i)) _systemPhases[type] = i = Phase(type.Name);
        return i;
    }

    /// <summary>Adds the time since <paramref name="since"/> to a phase of this frame; returns now, for the next phase.</summary>
    public long Lap(int phase, long since)
    {
        long now = _timestamp();
        _current[phase] += (float)((now - since) * _microsPerTick);
        return now;
    }

    /// <summary>Adds the time between two timestamps to a phase of this frame.</summary>
    public void AddSpan(int phase, long from, long to) => _current[phase] += (float)((to - from) * _microsPerTick);

    /// <summary>Adds a measured time to a phase of this frame, in microseconds.</summary>
    public void Add(int phase, double micros) => _current[phase] += (float)micros;

    /// <summary>Closes the frame: its phase times are kept and the next frame starts from zero.</summary>
    public void EndFrame()
    {
        int slot = _frames % Capacity;
        for (int i = 0; i < _current.Count; i++)
        {
            _samples[i][slot] = _current[i];
            _current[i] = 0f;
        }
        _frames++;
    }

    /// <summary>A phase's time in the last closed frame, in microseconds; 0 before the first.</summary>
    public float Last(int phase) => _frames == 0 ? 0f : _samples[phase][(_frames - 1) % Capacity];

    /// <summary>Mean and 95th percentile of a phase over the kept frames, in microseconds.</summary>
    public (double Mean, double P95) Summary(int phase)
    {
        int n = Math.Min(_frames, Capacity);
        if (n == 0) return (0, 0);
        var sorted = new float[n];
        Array.Copy(_samples[phase], sorted, n);
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted) sum += v;
        int rank = Math.Clamp((int)Math.Ceiling(0.95 * n) - 1, 0, n - 1);
        return (sum / n, sorted[rank]);
    }

    /// <summary>Mean of a phase over the last <paramref name="frames"/> closed frames, in microseconds.</summary>
    public double RecentMean(int phase, int frames)
    {
        int n = Math.Min(Math.Min(_frames, Capacity), frames);
        if (n == 0) return 0;
        double sum = 0;
        for (int k = 1; k <= n; k++) sum += _samples[phase][(_frames - k) % Capacity];
        return sum / n;
    }
}
