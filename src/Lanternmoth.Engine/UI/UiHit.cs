/*
 * Wraps one element found by a raycast, reading its object and tag afresh on each access.
 */
namespace Lanternmoth.Engine;

public readonly record struct UiHit(UiElement Element)
{
    public GameObject GameObject => Element.GameObject;

    public string Tag => Element.GameObject.Tag;
}
