using System.Numerics;
using Lanternmoth.Engine;
using Raylib_cs;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// The primary pointer from the window: the first touch when there is one, else the left
/// mouse button. Positions are turned to the engine's screen convention (origin bottom-left).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private bool _wasHeld;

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
