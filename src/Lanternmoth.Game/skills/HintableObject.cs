using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Marks a movable piece with its solved pose, in its parent's space. While the hint mode is
/// armed and the piece is not exactly there, it glows; a tap then spends a hint and the piece
/// glides home on its own: each frame it covers the share frame time × speed of what is left,
/// and the last hundredth of a unit and tenth of a degree are closed by a snap onto the exact
/// pose. The press that spent the hint is the hint's: held or slid, it neither drags nor turns
/// the piece (<see cref="TookPress"/>); a fresh press drags or turns it as ever, glide or not.
/// </summary>
public sealed class HintableObject : Behaviour
{
    /// <summary>Closer than this (units) and <see cref="SnapDegrees"/>, the glide lands exactly.</summary>
    public const float SnapDistance = 0.01f;

    public const float SnapDegrees = 0.1f;

    // Exact means within 1e-5 units and a signed quaternion dot above 1 − 1e-6: a rotation
    // stored as the negated quaternion is the same turn but not "exact", and glows until snapped.
    private const float ExactDistanceSquared = 9.9999994e-11f;
    private const float ExactDot = 0.999999f;

    public Vector3 perfectLocalPosition;
    public Quaternion perfectLocalRotation = Quaternion.Identity;
    public float moveSpeed = 5f;
    public float rotateSpeed = 5f;
    public Material? defaultMaterial;
    public Material? effectMaterial;
    public SpriteRenderer? spriteRenderer;

    [SuppressMessage("Style", "IDE1006", Justification = "The skills menu and level files know the events by these names.")]
    public static event Action? onShowHintText;
    [SuppressMessage("Style", "IDE1006", Justification = "The skills menu and level files know the events by these names.")]
    public static event Action? onHideHintText;

    private bool _tookPress;
    private int _tookPressFrame;

    /// <summary>
    /// The pointer is still down from the press that spent a hint on this piece. The piece's own
    /// drag or turn stands aside meanwhile, so the glide is not fought by the same finger.
    /// </summary>
    public bool TookPress => _tookPress && Input.GetMouseButton(0) && !(Input.GetMouseButtonDown(0) && Time.FrameCount != _tookPressFrame);

    /// <summary>Whether the piece's hint (on <paramref name="piece"/>, if any) still holds the press.</summary>
    public static bool HoldsPress(HintableObject? piece) => piece != null && piece.TookPress;

    protected override void Start()
    {
        if (spriteRenderer != null) defaultMaterial = spriteRenderer.material;
    }

    protected override void Update()
    {
        if (_tookPress && !TookPress) _tookPress = false;
        var hints = HintSystem.instance;
        bool awaiting = hints != null && hints.IsHintSystemEnabled() && !IsPositionAndRotationExact();
        if (awaiting)
        {
            onShowHintText?.Invoke();
            if (spriteRenderer != null) spriteRenderer.material = effectMaterial;
        }
        else
        {
            onHideHintText?.Invoke();
            if (spriteRenderer != null) spriteRenderer.material = defaultMaterial;
        }
    }

    protected override void OnMouseDown() => OnTapped();

    /// <summary>
    /// A tap on the piece: with the hint mode armed and the piece not in place, spends a hint
    /// and starts the glide. A handle that turns the piece (<see cref="HintHandle"/>) passes its
    /// taps here.
    /// </summary>
    public void OnTapped()
    {
        var hints = HintSystem.instance;
        if (hints == null || !hints.IsHintSystemEnabled() || IsPositionAndRotationExact()) return;
        _tookPress = Input.GetMouseButton(0);
        _tookPressFrame = Time.FrameCount;
        StartCoroutine(MoveAndRotate());
        hints.DisableHintSystem();
        var menu = SkillsUI.instance;
        if (menu != null)
        {
            menu.hintsCount--;
            SkillCount.Write(Runtime.Prefs, StoreKeys.Hints, menu.hintsCount);
            Runtime.Prefs.Flush();
            Log.Info("Hints: " + SkillCount.Text(menu.hintsCount));
        }
        var flow = CustomSceneManager.Instance;
        if (flow != null) _ = flow.SaveGameEarningsAsync(0);
    }

    /// <summary>Starts the glide home without spending anything.</summary>
    public void MoveToPerfectPosition() => StartCoroutine(MoveAndRotate());

    public bool IsPositionAndRotationExact()
    {
        var t = Transform;
        return (t.LocalPosition - perfectLocalPosition).LengthSquared() < ExactDistanceSquared &&
            MathX.Dot(t.LocalRotation, perfectLocalRotation) > ExactDot;
    }

    /// <summary>One step a frame, the first at once.</summary>
    internal IEnumerator MoveAndRotate()
    {
        var t = Transform;
        while (true)
        {
            float d = Vector3.Distance(t.LocalPosition, perfectLocalPosition);
            float a = MathX.Angle(t.LocalRotation, perfectLocalRotation);
            if (d <= SnapDistance && a <= SnapDegrees)
            {
                t.LocalPosition = perfectLocalPosition;
                t.LocalRotation = perfectLocalRotation;
                yield break;
            }
            float dt = Time.DeltaTime;
            t.LocalPosition = Vector3.Lerp(t.LocalPosition, perfectLocalPosition, MathX.Clamp01(dt * moveSpeed));
            t.LocalRotation = MathX.Lerp(t.LocalRotation, perfectLocalRotation, dt * rotateSpeed);
            yield return null;
        }
    }
}
