namespace Lanternmoth.Engine;

/// <summary>The keyboard as the current frame sees it; edges last exactly one frame.</summary>
public sealed class KeyboardInput
{
    private KeyboardState _state;

    internal void BeginFrame(in KeyboardState state) => _state = state;

    /// <summary>Held down during this frame (or pressed within it).</summary>
    public bool GetKey(Key key) => _state.IsHeld(key) || _state.IsDown(key);

    public bool GetKeyDown(Key key) => _state.IsDown(key);

    public bool GetKeyUp(Key key) => _state.IsUp(key);

    /// <summary>Either Alt key held: Alt+Enter belongs to the window (fullscreen), not to the game.</summary>
    public bool AltHeld => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public KeyboardState State => _state;
}
