using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game;

/// <summary>Puts a wall's bounce animation back to rest; levels bind it to an animation event or a listener.</summary>
public sealed class ResetWallBounce : Behaviour
{
    public Animator? animator;

    public void ResetAnimationTrigger()
    {
        if (animator == null) return;
        animator.SetTrigger(BallContact.ExitTrigger);
    }
}
