using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// The window's pointer and keys, read on the window's thread before the step begins and handed
/// to the step as read: the step runs on a thread of its own while the window polls its events
/// for the next frame, and the two must not read and write the window's input at once.
/// </summary>
public sealed class CapturedInput(IInputSource source) : IInputSource, IKeyboardSource
{
    private PointerState _pointer;
    private KeyboardState _keys;

    /// <summary>On the window's thread, before the step: reads the frame's pointer and keys.</summary>
    public void Capture(Runtime runtime)
    {
        _pointer = source.Read(runtime);
        _keys = source is IKeyboardSource keys ? keys.ReadKeys(runtime) : default;
    }

    public PointerState Read(Runtime runtime) => _pointer;

    public KeyboardState ReadKeys(Runtime runtime) => _keys;
}
