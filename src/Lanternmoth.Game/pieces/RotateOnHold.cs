using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game;

/// <summary>A piece that turns itself while held, showing the hold on its animation controller.</summary>
public sealed class RotateOnHold : HoldTurn
{
    public Animator? touchAnim;

    protected override Transform? Turned => Transform;

    protected override void Pressed()
    {
        if (touchAnim == null) return;
        touchAnim.ResetTrigger(TrackDrag.ReleaseTrigger);
        touchAnim.SetTrigger(TrackDrag.TouchTrigger);
    }

    protected override void Released()
    {
        if (touchAnim == null) return;
        touchAnim.ResetTrigger(TrackDrag.TouchTrigger);
        touchAnim.SetTrigger(TrackDrag.ReleaseTrigger);
    }
}
