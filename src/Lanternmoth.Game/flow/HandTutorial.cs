using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A hand that slides from a start point to an end point at constant speed, jumps back and
/// slides again, showing where to drag. The first press or touch on the level ends it for good
/// and hides its parent, the hint group; the press itself still reaches the cannon and the
/// pieces. A press on the UI (the day's reward card over a first level, say) is not the player
/// trying the level, so the hand stays for them to see.
/// </summary>
public sealed class HandTutorial : Behaviour
{
    /// <summary>The hand is back on its start within this of the end point.</summary>
    private const float ArrivalDistance = 0.01f;

    public Transform? startPoint;
    public Transform? endPoint;

    /// <summary>World units per second.</summary>
    public float speed = 2f;

    /// <summary>True while the hand slides.</summary>
    public bool isDragging;

    /// <summary>False once the player has pressed; then the hand does nothing more.</summary>
    public bool tutorialRunning = true;

    protected override void Start()
    {
        if (startPoint == null || endPoint == null)
            Log.Warning($"HandTutorial on '{GameObject.Name}' has no start or end point; the hand stays where it is.");
        StartDragTutorial(startPoint, endPoint);
    }

    protected override void Update()
    {
        if (!tutorialRunning) return;
        MoveHand();
        CheckForUserInput();
    }

    /// <summary>Starts the slide between two points; it shows only while the tutorial is still running.</summary>
    public void StartDragTutorial(Transform? newStart, Transform? newEnd)
    {
        startPoint = newStart;
        endPoint = newEnd;
        isDragging = true;
        if (startPoint != null) Transform.Position = startPoint.Position;
    }

    /// <summary>One frame of the slide, landing exactly on the end and starting over from there.</summary>
    public void MoveHand()
    {
        if (!isDragging || endPoint == null) return;
        var end = endPoint.Position;
        var here = MathX.MoveTowards(Transform.Position, end, speed * Time.DeltaTime);
        Transform.Position = here;
        if (startPoint != null && System.Numerics.Vector3.Distance(here, end) < ArrivalDistance)
            Transform.Position = startPoint.Position;
    }

    /// <summary>Ends the tutorial on a press this frame or on any touch, even one that began earlier, off the UI.</summary>
    public void CheckForUserInput()
    {
        if (!Input.GetMouseButtonDown(0) && Input.TouchCount <= 0) return;
        if (Runtime.IsPointerOverUi()) return;
        isDragging = false;
        tutorialRunning = false;
        // The hint group is the hand's parent; a hand placed on its own hides itself.
        (Transform.Parent?.GameObject ?? GameObject).SetActive(false);
    }
}
