using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Passes a tap on a handle to the hint of the piece the handle turns, for a piece that has no
/// collider of its own to tap (a pipe, turned by its handle).
/// </summary>
public sealed class HintHandle : Behaviour
{
    public HintableObject? hint;

    protected override void OnMouseDown()
    {
        if (hint != null) hint.OnTapped();
    }
}
