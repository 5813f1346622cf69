using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game;

/// <summary>The bounce rule both kinds of draggable wall share: only balls make a wall squash.</summary>
internal static class BallContact
{
    public const string BallTag = "Ball";
    public const string TouchTrigger = "BallTouch";
    public const string ExitTrigger = "BallExit";

    public static void Began(Animator? animator, Collision2D collision) => Fire(animator, collision, TouchTrigger);

    public static void Ended(Animator? animator, Collision2D collision) => Fire(animator, collision, ExitTrigger);

    private static void Fire(Animator? animator, Collision2D collision, string trigger)
    {
        if (!collision.GameObject.CompareTag(BallTag)) return;
        // A wall without a bounce animation still deflects balls; it just does not squash.
        if (animator == null) return;
        animator.SetTrigger(trigger);
    }
}
