using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Switches between a teaching level's two hints: the drag hint first, then, once the player
/// grabs the piece, the tap-and-hold hint, which a press away from the piece takes away. The
/// level's listeners call the two switches from the draggable piece's channels; each may run
/// again, so a later grab shows the tap-and-hold hint once more.
/// </summary>
public sealed class ShowTutorial : Behaviour
{
    /// <summary>The drag hint (the hand's group).</summary>
    public GameObject? HandTapTutorial;

    /// <summary>The tap-and-hold hint.</summary>
    public GameObject? tapAndHoldAnimation;

    protected override void Start()
    {
        HandTapTutorial?.SetActive(true);
        tapAndHoldAnimation?.SetActive(false);
    }

    public void HideDragTutorial()
    {
        HandTapTutorial?.SetActive(false);
        tapAndHoldAnimation?.SetActive(true);
    }

    public void HideTapAndHoldTutorial() => tapAndHoldAnimation?.SetActive(false);
}
