namespace Lanternmoth.Game;

/// <summary>A saw patrolling its track at constant speed. Its tag and layer, which balls and the cannon look for, are level data.</summary>
public sealed class SawMovement : ConstantSpeedMover
{
}
