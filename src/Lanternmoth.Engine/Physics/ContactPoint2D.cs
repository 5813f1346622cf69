/*
 * Carries one world-space touch position and the normal pointing towards the receiver.
 */
using System.Numerics;

namespace Lanternmoth.Engine;

public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
