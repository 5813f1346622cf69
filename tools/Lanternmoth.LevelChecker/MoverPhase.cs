using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// How far a level's firing can be moved later and still meet the level's moving parts (saws,
/// sliding cannons, flaps, spinners) where they were: by a whole number of their periods. The
/// periods are not worked out from the movers' settings but seen: the untouched level runs
/// without input, and a shift fits when every collider and body stands where it stood, frame for
/// frame, over the stretch the firing plays in.
/// </summary>
public sealed class MoverPhase
{
    /// <summary>The longest shift looked for: half a minute.</summary>
    public const int LongestShift = 1800;

    /// <summary>The physics steps (0.02 s) and the frames (1/60 s) line up again every this many frames.</summary>
    public const int StepCycle = 6;

    /// <summary>The stretch compared, from the firing's first press; at most this many frames.</summary>
    public const int LongestStretch = 600;

    private const float PlaceTolerance = 0.002f;
    private const float AngleTolerance = 0.2f;

    private readonly List<float[]> _states;
    private readonly List<int> _moves;
    private readonly int _firstFire;
    private readonly int _stretch;

    private MoverPhase(List<float[]> states, List<int> moves, IReadOnlyList<string> moving, int firstFire, int stretch)
    {
        _states = states;
        _moves = moves;
        Moving = moving;
        _firstFire = firstFire;
        _stretch = stretch;
    }

    /// <summary>The parts that move from the firing on, by their paths.</summary>
    public IReadOnlyList<string> Moving { get; }

    /// <summary>
    /// The smallest shift of at least <paramref name="need"/> frames that keeps every moving part in
    /// phase over the firing from <paramref name="firstFire"/> to <paramref name="lastFire"/>; in a
    /// level where nothing moves, a whole number of <see cref="StepCycle"/>s. Null when none fits
    /// within <see cref="LongestShift"/>. <paramref name="moving"/> names the parts that move.
    /// </summary>
    public static int? Shift(GameContent content, string level, int need, int firstFire, int lastFire, out IReadOnlyList<string> moving)
    {
        moving = [];
        if (need <= 0) return 0;
        var phase = Record(content, level, firstFire, lastFire);
        if (phase is null) return null;
        moving = phase.Moving;
        return phase.Shift(need);
    }

    /// <summary>
    /// The untouched level's moving parts over the firing from <paramref name="firstFire"/> to
    /// <paramref name="lastFire"/> and as far past it as the longest shift; null when the number
    /// of colliders and bodies changes on the way (something came or went), so no state compares.
    /// </summary>
    public static MoverPhase? Record(GameContent content, string level, int firstFire, int lastFire)
    {
        ArgumentNullException.ThrowIfNull(content);
        int stretch = Math.Min(LongestStretch, Math.Max(1, lastFire - firstFire + 120));
        int frames = firstFire + LongestShift + stretch + StepCycle;
        var states = Record(content, level, frames, out var names);
        if (states is null) return null;
        int width = states[0].Length;
        var moves = new List<int>();
        for (int i = 0; i < width; i++)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            // Counted from the firing on: the level's first frames settle things that then stand (its edges on the window).
            foreach (var s in states.Skip(firstFire))
            {
                lo = MathF.Min(lo, s[i]);
                hi = MathF.Max(hi, s[i]);
            }
            if (hi - lo > PlaceTolerance) moves.Add(i);
        }
        return new MoverPhase(states, moves, moves.Select(i => names[i / 3]).Distinct().ToList(), firstFire, stretch);
    }

    /// <summary>The smallest shift of at least <paramref name="need"/> frames that finds every moving part where it was; null when none does within <see cref="LongestShift"/>.</summary>
    public int? Shift(int need)
    {
        if (need <= 0) return 0;
        // Nothing moves: any shift fits, and whole step cycles meet the physics steps as before.
        if (_moves.Count == 0) return (need + StepCycle - 1) / StepCycle * StepCycle;
        for (int shift = need; shift <= LongestShift; shift++)
            if (Fits(shift)) return shift;
        return null;
    }

    private bool Fits(int shift)
    {
        for (int f = _firstFire; f < _firstFire + _stretch; f++)
        {
            var a = _states[f];
            var b = _states[f + shift];
            foreach (int i in _moves)
            {
                float d = i % 3 == 2 ? MathF.Abs(MathX.DeltaAngle(a[i], b[i])) : MathF.Abs(a[i] - b[i]);
                if (d > (i % 3 == 2 ? AngleTolerance : PlaceTolerance)) return false;
            }
        }
        return true;
    }

    /// <summary>Every collider's and body's place and angle after each frame (index 0 before the first), or null when the count changes.</summary>
    private static List<float[]>? Record(GameContent content, string level, int frames, out List<string> names)
    {
        using var rig = LevelRig.Load(content, level, [], 0, out var error)
            ?? throw new InvalidOperationException($"{level} does not load: {error}");
        names = [.. rig.Runtime.FindAll<Rigidbody2D>(includeInactive: true).Select(b => PathOf(b.GameObject)),
                 .. rig.Runtime.FindAll<Collider2D>().Select(c => PathOf(c.GameObject))];
        var states = new List<float[]>(frames + 1) { Sample(rig.Runtime) };
        for (int f = 1; f <= frames; f++)
        {
            rig.Step();
            var s = Sample(rig.Runtime);
            if (s.Length != states[0].Length) return null;
            states.Add(s);
        }
        return states;
    }

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    private static float[] Sample(Runtime runtime)
    {
        var bodies = runtime.FindAll<Rigidbody2D>(includeInactive: true);
        var colliders = runtime.FindAll<Collider2D>();
        var s = new float[3 * (bodies.Count + colliders.Count)];
        int k = 0;
        foreach (var body in bodies)
        {
            s[k++] = body.Position.X;
            s[k++] = body.Position.Y;
            s[k++] = body.Rotation;
        }
        foreach (var collider in colliders)
        {
            var t = collider.Transform;
            s[k++] = t.Position.X;
            s[k++] = t.Position.Y;
            s[k++] = t.EulerAngles.Z;
        }
        return s;
    }
}
