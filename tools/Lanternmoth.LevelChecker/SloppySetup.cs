using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>One careless attempt at a level's solution: every solved piece a little off, and the input's presses and releases early or late.</summary>
/// <param name="Poses">The solved poses, each moved along its rail or track or turned, within the piece's rules.</param>
/// <param name="Input">The solution's input with each press and release at its shifted frame.</param>
public sealed record SloppySetup(IReadOnlyList<PiecePose> Poses, IReadOnlyList<ScriptedPointerEvent> Input);
