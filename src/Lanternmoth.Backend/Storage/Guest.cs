namespace Lanternmoth.Backend.Storage;

/// <summary>A stored guest as the repository returns it.</summary>
public sealed record Guest(
    int Id,
    string MobileId,
    string Email,
    string Name,
    int Scores,
    int Levels,
    int Coins,
    int Lives,
    int Hints,
    int Destroyers,
    int PathPredictions,
    long TotalGamePlayed,
    string FcmToken,
    DateTime CreatedAt,
    DateTime UpdatedAt);
