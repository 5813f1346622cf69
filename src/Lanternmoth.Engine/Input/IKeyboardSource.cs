namespace Lanternmoth.Engine;

/// <summary>
/// Supplies the keyboard once per frame. An <see cref="IInputSource"/> that also implements this
/// brings the keys with the pointer; one that does not leaves every key up.
/// </summary>
public interface IKeyboardSource
{
    KeyboardState ReadKeys(Runtime runtime);
}
