namespace Lanternmoth.LevelChecker;

/// <summary>One level as the playthrough won it: the stars, the balls in the bucket of its budget, and the level frame of the win.</summary>
public sealed record PlayedLevel(string Level, int Stars, int InBucket, int MaxBalls, int WonAtLevelFrame)
{
    public string Line => $"{Level} {Stars}★ ({InBucket}/{MaxBalls} in bucket), won at level frame {WonAtLevelFrame}";
}
