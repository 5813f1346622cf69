using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// A piece turned by holding it, or a pipe turned by holding its handle: posed by the world angle
/// of what turns. Holding turns it without end, so every angle can be reached.
/// </summary>
public sealed class HoldPiece : MovablePiece
{
    private readonly HoldTurn _holder;

    public HoldPiece(HoldTurn holder) : base((holder ?? throw new ArgumentNullException(nameof(holder))).GameObject) => _holder = holder;

    /// <summary>What the hold turns: the piece itself, or the handle's pipe.</summary>
    public Transform? Turned => _holder switch
    {
        RotatePipeOnHold handle => handle.pipe == null ? null : handle.pipe.Transform,
        _ => _holder.Transform,
    };

    public override string? Refuse(PiecePose pose)
    {
        if (WrongKeys(pose, position: false, rotation: true, distance: false, "\"rotation\" alone") is { } keys) return keys;
        return Turned is null ? "turns nothing: its handle has no pipe" : null;
    }

    public override PiecePose Settle(PiecePose pose) => pose;

    public override void Place(PiecePose pose)
    {
        if (Turned is { } t && pose.Rotation is { } angle) t.Rotation = MathX.FromZ(angle);
    }

    public override IEnumerable<(string Label, PiecePose Pose)> Nudges(PiecePose solved, float distance, float degrees)
    {
        float at = solved.Rotation ?? 0f;
        yield return ($"turned {Units.Signed(degrees)}° to {Units.Text(at + degrees)}°", solved with { Rotation = at + degrees });
        yield return ($"turned {Units.Signed(-degrees)}° to {Units.Text(at - degrees)}°", solved with { Rotation = at - degrees });
    }

    public override PiecePose Sloppy(PiecePose solved, float along, float degrees) =>
        solved with { Rotation = (solved.Rotation ?? 0f) + degrees };

    /// <summary>
    /// Pressed on what takes the press (the plank, or the pipe's handle) and held for the frames
    /// the counter-clockwise turn from its angle now to the pose takes at its speed; a turn of
    /// less than half a frame's needs no hold.
    /// </summary>
    public override Gesture? Reach(PiecePose pose, out string? refusal)
    {
        refusal = null;
        if (Turned is not { } turned)
        {
            refusal = "turns nothing: its handle has no pipe";
            return null;
        }
        float perFrame = _holder.rotationSpeed * (float)HeadlessHost.FrameTime;
        if (perFrame <= 0f)
        {
            refusal = $"turns at {Units.Text(_holder.rotationSpeed)}°/s, so no hold turns it";
            return null;
        }
        float turn = MathX.Repeat((pose.Rotation ?? 0f) - turned.EulerAngles.Z, 360f);
        // A hair short of a whole turn is no turn at all.
        if (360f - turn < perFrame / 2f) turn = 0f;
        int frames = (int)MathF.Round(turn / perFrame);
        if (frames == 0) return null;
        return Gesture.Hold(PressPoint(), frames);
    }

    public override string? Missed(PiecePose pose, float distance, float degrees)
    {
        if (Turned is not { } turned) return "turns nothing: its handle has no pipe";
        float off = MathX.DeltaAngle(pose.Rotation ?? 0f, turned.EulerAngles.Z);
        if (MathF.Abs(off) <= degrees + 1e-3f) return null;
        return $"is turned to {Units.Text(turned.EulerAngles.Z)}°, {Units.Signed(off)}° from its pose {Units.Text(pose.Rotation ?? 0f)}°";
    }

    /// <summary>How many degrees one frame's hold turns the piece.</summary>
    public float DegreesPerFrame => _holder.rotationSpeed * (float)HeadlessHost.FrameTime;

    /// <summary>A point on the collider that takes the press: its shape's centre when the shape covers it, else the object's own place.</summary>
    private System.Numerics.Vector2 PressPoint()
    {
        var here = new System.Numerics.Vector2(GameObject.Transform.Position.X, GameObject.Transform.Position.Y);
        if (GameObject.GetComponent<Collider2D>() is not { } shape) return here;
        var centre = shape.Bounds.Center;
        return shape.OverlapPoint(centre) ? centre : here;
    }

    /// <summary>A pipe's walls are edges, so what stops a ball there is not a thickness; a turned piece is measured as any wall.</summary>
    public override float? Thickness() => _holder is RotatePipeOnHold ? null : SolidThickness(GameObject);
}
