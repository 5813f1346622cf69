using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A piece that turns counter-clockwise at a constant rate for as long as the player holds the
/// pointer on its collider: no end angle, no snapping, no easing. The press hides the level's
/// tutorial hand, which then stays hidden. The release ends the turn wherever the pointer is,
/// since the engine reports it to the collider that took the press.
/// </summary>
public abstract class HoldTurn : Behaviour
{
    public const string PressLine = "on object";

    public bool isRotating;

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float rotationSpeed = 100f;

    public GameObject? hand;

    /// <summary>The transform that turns; null leaves nothing to turn.</summary>
    protected abstract Transform? Turned { get; }

    protected override void OnMouseDown()
    {
        Log.Info(PressLine);
        Pressed();
        isRotating = true;
        if (hand != null) hand.SetActive(false);
    }

    protected override void OnMouseUp()
    {
        isRotating = false;
        Released();
    }

    /// <summary>The keyboard starts turning the piece: the hold hint goes for good, as for a press.</summary>
    public void TakenByKeyboard()
    {
        if (hand != null) hand.SetActive(false);
    }

    protected virtual void Pressed()
    {
    }

    protected virtual void Released()
    {
    }

    private HintableObject? _hint;
    private Transform? _hintOf;

    protected override void Update()
    {
        if (!isRotating) return;
        var t = Turned;
        if (t == null) return;
        if (!ReferenceEquals(_hintOf, t))
        {
            _hint = t.GameObject.GetComponent<HintableObject>();
            _hintOf = t;
        }
        // The press that spent a hint on what this turns leaves it to the glide.
        if (HintableObject.HoldsPress(_hint)) return;
        t.RotateZ(rotationSpeed * Time.DeltaTime);
    }
}
