using System.Globalization;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game;

/// <summary>
/// The skill counts as the store keeps them: decimal text, written back as decimal text. A
/// count that does not read as a whole number (only a backend copy can store one) is reported
/// and leaves the caller to stop where it is, before it has written anything, rather than
/// throwing into the frame: a broken count never costs the player what they paid.
/// </summary>
internal static class SkillCount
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

    public static string Text(int count) => count.ToString(CultureInfo.InvariantCulture);
}
