using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>One character of a laid-out label: the top-left of its line box, relative to the label rectangle's lower-left corner, in canvas units (y up).</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 TopLeft, float Size);
