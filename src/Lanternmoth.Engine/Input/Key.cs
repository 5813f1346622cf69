namespace Lanternmoth.Engine;

/// <summary>The keys the game listens to; each is one bit of a <see cref="KeyboardState"/>.</summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    Tab,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
    Left,
    Right,
    Up,
    Down,
    P,
    R,
    M,
    Q,
}
