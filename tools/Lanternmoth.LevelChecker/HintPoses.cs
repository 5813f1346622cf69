using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// Holds a level's hints to its solution: every solved piece is marked for the hint skill, every
/// marked piece is a solved one, and the pose a hint glides it to is the pose the solution gives
/// it. The pose is compared where the hint works, in the space of the piece's parent, after the
/// solution's pose has been put on the piece as a drag would leave it: so one comparison serves
/// every kind of pose (a wall's place, a track piece's distance, a hold piece's angle).
/// </summary>
public static class HintPoses
{
    /// <summary>How far a hinted position may lie from the solved one, as for the solution's own poses.</summary>
    public const float PositionTolerance = MovablePiece.PoseTolerance;

    public const float AngleTolerance = MovablePiece.AngleTolerance;

    /// <summary>Adds a failure for every piece whose hint and solution disagree; the rig's pieces are moved.</summary>
    public static void Check(LevelRig rig, IReadOnlyList<PiecePose> solved, List<string> failures)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(solved);
        ArgumentNullException.ThrowIfNull(failures);
        var marked = Marked(rig.Runtime);
        foreach (var pose in solved)
        {
            if (rig.Find(pose.Path) is not { } target || MovablePiece.On(target) is not { } piece) continue;
            var hint = HintOf(target);
            if (hint is null)
            {
                failures.Add($"'{pose.Path}' has no HintableObject: a hint cannot solve it (its prefab or the level adds one with the solved pose)");
                continue;
            }
            marked.Remove(hint);
            piece.Place(pose);
            var t = hint.Transform;
            float off = Vector3.Distance(t.LocalPosition, hint.perfectLocalPosition);
            float turn = MathX.Angle(t.LocalRotation, hint.perfectLocalRotation);
            if (off > PositionTolerance || turn > AngleTolerance)
                failures.Add($"'{pose.Path}' is hinted to {Describe(hint.perfectLocalPosition, hint.perfectLocalRotation)} in its parent's space; " +
                    $"the solution puts it at {Describe(t.LocalPosition, t.LocalRotation)} ({Units.Text(off)} away, turned {Units.Text(turn)}°): " +
                    "the level sets its HintableObject's perfectLocalPosition and perfectLocalRotation to the solved pose");
        }
        foreach (var hint in marked)
            failures.Add($"'{PathOf(hint.GameObject)}' is marked for a hint but the solution does not pose it");
        // A piece the player can move and no hint can: the level would have a piece the skill ignores.
        var posed = new HashSet<string>(solved.Select(p => p.Path), StringComparer.Ordinal);
        foreach (var go in SceneObjects.All(rig.Runtime))
            if (MovablePiece.On(go) is not null && HintOf(go) is null && !posed.Contains(PathOf(go)))
                failures.Add($"'{PathOf(go)}' moves but has no HintableObject: a hint cannot solve it (its prefab or the level adds one with the solved pose)");
    }

    /// <summary>The hint of a posed piece: on the piece itself, or on the pipe that a handle turns.</summary>
    private static HintableObject? HintOf(GameObject piece) =>
        piece.GetComponent<HintableObject>() ??
        (piece.GetComponent<RotatePipeOnHold>() is { pipe: { } pipe } && pipe != null ? pipe.GetComponent<HintableObject>() : null);

    /// <summary>Starts every marked piece's glide home, as a spent hint would, and returns how many.</summary>
    public static int HintAll(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var marked = Marked(runtime);
        foreach (var hint in marked) hint.MoveToPerfectPosition();
        return marked.Count;
    }

    private static List<HintableObject> Marked(Runtime runtime)
    {
        var all = new List<HintableObject>();
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(all);
        return all;
    }

    private static string Describe(Vector3 position, Quaternion rotation) =>
        $"{Units.Point(new Vector2(position.X, position.Y))} at {Units.Text(MathX.ToEuler(rotation).Z)}°";

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}
