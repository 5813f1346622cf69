namespace Lanternmoth.Backend.Storage;

/// <summary>
/// A validated progress upload. A skill count left empty by the device is null: the stored
/// count stays as it is.
/// </summary>
public sealed record GuestProgress(
    int Scores,
    int Levels,
    int Coins,
    int Lives,
    int? Hints,
    int? Destroyers,
    int? PathPredictions);
