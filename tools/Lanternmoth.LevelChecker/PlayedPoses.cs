namespace Lanternmoth.LevelChecker;

/// <summary>
/// Where a played setup left the pieces against the solution's poses: each must stand within a
/// nudge of its pose (<see cref="LevelChecker.NudgeDistance"/> along x and y or along its track,
/// <see cref="LevelChecker.NudgeDegrees"/> turned), the reach the solution is proven to forgive.
/// </summary>
public static class PlayedPoses
{
    /// <summary>One line per piece left outside its pose's nudges, naming it and where it stands.</summary>
    public static List<string> Misses(LevelRig rig, IReadOnlyList<PiecePose> poses)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(poses);
        var misses = new List<string>();
        foreach (var pose in poses)
        {
            if (rig.Find(pose.Path) is not { } target || MovablePiece.On(target) is not { } piece) continue;
            if (piece.Missed(piece.Settle(pose), LevelChecker.NudgeDistance, LevelChecker.NudgeDegrees) is { } where)
                misses.Add($"after the setup '{pose.Path}' {where}");
        }
        return misses;
    }
}
