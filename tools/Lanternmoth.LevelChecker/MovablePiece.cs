using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// A piece the player can move, and the poses its own rules let it take: a pose is judged by the
/// rule the drag obeys, so a solution can never ask for a place the player could not reach.
/// </summary>
public abstract class MovablePiece
{
    /// <summary>
    /// How far a solved position may lie from the nearest place the piece can go: positions
    /// written to two decimals on a turned rail are off its axis by a few thousandths.
    /// </summary>
    public const float PoseTolerance = 0.01f;

    /// <summary>How far, in degrees, a solved angle may differ from that of a piece that does not turn.</summary>
    public const float AngleTolerance = 0.1f;

    protected MovablePiece(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    /// <summary>Whether the player can turn the piece (then its angle is nudged too).</summary>
    public abstract bool Turns { get; }

    /// <summary>The piece of this kind on the object, or null when the player cannot move it.</summary>
    public static MovablePiece? On(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.GetComponent<WallMovement>() is { } rail) return new RailWallPiece(rail);
        if (gameObject.GetComponent<WallMovementLimiter>() is { } limiter) return new LimiterWallPiece(limiter);
        return null;
    }

    /// <summary>The nearest position the piece can be dragged to.</summary>
    public abstract Vector2 Nearest(Vector2 position);

    /// <summary>Why the piece cannot take the pose, or null when it can.</summary>
    public string? Refuse(Vector2 position, float rotation)
    {
        var nearest = Nearest(position);
        if (Vector2.Distance(nearest, position) > PoseTolerance)
            return $"cannot be at {Units.Point(position)}: {Where()}; the nearest place is {Units.Point(nearest)}";
        if (!Turns && MathF.Abs(MathX.DeltaAngle(Angle, rotation)) > AngleTolerance)
            return $"cannot turn to {Units.Text(rotation)}°: it keeps {Units.Text(Angle)}°";
        return null;
    }

    /// <summary>Puts the piece at the nearest place to the pose it can go, as a drag would leave it.</summary>
    public void Place(Vector2 position, float rotation)
    {
        var t = GameObject.Transform;
        t.Position = new Vector3(Nearest(position), t.Position.Z);
        if (Turns) t.Rotation = MathX.FromZ(rotation);
    }

    public Vector2 Position => new(GameObject.Transform.Position.X, GameObject.Transform.Position.Y);

    public float Angle => GameObject.Transform.EulerAngles.Z;

    /// <summary>How thin the piece's solid shape is at its thinnest, in world units; 0 when it has none.</summary>
    public float Thickness()
    {
        var colliders = new List<Collider2D>();
        GameObject.GetComponentsInChildren(colliders);
        float thinnest = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (c.isTrigger || !c.Enabled) continue;
            var scale = c.Transform.LossyScale;
            float t = c switch
            {
                BoxCollider2D box => MathF.Min(MathF.Abs(box.size.X * scale.X), MathF.Abs(box.size.Y * scale.Y)),
                CircleCollider2D circle => 2f * circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
                // Other shapes are judged by their bounds, which overstates a turned shape's thickness.
                _ => MathF.Min(c.Bounds.Size.X, c.Bounds.Size.Y),
            };
            thinnest = MathF.Min(thinnest, t);
        }
        return float.IsPositiveInfinity(thinnest) ? 0f : thinnest;
    }

    /// <summary>Where the piece may go, in words, for a refused pose.</summary>
    protected abstract string Where();
}
