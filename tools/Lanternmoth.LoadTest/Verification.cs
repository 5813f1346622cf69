namespace Lanternmoth.LoadTest;

/// <summary>
/// After a run: guests whose stored record was read back, those missing an upload that
/// had been answered 200, and those no target would answer for.
/// </summary>
public sealed record Verification(int Checked, int Lost, int Unreachable);
