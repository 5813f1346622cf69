using System.Numerics;

namespace Lanternmoth.Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

/// <summary>One scripted pointer event at a frame, in world units (converted through the main camera).</summary>
public readonly record struct ScriptedPointerEvent(int Frame, PointerEventKind Kind, Vector2 World);
