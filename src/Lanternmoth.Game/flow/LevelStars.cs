using System.Globalization;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game;

/// <summary>
/// The best star count won in each level, kept on the device only (the backend's record has no
/// place for it). The finished screen adds them up.
/// </summary>
public static class LevelStars
{
    public const int MaxPerLevel = 3;

    /// <summary>The store key of one level's best stars: "LevelStars7" for level 7.</summary>
    public static string Key(int level) => StoreKeys.LevelStarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps <paramref name="stars"/> when it beats what the level held; the caller flushes.</summary>
    public static void Record(IPreferences prefs, int level, int stars)
    {
        if (level < 1) return;
        stars = Math.Clamp(stars, 0, MaxPerLevel);
        var key = Key(level);
        if (stars > prefs.GetInt(key)) prefs.SetInt(key, stars);
    }

    /// <summary>The best stars of levels 1 to <paramref name="levels"/>, added up.</summary>
    public static int Total(IPreferences prefs, int levels)
    {
        int total = 0;
        for (int level = 1; level <= levels; level++) total += Math.Clamp(prefs.GetInt(Key(level)), 0, MaxPerLevel);
        return total;
    }
}
