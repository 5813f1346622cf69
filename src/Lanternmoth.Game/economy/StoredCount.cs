using System.Globalization;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game;

/// <summary>
/// The skill counts as the store keeps them, decimal text. A count that does not read as a whole
/// number (only a backend copy can store one) is reported, and the caller stops before it has
/// written anything, so a broken count never costs the player what they paid.
/// </summary>
internal static class StoredCount
{
    public static bool TryRead(IPreferences prefs, string key, Log log, out int count)
    {
        var text = prefs.GetString(key);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count)) return true;
        log.Error($"The stored \"{key}\" count \"{text}\" is not a whole number.");
        return false;
    }

    public static void Write(IPreferences prefs, string key, int count) =>
        prefs.SetString(key, count.ToString(CultureInfo.InvariantCulture));

    /// <summary>Writes the coin balance into the level's coin label, when a level is loaded.</summary>
    public static void ShowCoins(int coins)
    {
        var label = LevelManager.Instance?.totalCoinsCounterText;
        if (label != null) label.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
