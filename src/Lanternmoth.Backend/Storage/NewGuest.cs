namespace Lanternmoth.Backend.Storage;

/// <summary>
/// The identity and starting progress a guest gets if its device is not known yet.
/// Starting values mirror a fresh install, except lives (the first level grants three
/// anyway) and one of each skill, which the game gives every new player.
/// </summary>
public sealed record NewGuest(string Email, string Name)
{
    public static GuestProgress StartingProgress { get; } = new(
        Scores: 0, Levels: 0, Coins: 0, Lives: 3, Hints: 1, Destroyers: 1, PathPredictions: 1);
}
