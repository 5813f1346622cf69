namespace Lanternmoth.Engine;

public enum ForceMode2D
{
    /// <summary>Acts over the next physics step: Δv = F·dt/m.</summary>
    Force,
    /// <summary>Acts at once: Δv = J/m.</summary>
    Impulse,
}
