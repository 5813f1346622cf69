namespace Lanternmoth.Game;

/// <summary>
/// The general track piece. It also tells the level's tutorial what the player did: a grab of
/// this piece raises <see cref="hideDragTutorial"/>, a press out of its reach raises
/// <see cref="hideTapAndHoldTutorial"/>.
/// </summary>
public sealed class DraggableObject : TrackDrag
{
    public GameEvent? hideDragTutorial;
    public GameEvent? hideTapAndHoldTutorial;

    protected override void Grabbed() => hideDragTutorial?.Raise();

    protected override void PressedElsewhere() => hideTapAndHoldTutorial?.Raise();
}
