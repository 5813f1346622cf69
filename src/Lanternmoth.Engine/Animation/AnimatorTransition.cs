namespace Lanternmoth.Engine.Animation;

/// <summary>
/// Moves an animator from <see cref="From"/> (null: from any state) to <see cref="To"/> when
/// <see cref="Trigger"/> is set, consuming the trigger. <see cref="Blend"/> seconds fade from
/// the pose the animator had to the new state's pose.
/// </summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To, float Blend = 0f);
