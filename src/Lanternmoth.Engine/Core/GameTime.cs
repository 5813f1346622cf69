namespace Lanternmoth.Engine;

/// <summary>The game clock of one runtime: scaled time, frame delta, fixed step.</summary>
public sealed class GameTime
{
    /// <summary>Longest frame delta that may advance game time; a stall never becomes a jump.</summary>
    public const double MaxFrameDelta = 1.0 / 3.0;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>
    /// Slack allowed whenever a span of game time is compared with a duration. Durations are
    /// floats (0.1f is a hair above 0.1) and frame deltas are sums of doubles, so without it a
    /// wait of 0.1 s at 60 fps would end a frame late; a microsecond is far below any frame.
    /// Compare as <c>elapsed + WaitTolerance &gt;= duration</c> (see <see cref="HasElapsed"/>).
    /// </summary>
    public const double WaitTolerance = 1e-6;

    /// <summary>Game time in seconds at the current frame (or fixed step, inside FixedUpdate).</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled frame delta; the fixed step inside FixedUpdate.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>
    /// <see cref="DeltaTime"/> before it was rounded to a float: the step by which <see cref="Time"/>
    /// moved. Sum this, not the float, where the sum is compared with a duration.
    /// </summary>
    public double DeltaTimeAsDouble { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float FixedDeltaTime { get; } = DefaultFixedDeltaTime;

    /// <summary>Game time of the last fixed step that ran.</summary>
    public double FixedTime => FixedStepCount * (double)FixedDeltaTime;

    public long FixedStepCount { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Whether a span of game time has reached a duration, within <see cref="WaitTolerance"/>.</summary>
    public static bool HasElapsed(double elapsed, double duration) => elapsed + WaitTolerance >= duration;

    private float _timeScale = 1f;

    /// <summary>Scale of game time. Read at the start of each frame, so a change applies from the next frame.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }
}
