/*
 * Bit flags, so one value can hold several of a behaviour's overridden moments.
 */
namespace Lanternmoth.Engine;

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    CollisionEnter = 4,
    CollisionExit = 8,
    TriggerEnter = 16,
    TriggerExit = 32,
    Mouse = 64,
}
