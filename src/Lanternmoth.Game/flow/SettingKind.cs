namespace Lanternmoth.Game;

/// <summary>What a row of the settings panel switches.</summary>
public enum SettingKind
{
    Music,
    Sound,
    Fullscreen,
    ToggleToFire,
    ReducedMotion,
}
