namespace Lanternmoth.Game;

/// <summary>
/// Every key of the player state in the preferences store, named once. The texts are what
/// installs already hold (misspellings and all), so they never change; a new kind of saved
/// value gets its key here and is read and written through it.
/// </summary>
public static class StoreKeys
{
    /// <summary>The coin balance.</summary>
    public const string Gems = "Gems";

    /// <summary>Lives left.</summary>
    public const string Life = "Life";

    /// <summary>The furthest level opened.</summary>
    public const string ReachedLevel = "ReachedLevel";

    /// <summary>Seconds of the life countdown left when the game was last closed.</summary>
    public const string Timer = "Timer";

    /// <summary>When lives were last counted down from (a stored time).</summary>
    public const string LastQuitTime = "LastQuitTime";

    /// <summary>Which day of the daily reward row comes next.</summary>
    public const string DayNo = "DayNo";

    /// <summary>Presses of the rate prompt's button.</summary>
    public const string TotalClicked = "TotalCliked";

    public const string LastRewardOpenTime = "LastRewardOpenTime";

    public const string LastSpinOpenTime = "LastSpinOpenTime";

    /// <summary>The prize index of a spin whose wheel was still turning at the last flush; −1 or absent when none is owed.</summary>
    public const string SpinPrizeOwed = "SpinPrizeOwed";

    public const string LastRateUsTime = "lastRateUsTime";

    public const string UserEmail = "UserEmail";

    /// <summary>The backend's current version text, as the update check last read it.</summary>
    public const string CurrentVersion = "CurrentVersion";

    public const string Hints = "Hints";

    public const string Destroyers = "Destroyers";

    public const string PathPredictions = "PathPredictions";

    /// <summary>The backend's last answer to the guest registration, kept whole.</summary>
    public const string UserAnswer = "isUserLoggedIn";

    /// <summary>A push token that could not be sent yet.</summary>
    public const string PendingPushToken = "Last_Saved_Fcm_Token";

    /// <summary>When the push token was last sent (a stored time).</summary>
    public const string PushTokenSaveTime = "Last_Save_Fcm_Token_Time";

    /// <summary>A level's best stars, one key per level: this text and the level's number ("LevelStars7").</summary>
    public const string LevelStarsPrefix = "LevelStars";

    /// <summary>The settings' toggle-to-fire: 1 when one press starts the stream and the next stops it, 0 (or absent) to fire while held.</summary>
    public const string ToggleToFire = "ToggleToFire";

    /// <summary>The settings' reduced motion: 1 for no confetti or shaking, 0 (or absent) for the full show.</summary>
    public const string ReducedMotion = "ReducedMotion";
}
