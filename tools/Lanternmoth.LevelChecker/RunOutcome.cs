namespace Lanternmoth.LevelChecker;

/// <summary>How one run of a level ended, as its level controller counts it.</summary>
/// <param name="Stars">Stars won, 0 to 3.</param>
/// <param name="InBucket">Balls that reached the bucket.</param>
/// <param name="MaxBalls">The level's shot budget.</param>
/// <param name="Decided">Whether the level was won or failed by the end of the run.</param>
/// <param name="FastestBall">The highest ball speed seen, world units per second.</param>
/// <param name="Hash">The runner's result hash of where the bodies ended.</param>
/// <param name="Trace">The result hashes of every frame folded together: where the bodies went on the way.</param>
/// <param name="Errors">Distinct error lines the run logged.</param>
public sealed record RunOutcome(int Stars, int InBucket, int MaxBalls, bool Decided, float FastestBall, uint Hash, uint Trace, IReadOnlyList<string> Errors)
{
    public bool ThreeStars => Stars == 3;

    /// <summary>"2★ (12/20)", with "undecided" when the run ended before the level did.</summary>
    public string Summary(string bucketWord = "") =>
        $"{Stars}★ ({InBucket}/{MaxBalls}{bucketWord}){(Decided ? "" : " undecided")}";
}
