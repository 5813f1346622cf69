using System.Collections;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A piece that shuttles between two markers, one leg at a time, pausing at each end. The leg
/// loop is written once here: <see cref="BeginLeg"/> sets up the leg the current direction asks
/// for, <see cref="StepLeg"/> moves the piece by one frame of it until the piece stands on the
/// leg's target, then the direction turns and the pause runs, all in that same frame.
/// </summary>
public abstract class TrackMover : Behaviour, ITrackPath
{
    /// <summary>World units per second.</summary>
    public float moveSpeed = 2f;

    /// <summary>Pause at each end, in seconds of game time.</summary>
    public float waitSeconds;

    public Transform? trackStart;
    public Transform? trackEnd;

    /// <summary>Direction of the current leg: true heads for the end marker.</summary>
    public bool movingToEnd = true;

    private LegPause _pause;

    protected override void Start()
    {
        if (trackStart == null || trackEnd == null)
        {
            Log.Warning($"{GetType().Name} on '{GameObject.Name}' has no track markers; it stays where it is.");
            return;
        }
        BeginTrack();
        StartCoroutine(MoveAlongTrack());
    }

    /// <summary>Once, with both markers present, before the first leg.</summary>
    protected virtual void BeginTrack()
    {
    }

    /// <summary>Sets up the next leg from the markers and <see cref="movingToEnd"/>; false stops the piece for good.</summary>
    protected abstract bool BeginLeg();

    /// <summary>
    /// Moves the piece by one frame of the leg and returns true, or leaves it on the leg's target
    /// and returns false once the leg is over. Allocates nothing: it runs every frame.
    /// </summary>
    protected abstract bool StepLeg();

    public virtual bool TryGetTrack(out Vector2 from, out Vector2 to) => Markers.TryRead(trackStart, trackEnd, out from, out to);

    /// <summary>The piece's position in the plane.</summary>
    protected Vector2 Here
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Puts the piece at a point of the plane, at depth 0.</summary>
    protected void Place(Vector2 p) => Transform.Position = new Vector3(p, 0f);

    private IEnumerator MoveAlongTrack()
    {
        while (true)
        {
            if (!BeginLeg()) yield break;
            while (StepLeg()) yield return null;
            movingToEnd = !movingToEnd;
            yield return _pause.For(waitSeconds);
        }
    }
}
