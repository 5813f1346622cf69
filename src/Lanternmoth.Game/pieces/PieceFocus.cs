using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Keyboard play of the level's movable pieces: Tab (Shift+Tab back) puts the focus on the next
/// piece, shown by a ring round it, and the arrow keys held move it as a drag would: a rail
/// wall along its rail, a limiter wall along its axis within its range, a track piece along its
/// track; a hold-to-turn piece turns while an arrow is held, as it does while pressed. A press
/// of the pointer takes the focus away, so the ring never stands in a mouse player's way.
/// </summary>
/// <remarks>
/// Pieces are found afresh at each Tab and taken in reading order (top to bottom, then left to
/// right), so a level's pieces always come in the same order. Movement is in world units per
/// second of game time, so a paused level's pieces stay put.
/// </remarks>
public sealed class PieceFocus : Behaviour
{
    public const float DefaultSpeed = 3f;
    public const float DefaultFineSpeed = 0.75f;

    /// <summary>World units per second while an arrow is held.</summary>
    public float speed = DefaultSpeed;

    /// <summary>With Shift held, for the last small nudges.</summary>
    public float fineSpeed = DefaultFineSpeed;

    /// <summary>The ring drawn round the focused piece: a nine-sliced sprite, hidden while nothing is focused.</summary>
    public SpriteRenderer? ring;

    /// <summary>How far the ring stands out from the piece on each side, in world units.</summary>
    public float ringMargin = 0.22f;

    private readonly List<Behaviour> _pieces = new();
    private Behaviour? _focused;
    private HoldTurn? _turning;
    private Behaviour? _moving;
    private KeyboardMenus? _menus;

    /// <summary>The focused piece's mover (a WallMovement, WallMovementLimiter, TrackDrag or HoldTurn), or null.</summary>
    public Behaviour? Focused => _focused != null && _focused.IsActiveAndEnabled ? _focused : null;

    protected override void Start()
    {
        _menus = Runtime.FindFirst<KeyboardMenus>();
        ShowRing();
    }

    protected override void Update()
    {
        var keys = Keyboard;
        // While a card is up the keys are its buttons'.
        if (Input.GetMouseButtonDown(0) || (_menus != null && _menus.Active))
        {
            SetFocus(null);
            return;
        }
        if (keys.GetKeyDown(Key.Tab)) Cycle(keys.ShiftHeld ? -1 : 1);

        var piece = Focused;
        Vector2 arrows = Arrows(keys);
        if (piece != null && arrows != Vector2.Zero)
        {
            // Each move that starts is a grab, as each press on the piece is.
            if (!ReferenceEquals(_moving, piece)) Taken(piece);
            _moving = piece;
            Move(piece, arrows, keys.ShiftHeld ? fineSpeed : speed);
        }
        else
        {
            _moving = null;
        }
        if (_turning != null && (arrows == Vector2.Zero || piece != _turning)) StopTurning();
        ShowRing();
    }

    /// <summary>Moves the focus on by <paramref name="step"/> pieces (−1 back), wrapping round.</summary>
    public void Cycle(int step)
    {
        Collect();
        if (_pieces.Count == 0)
        {
            SetFocus(null);
            return;
        }
        int at = _focused == null ? -1 : _pieces.IndexOf(_focused);
        int next = at < 0 ? (step > 0 ? 0 : _pieces.Count - 1) : ((at + step) % _pieces.Count + _pieces.Count) % _pieces.Count;
        SetFocus(_pieces[next]);
    }

    private void SetFocus(Behaviour? piece)
    {
        if (piece == _focused) return;
        StopTurning();
        _moving = null;
        _focused = piece;
        ShowRing();
    }

    private void Collect()
    {
        _pieces.Clear();
        foreach (var b in Runtime.FindAll<WallMovement>()) _pieces.Add(b);
        foreach (var b in Runtime.FindAll<WallMovementLimiter>()) _pieces.Add(b);
        foreach (var b in Runtime.FindAll<TrackDrag>()) _pieces.Add(b);
        foreach (var b in Runtime.FindAll<HoldTurn>()) _pieces.Add(b);
        _pieces.RemoveAll(b => !b.IsActiveAndEnabled);
        _pieces.Sort(static (a, b) =>
        {
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            // Rows a quarter unit apart count as one row.
            if (MathF.Abs(pa.Y - pb.Y) > 0.25f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private static Vector2 Arrows(KeyboardInput keys)
    {
        var d = Vector2.Zero;
        if (keys.GetKey(Key.Left)) d.X -= 1f;
        if (keys.GetKey(Key.Right)) d.X += 1f;
        if (keys.GetKey(Key.Up)) d.Y += 1f;
        if (keys.GetKey(Key.Down)) d.Y -= 1f;
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }

    private void Move(Behaviour piece, Vector2 direction, float unitsPerSecond)
    {
        float step = unitsPerSecond * Time.DeltaTime;
        var t = piece.Transform;
        var pos = t.Position;
        switch (piece)
        {
            case WallMovement rail:
            {
                // Along the rail only: the arrows' share of the rail's own direction.
                var axis = rail.parentTransform != null ? rail.parentTransform.Right : t.Right;
                float along = Vector2.Dot(direction, new Vector2(axis.X, axis.Y)) * step;
                t.Position = rail.ClampPositionToParentBounds(pos + axis * along);
                break;
            }
            case WallMovementLimiter limiter:
            {
                var home = limiter.initialPosition;
                if (limiter.isVertical)
                    t.Position = new Vector3(pos.X, Limit(pos.Y + direction.Y * step, home.Y - limiter.minRange, home.Y + limiter.maxRange), pos.Z);
                else
                    t.Position = new Vector3(Limit(pos.X + direction.X * step, home.X - limiter.minRange, home.X + limiter.maxRange), pos.Y, pos.Z);
                break;
            }
            case TrackDrag track:
                if (track.trackStart == null || track.trackEnd == null) break;
                t.Position = track.ProjectOntoTrack(new Vector2(pos.X, pos.Y) + direction * step);
                break;
            case HoldTurn turn:
                // Turns as a held press turns it, at its own rate and in its own direction.
                turn.isRotating = true;
                _turning = turn;
                break;
        }
    }

    private static void Taken(Behaviour piece)
    {
        switch (piece)
        {
            case WallMovement rail: rail.TakenByKeyboard(); break;
            case TrackDrag track: track.TakenByKeyboard(); break;
            case HoldTurn turn: turn.TakenByKeyboard(); break;
        }
    }

    private void StopTurning()
    {
        if (_turning != null) _turning.isRotating = false;
        _turning = null;
    }

    private static float Limit(float v, float low, float high) => v < low ? low : v > high ? high : v;

    private void ShowRing()
    {
        if (ring == null) return;
        var piece = Focused;
        var shape = piece == null ? null : piece.GetComponent<SpriteRenderer>() ?? piece.GetComponentInChildren<SpriteRenderer>();
        bool show = piece != null && shape != null && shape.sprite != null;
        if (ring.Enabled != show) ring.Enabled = show;
        if (!show) return;
        var t = shape!.Transform;
        var scale = t.LossyScale;
        var size = shape.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var rt = ring.Transform;
        rt.Position = new Vector3(t.Position.X, t.Position.Y, rt.Position.Z);
        rt.Rotation = t.Rotation;
        var want = size + new Vector2(2f * ringMargin, 2f * ringMargin);
        if (ring.size != want) ring.size = want;
    }
}
