using System.Numerics;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// Where a solution puts one movable piece, by its object path, in the terms its drag gives it: a
/// wall a world position and angle in degrees, a track piece a distance along its track from the
/// start marker, a hold piece the world angle, in degrees, of what it turns. What a piece does
/// not use is null.
/// </summary>
public readonly record struct PiecePose(string Path, Vector2? Position, float? Rotation, float? Distance = null)
{
    public static PiecePose Wall(string path, Vector2 position, float rotation) => new(path, position, rotation);

    public static PiecePose Track(string path, float distance) => new(path, null, null, distance);

    public static PiecePose Turned(string path, float rotation) => new(path, null, rotation);

    /// <summary>The keys the pose was written with, as a solution file names them.</summary>
    public string Keys =>
        string.Join(", ", new[] { Position is null ? null : "position", Rotation is null ? null : "rotation", Distance is null ? null : "distance" }
            .Where(k => k is not null));
}
