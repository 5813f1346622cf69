namespace Lanternmoth.Game;

/// <summary>
/// Slides the cannon along its track at constant speed while the player fires; the fire point,
/// a child of the cannon, travels with it.
/// </summary>
public sealed class CannonMovement : ConstantSpeedMover
{
    protected override void Start()
    {
        // The cannon's first leg always heads for the end marker, whatever the level says.
        movingToEnd = true;
        base.Start();
    }
}
