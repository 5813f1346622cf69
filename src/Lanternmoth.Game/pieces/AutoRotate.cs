using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Spins its piece steadily about its own z axis, clockwise for a positive speed (the hold
/// pieces the player turns go the other way for a positive speed).
/// </summary>
public sealed class AutoRotate : Behaviour
{
    /// <summary>Degrees per second, clockwise; a negative speed spins counter-clockwise.</summary>
    public float rotationSpeed = 100f;

    protected override void Update() =>
        Transform.LocalRotation *= MathX.FromZ(-rotationSpeed * Time.DeltaTime);
}
