using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game;

/// <summary>
/// How far the player has got. The stored reached level only rises when "Next" is pressed, so a
/// player who closes the game on a win panel has won a level past it: every place that asks
/// where the player stands (the boot, the level select, the first level's lives) counts a won
/// level as leading to the one after it.
/// </summary>
public static class LevelProgress
{
    /// <summary>
    /// The level after the furthest level from <paramref name="from"/> on that holds stars, or
    /// <paramref name="from"/> when none does; never past <paramref name="levels"/>.
    /// </summary>
    public static int PastWonLevels(IPreferences prefs, int from, int levels)
    {
        for (int level = levels; level >= from && level >= 1; level--)
        {
            if (prefs.GetInt(LevelStars.Key(level)) <= 0) continue;
            return Math.Min(level + 1, levels);
        }
        return from;
    }

    /// <summary>
    /// A new game: the player has not yet won the first level (the stored reached level is none,
    /// the first, or the wrapped 100 that sends the player back to it, and level 1 holds no stars).
    /// </summary>
    public static bool IsNewGame(IPreferences prefs)
    {
        int reached = prefs.GetInt(StoreKeys.ReachedLevel);
        return (reached <= 1 || reached == WrappedReachedLevel) && prefs.GetInt(LevelStars.Key(1)) <= 0;
    }

    /// <summary>A stored reached level of 100 sends the player back to the first level.</summary>
    public const int WrappedReachedLevel = 100;
}
