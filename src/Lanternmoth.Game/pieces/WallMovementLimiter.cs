using System.Globalization;
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game;

/// <summary>
/// A wall that slides along one world axis within fixed distances of where the level placed it;
/// while dragged its centre follows the pointer along that axis.
/// </summary>
public sealed class WallMovementLimiter : Behaviour
{
    /// <summary>How far the wall may go in the positive direction of its axis.</summary>
    public float maxRange = 1.5f;

    /// <summary>How far the wall may go in the negative direction of its axis.</summary>
    public float minRange = 1.5f;

    public bool isVertical;
    public Camera? mainCamera;

    /// <summary>Screen depth of the initial position through the main camera.</summary>
    public float zCoord;

    /// <summary>The range is measured from here for the whole level, wherever the wall is later put.</summary>
    public Vector3 initialPosition;

    public Animator? animator;

    /// <summary>Raised when the player grabs the wall and when it is let go, for the level's sounds. May be empty.</summary>
    public GameEvent? wallGrabbed;

    public GameEvent? wallReleased;

    private HintableObject? _hint;

    protected override void Awake()
    {
        initialPosition = Transform.Position;
        RememberCamera();
        _hint = GetComponent<HintableObject>();
    }

    private void RememberCamera()
    {
        mainCamera = Runtime.MainCamera;
        if (mainCamera != null) zCoord = mainCamera.WorldToScreenPoint(initialPosition).Z;
    }

    protected override void OnMouseDown() => wallGrabbed?.Raise();

    protected override void OnMouseUp() => wallReleased?.Raise();

    protected override void OnMouseDrag()
    {
        // The press that spent a hint on the wall leaves it to the glide.
        if (HintableObject.HoldsPress(_hint)) return;
        // Behind a card that stops the level (pause, a video) a held drag must not move the wall unseen.
        if (Time.TimeScale == 0f) return;
        // A scene may list the camera after the wall; it is registered by the first drag.
        if (mainCamera == null) RememberCamera();
        if (mainCamera == null) return;
        var mouse = Input.MousePosition;
        mouse.Z = zCoord;
        var p = mainCamera.ScreenToWorldPoint(mouse);
        var pos = Transform.Position;
        if (isVertical)
        {
            float y = Limit(p.Y, initialPosition.Y - minRange, initialPosition.Y + maxRange);
            Transform.Position = new Vector3(pos.X, y, pos.Z);
            Log.Info("Clamped Y: " + y.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            float x = Limit(p.X, initialPosition.X - minRange, initialPosition.X + maxRange);
            Transform.Position = new Vector3(x, pos.Y, pos.Z);
            Log.Info("Clamped X: " + x.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Low end first, never throwing when a level's ranges cross (Math.Clamp would).</summary>
    private static float Limit(float v, float low, float high) => v < low ? low : v > high ? high : v;

    protected override void OnCollisionEnter2D(Collision2D collision) => BallContact.Began(animator, collision);

    protected override void OnCollisionExit2D(Collision2D collision) => BallContact.Ended(animator, collision);
}
