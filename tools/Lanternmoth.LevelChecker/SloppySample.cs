using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// How forgiving a solution is: a fixed sample of careless attempts at it, each piece moved up to
/// <see cref="MostAlong"/> along its rail or track (or turned up to <see cref="MostDegrees"/>),
/// each press and release of the input shifted up to <see cref="MostShift"/> seconds. The sample
/// is a seeded Latin hypercube: every one of those quantities runs over its whole range in even
/// steps across the setups, in a shuffled pairing, so a few dozen runs cover each piece's and
/// each press's range as a grid would without multiplying out.
/// </summary>
public static class SloppySample
{
    public const int Setups = 40;
    public const float MostAlong = 0.5f;
    public const float MostDegrees = 10f;
    public const float MostShift = 0.3f;

    /// <summary>Any fixed value serves; a new one would draw other setups, so it stays.</summary>
    private const ulong Seed = 0x5105_0417;

    /// <summary>The press and release frames a shift of <see cref="MostShift"/> seconds spans, at the runner's 60 frames a second.</summary>
    public static int MostShiftFrames => (int)Math.Round(MostShift / HeadlessHost.FrameTime);

    /// <summary>
    /// <paramref name="count"/> setups of the solved poses (each moved by its own piece) and the
    /// solution's input; the same every call for the same arguments.
    /// </summary>
    public static IReadOnlyList<SloppySetup> Draw(IReadOnlyList<MovablePiece> pieces, IReadOnlyList<PiecePose> solved,
        IReadOnlyList<ScriptedPointerEvent> input, int count = Setups)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(solved);
        ArgumentNullException.ThrowIfNull(input);
        if (pieces.Count != solved.Count) throw new ArgumentException("one piece per solved pose", nameof(pieces));
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);

        var ordered = input.OrderBy(e => e.Frame).ToArray();
        var edges = Enumerable.Range(0, ordered.Length)
            .Where(i => ordered[i].Kind is PointerEventKind.Down or PointerEventKind.Up).ToArray();
        var random = new SplitMix(Seed);
        // One column per piece, then one per press or release: each a shuffled ladder over -1..1.
        var columns = new float[solved.Count + edges.Length][];
        for (int c = 0; c < columns.Length; c++) columns[c] = Ladder(count, ref random);

        var setups = new List<SloppySetup>(count);
        for (int s = 0; s < count; s++)
        {
            var poses = new PiecePose[solved.Count];
            for (int p = 0; p < solved.Count; p++)
            {
                float u = columns[p][s];
                poses[p] = pieces[p].Sloppy(solved[p], u * MostAlong, u * MostDegrees);
            }
            var events = (ScriptedPointerEvent[])ordered.Clone();
            int previous = 0;
            for (int e = 0; e < edges.Length; e++)
            {
                var original = ordered[edges[e]];
                int frame = original.Frame + (int)MathF.Round(columns[solved.Count + e][s] * MostShiftFrames);
                // A release never comes before its press, nor a press before the last release.
                frame = Math.Max(frame, e == 0 ? 1 : previous + 1);
                events[edges[e]] = original with { Frame = frame };
                previous = frame;
            }
            setups.Add(new SloppySetup(poses, events));
        }
        return setups;
    }

    /// <summary>One value in each of <paramref name="count"/> even steps of -1..1, a random spot within its step, in shuffled order.</summary>
    private static float[] Ladder(int count, ref SplitMix random)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = (i + (float)random.NextUnit()) / count * 2f - 1f;
        for (int i = count - 1; i > 0; i--)
        {
            int j = (int)(random.Next() % (ulong)(i + 1));
            (values[i], values[j]) = (values[j], values[i]);
        }
        return values;
    }

    /// <summary>A tiny generator of our own, so the setups never change with the framework's.</summary>
    private struct SplitMix(ulong state)
    {
        private ulong _state = state;

        public ulong Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>In [0, 1).</summary>
        public double NextUnit() => (Next() >> 11) * (1.0 / (1UL << 53));
    }
}
