namespace Lanternmoth.Engine;

/// <summary>
/// The keyboard as one frame saw it: one bit per <see cref="Key"/> held, gone down and gone up
/// this frame. A press and a release within one frame set both edges and leave it not held.
/// </summary>
public struct KeyboardState
{
    public ulong Held;
    public ulong WentDown;
    public ulong WentUp;

    public static ulong Bit(Key key) => key == Key.None ? 0UL : 1UL << (int)key;

    public readonly bool IsHeld(Key key) => (Held & Bit(key)) != 0;

    public readonly bool IsDown(Key key) => (WentDown & Bit(key)) != 0;

    public readonly bool IsUp(Key key) => (WentUp & Bit(key)) != 0;
}
