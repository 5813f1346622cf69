namespace Lanternmoth.Engine;

/// <summary>
/// Base of everything that lives in a runtime and can be destroyed. Once destroyed at the end
/// of a frame, an object compares equal to null, so a class-wide slot that still holds it
/// reads as "no live instance". <c>is null</c> and <c>?.</c> bypass the overload: game code
/// tests liveness with <c>== null</c> or <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the end-of-frame removal has run for this object.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = !IsAlive(a), bDead = !IsAlive(b);
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;
}
