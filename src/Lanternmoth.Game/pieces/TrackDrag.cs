using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game;

/// <summary>
/// A piece that slides along a straight track between two markers: a press within
/// <see cref="GrabRadius"/> of its centre grabs it, and while held its centre goes to the
/// pointer's projection onto the track, never past either marker. The grab is a distance test,
/// so the piece needs no collider to be dragged.
/// </summary>
/// <remarks>
/// One frame runs in this order: the move (only while already held), the grab test of a press,
/// the release. A grabbed piece therefore first moves in the frame after the grab, and a press
/// and release in one frame grab and let go without moving it.
/// </remarks>
public abstract class TrackDrag : Behaviour, ITrackPath
{
    /// <summary>A press closer than this to the piece's centre grabs it; one exactly this far does not.</summary>
    public const float GrabRadius = 0.5f;

    public const string TouchTrigger = "UserTouch";
    public const string ReleaseTrigger = "NoTouch";

    public Transform? trackStart;
    public Transform? trackEnd;
    public bool isDragging;
    public Animator? touchAnim;

    protected override void Start()
    {
        if (trackStart == null || trackEnd == null)
            Log.Warning($"{GetType().Name} on '{GameObject.Name}' has no track markers; a drag leaves it where it is.");
    }

    private HintableObject? _hint;
    private bool _hintLooked;

    protected override void Update()
    {
        if (!_hintLooked)
        {
            _hint = GetComponent<HintableObject>();
            _hintLooked = true;
        }
        // Behind a card that stops the level (pause, a video) a held drag must not move the piece unseen.
        if (isDragging && Time.TimeScale > 0f) Transform.Position = ProjectOntoTrack(PointerInWorld());

        // A press on a card over the piece is the card's, and one that spent a hint on it the hint's.
        if (Input.GetMouseButtonDown(0) && !Runtime.IsPointerOverUi() && !HintableObject.HoldsPress(_hint))
        {
            var p = PointerInWorld();
            var here = Transform.Position;
            if (Vector2.Distance(p, new Vector2(here.X, here.Y)) < GrabRadius)
            {
                Grabbed();
                isDragging = true;
                if (touchAnim != null)
                {
                    touchAnim.ResetTrigger(ReleaseTrigger);
                    touchAnim.SetTrigger(TouchTrigger);
                }
            }
            else
            {
                PressedElsewhere();
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            isDragging = false;
            if (touchAnim != null)
            {
                touchAnim.ResetTrigger(TouchTrigger);
                touchAnim.SetTrigger(ReleaseTrigger);
            }
        }
    }

    /// <summary>The keyboard starts moving the piece: it tells what a grab tells (a teaching level's drag hint goes).</summary>
    public void TakenByKeyboard() => Grabbed();

    /// <summary>The press came within reach: called before the piece counts as dragged.</summary>
    protected virtual void Grabbed()
    {
    }

    /// <summary>A press out of reach of this piece.</summary>
    protected virtual void PressedElsewhere()
    {
    }

    /// <summary>
    /// The point of the track nearest to <paramref name="pointer"/> along its direction, at depth 0.
    /// The direction is normalised with depth, so markers at different depths give a shortened
    /// direction against the flat length, and the piece then stops short of the end marker.
    /// Coinciding markers give no direction, and the piece sits on the start marker.
    /// </summary>
    public Vector3 ProjectOntoTrack(Vector2 pointer)
    {
        if (trackStart == null || trackEnd == null) return Transform.Position;
        var start = trackStart.Position;
        var end = trackEnd.Position;
        var d = MathX.Normalized(end - start);
        float len = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
        float along = d.X * (pointer.X - start.X) + d.Y * (pointer.Y - start.Y);
        if (along < 0f) along = 0f;
        else if (along > len) along = len;
        return new Vector3(start.X + d.X * along, start.Y + d.Y * along, 0f);
    }

    public bool TryGetTrack(out Vector2 from, out Vector2 to) => Markers.TryRead(trackStart, trackEnd, out from, out to);

    private Vector2 PointerInWorld()
    {
        // At screen depth 0: only the plane's x and y are used.
        var p = Runtime.ScreenToWorld(Input.MousePosition);
        return new Vector2(p.X, p.Y);
    }
}
