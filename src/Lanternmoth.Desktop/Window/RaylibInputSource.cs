using System.Numerics;
using Lanternmoth.Engine;
using Raylib_cs;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// The primary pointer from the window: the first touch when there is one, else the left
/// mouse button. Positions are turned to the engine's screen convention (origin bottom-left).
/// The keys the game knows come with it.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IKeyboardSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.P, KeyboardKey.P),
        (Key.R, KeyboardKey.R), (Key.M, KeyboardKey.M), (Key.Q, KeyboardKey.Q),
    ];

    private bool _wasHeld;

    public KeyboardState ReadKeys(Runtime runtime)
    {
        var s = new KeyboardState();
        foreach (var (key, raylib) in KeyMap)
        {
            ulong bit = KeyboardState.Bit(key);
            if (Raylib.IsKeyDown(raylib)) s.Held |= bit;
            if (Raylib.IsKeyPressed(raylib)) s.WentDown |= bit;
            if (Raylib.IsKeyReleased(raylib)) s.WentUp |= bit;
        }
        // The keypad's Enter is the same key to a player.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) s.Held |= KeyboardState.Bit(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.KpEnter)) s.WentDown |= KeyboardState.Bit(Key.Enter);
        if (Raylib.IsKeyReleased(KeyboardKey.KpEnter)) s.WentUp |= KeyboardState.Bit(Key.Enter);
        return s;
    }

    public PointerState Read(Runtime runtime)
    {
        int touches = Raylib.GetTouchPointCount();
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool held = mouseHeld || touches > 0;
        var p = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // The library's own edges catch a press and release inside one frame, which the held flag alone would miss.
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left) || (held && !_wasHeld);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!held && _wasHeld);
        _wasHeld = held;
        return new PointerState
        {
            WentDown = down,
            WentUp = up,
            Held = held,
            Position = new Vector2(p.X, runtime.Screen.Height - p.Y),
            TouchCount = touches > 0 ? touches : held || up ? 1 : 0,
        };
    }
}
