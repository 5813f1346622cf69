namespace Lanternmoth.Engine;

/// <summary>A pointer that never moves or presses.</summary>
public sealed class NoInputSource : IInputSource
{
    public PointerState Read(Runtime runtime) => default;
}
