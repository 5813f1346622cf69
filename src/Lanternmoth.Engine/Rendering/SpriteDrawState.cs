using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Where and how a sprite renderer draws this frame: world position and angle (degrees), the
/// world scale, and a colour multiplier from the animators above it (r, g, b, a).
/// </summary>
public readonly record struct SpriteDrawState(Vector2 Position, float Rotation, Vector2 Scale, Vector4 Tint);
