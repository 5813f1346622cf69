using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// A piece the player can move, and the poses its own rules let it take: a pose is judged by the
/// rule the drag or the hold obeys, so a solution can never ask for a place the player could not
/// reach. Each kind says how its pose is written, how it is placed and how it is nudged.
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

    /// <summary>The piece of this kind on the object, or null when the player cannot move it.</summary>
    public static MovablePiece? On(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.GetComponent<WallMovement>() is { } rail) return new RailWallPiece(rail);
        if (gameObject.GetComponent<WallMovementLimiter>() is { } limiter) return new LimiterWallPiece(limiter);
        if (gameObject.GetComponent<TrackDrag>() is { } track) return new TrackPiece(track);
        if (gameObject.GetComponent<HoldTurn>() is { } hold) return new HoldPiece(hold);
        return null;
    }

    /// <summary>The component names that make a piece movable, for a path that names something else.</summary>
    public const string Kinds = "WallMovement, WallMovementLimiter, DraggableObject, DraggablePortal, RotateOnHold or RotatePipeOnHold";

    /// <summary>Why the piece cannot take the pose, or null when it can.</summary>
    public abstract string? Refuse(PiecePose pose);

    /// <summary>The pose as the piece can really take it: the nearest the rules allow, a hair from the written one.</summary>
    public abstract PiecePose Settle(PiecePose pose);

    /// <summary>Puts the piece in the pose, as a drag or hold would leave it.</summary>
    public abstract void Place(PiecePose pose);

    /// <summary>
    /// The small changes of a solved pose the solution must survive, each already brought within
    /// the piece's rules; a nudge the rules undo (past a track's end, across a rail) is left out.
    /// </summary>
    public abstract IEnumerable<(string Label, PiecePose Pose)> Nudges(PiecePose solved, float distance, float degrees);

    /// <summary>
    /// The solved pose as a careless hand leaves it: moved <paramref name="along"/> world units the
    /// way the piece slides (its rail, range or track), or turned <paramref name="degrees"/> when it
    /// turns, each piece taking the one it moves by; brought within the piece's rules.
    /// </summary>
    public abstract PiecePose Sloppy(PiecePose solved, float along, float degrees);

    /// <summary>
    /// How a player's hand brings the piece from where it stands into the pose: a press on it
    /// and a drag along its rail, range or track, or a press held on it for as long as the turn
    /// takes. Null when it already stands in the pose; a refusal in words when no hand can.
    /// </summary>
    public abstract Gesture? Reach(PiecePose pose, out string? refusal);

    /// <summary>
    /// Where the piece stands against the pose, in words, when it is further from it than a
    /// nudge moves it (<paramref name="distance"/> along x and y or along the track,
    /// <paramref name="degrees"/> turned); null when it is within.
    /// </summary>
    public abstract string? Missed(PiecePose pose, float distance, float degrees);

    /// <summary>How far past the end of its travel a hand drags a piece posed at that end, as a player overshoots.</summary>
    public const float Overshoot = 0.3f;

    /// <summary>
    /// How thin the piece's solid shape is at its thinnest, in world units; 0 when it has none;
    /// null when thickness is not what stops a ball (a pipe's walls are edges).
    /// </summary>
    public virtual float? Thickness() => SolidThickness(GameObject);

    protected static float SolidThickness(GameObject gameObject)
    {
        var colliders = new List<Collider2D>();
        gameObject.GetComponentsInChildren(colliders);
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

    public Vector2 Position => new(GameObject.Transform.Position.X, GameObject.Transform.Position.Y);

    public float Angle => GameObject.Transform.EulerAngles.Z;

    /// <summary>The refusal for a pose written with other keys than the piece takes, or null.</summary>
    protected static string? WrongKeys(PiecePose pose, bool position, bool rotation, bool distance, string expected)
    {
        if ((pose.Position is not null) == position && (pose.Rotation is not null) == rotation && (pose.Distance is not null) == distance) return null;
        return $"is posed by {expected}, not by {(pose.Keys.Length == 0 ? "nothing" : pose.Keys)}";
    }
}
