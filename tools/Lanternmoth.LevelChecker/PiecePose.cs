using System.Numerics;

namespace Lanternmoth.LevelChecker;

/// <summary>Where a solution puts one movable piece: its object path, world position and world angle in degrees.</summary>
public readonly record struct PiecePose(string Path, Vector2 Position, float Rotation);
