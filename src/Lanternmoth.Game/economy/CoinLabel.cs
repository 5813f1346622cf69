using System.Globalization;

namespace Lanternmoth.Game;

/// <summary>The level's coin counter, written where a grant or a purchase changes the balance.</summary>
internal static class CoinLabel
{
    /// <summary>Writes the coin balance into the level's coin label, when a level is loaded.</summary>
    public static void Show(int coins)
    {
        var label = LevelManager.Instance?.totalCoinsCounterText;
        if (label != null) label.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
