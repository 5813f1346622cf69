namespace Lanternmoth.Backend.Guests;

/// <summary>
/// Bounds on what a device may send. Counts stay within 32-bit integers because the game
/// parses them back as such; the caps sit far above anything honest play reaches.
/// </summary>
public static class GuestLimits
{
    public const int MobileIdLength = 128;
    public const int DeviceNameLength = 128;
    public const int OsVersionLength = 256;
    public const int OsSystemLength = 32;
    public const int EmailLength = 254;
    public const int PushTokenLength = 1024;

    public const int MaxScores = int.MaxValue;
    public const int MaxLevels = 100_000;
    public const int MaxCoins = int.MaxValue;
    public const int MaxLives = 100_000;
    public const int MaxSkillCount = 1_000_000;
    public const int MaxGameId = int.MaxValue;
}
