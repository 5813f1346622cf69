using System.Numerics;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// One move of a player's hand on a piece: a press at <paramref name="Press"/>, then either a drag
/// to <paramref name="DragTo"/> and a release there, or the press held still for
/// <paramref name="HoldFrames"/> frames and released.
/// </summary>
public sealed record Gesture(Vector2 Press, Vector2? DragTo, int HoldFrames = 0)
{
    public static Gesture Drag(Vector2 press, Vector2 to) => new(press, to);

    public static Gesture Hold(Vector2 press, int frames) => new(press, null, frames);
}
