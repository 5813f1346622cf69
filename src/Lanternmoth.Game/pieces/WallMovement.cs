using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game;

/// <summary>
/// A wall that rides on its parent, the rail: grabbed where the player pressed, it slides along
/// the rail's own x axis and stops with its edge at the rail collider's edge.
/// </summary>
public sealed class WallMovement : Behaviour
{
    public Transform? parentTransform;
    public Collider2D? parentCollider;
    public Collider2D? childCollider;

    /// <summary>Wall position minus the pointer's world point at the grab.</summary>
    public Vector3 offset;

    public bool isDragging;
    public Animator? animator;

    /// <summary>Raised when the player grabs the wall; a teaching level swaps its drag hint for the tap-and-hold hint. May be empty.</summary>
    public GameEvent? hideDragTutorial;

    /// <summary>Raised on a press away from the wall; a teaching level takes its tap-and-hold hint away. May be empty.</summary>
    public GameEvent? hideTapAndHoldTutorial;

    /// <summary>Raised when the player grabs the wall and when it is let go, for the level's sounds. May be empty.</summary>
    public GameEvent? wallGrabbed;

    public GameEvent? wallReleased;

    protected override void Awake()
    {
        parentTransform = Transform.Parent;
        parentCollider = parentTransform?.GameObject.GetComponent<Collider2D>();
        childCollider = GetComponent<Collider2D>();
        animator = GetComponent<Animator>();
        _hint = GetComponent<HintableObject>();
    }

    private HintableObject? _hint;

    protected override void Update()
    {
        // A press on a card over the wall is the card's, and one that spent a hint on it the hint's.
        if (Input.GetMouseButtonDown(0) && !Runtime.IsPointerOverUi() && !HintableObject.HoldsPress(_hint))
        {
            var p = GetMouseWorldPos();
            // Every wall tests the press itself, so overlapping walls are grabbed together.
            if (childCollider != null && childCollider.OverlapPoint(new Vector2(p.X, p.Y)))
            {
                isDragging = true;
                offset = Transform.Position - p;
                wallGrabbed?.Raise();
                hideDragTutorial?.Raise();
            }
            else
            {
                hideTapAndHoldTutorial?.Raise();
            }
        }

        // The release is tested before the move, so a tap within one frame leaves the wall in place.
        if (Input.GetMouseButtonUp(0))
        {
            if (isDragging) wallReleased?.Raise();
            isDragging = false;
            return;
        }

        // Behind a card that stops the level (pause, a video) a held drag must not move the wall unseen.
        if (isDragging && Time.TimeScale > 0f) Transform.Position = ClampPositionToParentBounds(GetMouseWorldPos() + offset);
    }

    /// <summary>The keyboard starts moving the wall: a teaching level's drag hint goes, as for a grab.</summary>
    public void TakenByKeyboard() => hideDragTutorial?.Raise();

    /// <summary>The pointer in the world, at the screen depth of the wall's current position.</summary>
    public Vector3 GetMouseWorldPos()
    {
        var cam = Runtime.MainCamera;
        var mouse = Input.MousePosition;
        if (cam == null) return mouse;
        mouse.Z = cam.WorldToScreenPoint(Transform.Position).Z;
        return cam.ScreenToWorldPoint(mouse);
    }

    /// <summary>
    /// The nearest point the wall may occupy: on the rail's x axis, its centre at least half the
    /// wall's world width inside the rail collider's bounds.
    /// </summary>
    public Vector3 ClampPositionToParentBounds(Vector3 position)
    {
        // A wall with no rail above it is a level fault; it then slides freely rather than freezing.
        if (parentTransform == null) return position;
        var local = parentTransform.InverseTransformPoint(position);
        float x = local.X;
        if (parentCollider != null)
        {
            RailSpan(parentTransform, parentCollider, out float railMin, out float railMax);
            float w = childCollider != null ? childCollider.Bounds.Extents.X : 0f;
            float low = railMin + w;
            float high = railMax - w;
            // Lower bound first: a wall wider than its rail settles at low only while aimed below it.
            if (x < low) x = low;
            else if (x > high) x = high;
        }
        return parentTransform.TransformPoint(new Vector3(x, 0f, local.Z));
    }

    /// <summary>
    /// The rail collider's world bounds, corners taken into the rail's local space, x only. Shared
    /// with the rail's drawing so the drawn rail is exactly the span the wall obeys.
    /// </summary>
    internal static void RailSpan(Transform rail, Collider2D railCollider, out float railMin, out float railMax)
    {
        var b = railCollider.Bounds;
        float z = rail.Position.Z;
        var c = b.Center;
        var e = b.Extents;
        railMin = rail.InverseTransformPoint(new Vector3(c - e, z)).X;
        railMax = rail.InverseTransformPoint(new Vector3(c + e, z)).X;
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => BallContact.Began(animator, collision);

    protected override void OnCollisionExit2D(Collision2D collision) => BallContact.Ended(animator, collision);
}
