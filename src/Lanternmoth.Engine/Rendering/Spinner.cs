namespace Lanternmoth.Engine;

/// <summary>
/// Turns its object steadily about z on game time: fan blades, portal swirls, a saw's blade
/// picture. A visual helper; a piece whose turning matters to the game has its own mover.
/// </summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Counter-clockwise positive.</summary>
    public float degreesPerSecond = -180f;

    protected internal override void Update() => Transform.RotateZ(degreesPerSecond * Time.DeltaTime);
}
