using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// The primary pointer as one frame saw it. Position is in screen pixels, origin bottom-left,
/// y up. A press and a release within one frame set both edges.
/// </summary>
public struct PointerState
{
    public bool WentDown;
    public bool WentUp;
    public bool Held;
    public Vector2 Position;
    public int TouchCount;
}
