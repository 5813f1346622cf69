/*
 * Clamps a requested position to the straight span a WallMovementLimiter allows and puts that span
 * into words, measuring both from the wall's initialPosition rather than from where it stands now.
 */
using System.Numerics;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>A wall that slides along one world axis within its range of where the level placed it.</summary>
public sealed class LimiterWallPiece : WallPiece
{
    private readonly WallMovementLimiter _wall;

    /// <summary>
    /// The null check sits in the base call because GameObject is read there, before this body
    /// runs.
    /// </summary>
    public LimiterWallPiece(WallMovementLimiter wall) : base((wall ?? throw new ArgumentNullException(nameof(wall))).GameObject) => _wall = wall;

    public override Vector2 Nearest(Vector2 position)
    {
        var start = new Vector2(_wall.initialPosition.X, _wall.initialPosition.Y);
        // The cross-axis coordinate snaps to the start: sliding along x from (2, 1) with minRange
        // 1 and maxRange 3, (6, 4) becomes (5, 1).
        return _wall.isVertical
            ? new Vector2(start.X, Limit(position.Y, start.Y))
            : new Vector2(Limit(position.X, start.X), start.Y);
    }

    // Low end first, as the wall's drag limits it.
    private float Limit(float v, float start) =>
        v < start - _wall.minRange ? start - _wall.minRange : v > start + _wall.maxRange ? start + _wall.maxRange : v;

    public override Vector2 Axis => _wall.isVertical ? Vector2.UnitY : Vector2.UnitX;

    /// <summary>
    /// Works out the same ends as Limit, so the two must change together.
    /// </summary>
    protected override string Where()
    {
        var s = _wall.initialPosition;
        return _wall.isVertical
            ? $"it slides along y from {Units.Text(s.Y - _wall.minRange)} to {Units.Text(s.Y + _wall.maxRange)} at x {Units.Text(s.X)}"
            : $"it slides along x from {Units.Text(s.X - _wall.minRange)} to {Units.Text(s.X + _wall.maxRange)} at y {Units.Text(s.Y)}";
    }
}
