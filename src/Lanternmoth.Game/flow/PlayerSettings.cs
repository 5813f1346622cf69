using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game;

/// <summary>
/// The player's own settings beyond the music and sound switches, read from the store each time
/// so a change in the settings panel holds at once everywhere; each write is flushed, so a
/// setting survives a crash as well as a restart.
/// </summary>
public static class PlayerSettings
{
    public static bool ToggleToFire(IPreferences prefs) => prefs.GetInt(StoreKeys.ToggleToFire) != 0;

    public static bool ReducedMotion(IPreferences prefs) => prefs.GetInt(StoreKeys.ReducedMotion) != 0;

    public static void SetToggleToFire(IPreferences prefs, bool on) => Write(prefs, StoreKeys.ToggleToFire, on);

    public static void SetReducedMotion(IPreferences prefs, bool on) => Write(prefs, StoreKeys.ReducedMotion, on);

    private static void Write(IPreferences prefs, string key, bool on)
    {
        prefs.SetInt(key, on ? 1 : 0);
        prefs.Flush();
    }
}
