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
    /// <summary>Two poses closer than this are the same; it absorbs float noise, not design slack.</summary>
    public const float Tolerance = 0.001f;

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
        if (Vector2.Distance(nearest, position) > Tolerance)
            return $"cannot be at {Units.Point(position)}: {Where()}; the nearest place is {Units.Point(nearest)}";
        if (!Turns && MathF.Abs(MathX.DeltaAngle(Angle, rotation)) > Tolerance)
            return $"cannot turn to {Units.Text(rotation)}°: it keeps {Units.Text(Angle)}°";
        return null;
    }

    /// <summary>Puts the piece at the pose, as a drag would leave it; the pose must be one <see cref="Refuse"/> accepts.</summary>
    public void Place(Vector2 position, float rotation)
    {
        var t = GameObject.Transform;
        t.Position = new Vector3(position, t.Position.Z);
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
