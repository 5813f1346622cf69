/*
 * Turns a stored Guest into the UserRecord sent to the client, copying the id, texts and dates as
 * they are and writing counts as text. UserRecord's members are required, so one added there must
 * be set here before this compiles.
 */
using System.Globalization;
using Lanternmoth.Backend.Storage;

namespace Lanternmoth.Backend.Wire;

public static class UserRecordMapping
{
    public static UserRecord ToUserRecord(this Guest guest) => new()
    {
        Id = guest.Id,
        Name = guest.Name,
        Email = guest.Email,
        Scores = Text(guest.Scores),
        Levels = Text(guest.Levels),
        Coins = Text(guest.Coins),
        Lives = Text(guest.Lives),
        Hints = Text(guest.Hints),
        Destroyers = Text(guest.Destroyers),
        PathPredictions = Text(guest.PathPredictions),
        CreatedAt = guest.CreatedAt,
        UpdatedAt = guest.UpdatedAt,
        FcmToken = guest.FcmToken,
        MobileId = guest.MobileId,
        TotalGamePlayed = guest.TotalGamePlayed.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The invariant culture keeps the server's locale out: -5 gives "-5" everywhere.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
