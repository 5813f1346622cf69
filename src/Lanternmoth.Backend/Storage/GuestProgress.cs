namespace Lanternmoth.Backend.Storage;

/// <summary>A validated progress upload.</summary>
public sealed record GuestProgress(
    int Scores,
    int Levels,
    int Coins,
    int Lives,
    int Hints,
    int Destroyers,
    int PathPredictions);
