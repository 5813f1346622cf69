/*
 * Derived on demand by Button.State, where Disabled outranks the pointer states.
 */
namespace Lanternmoth.Engine;

public enum ButtonState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
