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

    /// <summary>A pipe's walls are edges, so what stops a ball there is not a thickness; a turned piece is measured as any wall.</summary>
    public override float? Thickness() => _holder is RotatePipeOnHold ? null : SolidThickness(GameObject);
}
