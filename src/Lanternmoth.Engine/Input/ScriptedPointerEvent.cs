using System.Numerics;

namespace Lanternmoth.Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,

    /// <summary>The event's <see cref="ScriptedPointerEvent.Key"/> goes down; the pointer stays where it is.</summary>
    KeyDown,

    KeyUp,
}

/// <summary>
/// One scripted input event at a frame: a pointer event in world units (converted through the
/// main camera), or a key going down or up (<see cref="Key"/>; the position is unused).
/// </summary>
public readonly record struct ScriptedPointerEvent(int Frame, PointerEventKind Kind, Vector2 World, Key Key = Key.None);
