using System.Numerics;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine.Animation;

/// <summary>
/// A value at a moment of a clip. Unused components of <see cref="Value"/> are 0 (a rotation
/// keeps its degrees in x). <see cref="Ease"/> shapes the way from this key to the next.
/// </summary>
public readonly record struct AnimationKey(float Time, Vector4 Value, Ease Ease = Ease.Linear);
