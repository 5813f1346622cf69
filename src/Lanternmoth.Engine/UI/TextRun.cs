namespace Lanternmoth.Engine;

/// <summary>A stretch of a label's source text in one size on one line; it indexes the source, so parsing copies no text.</summary>
public readonly record struct TextRun(int Start, int Length, float Size, int Line);
