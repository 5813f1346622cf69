using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// How a playthrough went: each level won on the way, the whole run's pointer events as one
/// input script, its length in frames, and either the finished screen's texts or where it stuck.
/// </summary>
public sealed record PlaythroughResult(IReadOnlyList<PlayedLevel> Levels, IReadOnlyList<ScriptedPointerEvent> Script, int Frames,
    string? StuckAt, string FinishedScreen, IReadOnlyList<string> Errors)
{
    /// <summary>Whether the run reached the finished screen.</summary>
    public bool Finished => StuckAt is null;

    /// <summary>Whether it reached the finished screen with three stars on every level it played and no error logged.</summary>
    public bool Passed => Finished && Levels.Count > 0 && Levels.All(l => l.Stars == 3) && Errors.Count == 0;

    public static PlaythroughResult Stuck(IReadOnlyList<PlayedLevel> levels, IReadOnlyList<ScriptedPointerEvent> script, int frames, string why,
        IReadOnlyList<string>? errors = null) => new(levels, script, frames, why, "", errors ?? []);

    /// <summary>A line per level, then the end: the finished screen or where the run stuck, and any error the game logged.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var level in Levels) yield return level.Line;
        yield return Finished
            ? $"finished screen after {Frames} frames: {FinishedScreen}; {Levels.Sum(l => l.Stars)} stars over {Levels.Count} levels played"
            : $"STUCK at frame {Frames}: {StuckAt}";
        foreach (var e in Errors) yield return $"  error logged: {e}";
    }
}
