using System.Numerics;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>A wall on a rail: it sits on the rail's axis, its edges within the rail's ends, turned as the rail is.</summary>
public sealed class RailWallPiece : WallPiece
{
    private readonly WallMovement _wall;

    public RailWallPiece(WallMovement wall) : base((wall ?? throw new ArgumentNullException(nameof(wall))).GameObject) => _wall = wall;

    public override Vector2 Nearest(Vector2 position)
    {
        // The wall's own clamp, the one its drag applies.
        var p = _wall.ClampPositionToParentBounds(new Vector3(position, _wall.Transform.Position.Z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The rail's own x axis, the one its clamp keeps the wall on.</summary>
    public override Vector2 Axis
    {
        get
        {
            var right = _wall.parentTransform != null ? _wall.parentTransform.Right : _wall.Transform.Right;
            var axis = new Vector2(right.X, right.Y);
            return axis == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(axis);
        }
    }

    protected override string Where()
    {
        var rail = _wall.Transform.Parent;
        return rail is null ? "it has no rail" : $"it rides on the rail '{rail.GameObject.Name}'";
    }
}
