using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Lives: one comes back per <see cref="timeToRegainLife"/> seconds since the reference time,
/// which a failure sets to now, a quit leaves where the running countdown started, and each
/// regained life moves on by one interval, so lives also return while the game is closed. The
/// count lives in the store alone and is re-read every frame, so a life another component
/// grants shows within a frame: the HUD's count and the life popup follow it.
/// </summary>
/// <remarks>
/// The lives gate firing on their own (<see cref="HasLife"/>), apart from <see cref="isPlayable"/>,
/// which the result panels and menus switch: a menu that closes cannot let a player without a
/// life fire. The count is never stored below zero.
/// </remarks>
public sealed partial class LevelManager
{

    private readonly StoredTimeReader _lastQuitTime = new(StoreKeys.LastQuitTime);
    private const string CountdownFormat = "Next life in: {0:00}:{1:00}";

    // The countdown label is rewritten only when what it shows changes, from texts made at the
    // level's set-up, so the frames of a running countdown allocate nothing.
    private int _shownMinutes = int.MinValue;
    private int _shownSeconds = int.MinValue;
    private string[] _countdownTexts = [];
    private int _shownLives = int.MinValue;
    private KeyboardMenus? _keyboardMenus;

    /// <summary>Shown in the life popup once a life is back, in place of the countdown.</summary>
    public const string LifeReadyText = "A new life is ready";
    public const string OutOfLivesTitle = "Out of lives";
    public const string LifeBackTitle = "A life is back";

    /// <summary>Whether a life is held: without one the cannon does not fire.</summary>
    public bool HasLife => remainingLife > 0;

    protected override void Update()
    {
        if (!IsPublished) return;
        LoadLifeData();
        remainingLife = Runtime.Prefs.GetInt(StoreKeys.Life);
        UpdateTimerUI();
        ShowLifeCount();
        UpdateLifePopup();
        if (!HasLife && ((Input.GetMouseButtonDown(0) && !Runtime.IsPointerOverUi()) || FireKeyDownInPlay())) OpenLifePopup();
        Runtime.Prefs.Flush();
    }

    /// <summary>
    /// The life popup's "Try again": with a life back, the popup closes on the untouched level
    /// (it only opens before a shot is fired); without one it stays, saying when the next comes.
    /// </summary>
    public void TryAgain()
    {
        if (!HasLife) return;
        SetActive(buyLifePopup, false);
    }

    /// <summary>
    /// Space or Enter pressed as a shot (no card up to take it): a keyboard player without a
    /// life is told so as a pointer player is. The card's own Enter ("Later") leaves the card
    /// up in that frame's reading, so it does not open the popup it closes again.
    /// </summary>
    private bool FireKeyDownInPlay()
    {
        var keys = Keyboard;
        if (keys.AltHeld || !(keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Enter))) return false;
        _keyboardMenus ??= Runtime.FindFirst<KeyboardMenus>();
        return _keyboardMenus == null || !_keyboardMenus.Active;
    }

    /// <summary>A press on the level with no life left brings the popup back, so the level never just stays silent.</summary>
    private void OpenLifePopup()
    {
        if (buyLifePopup == null || buyLifePopup.ActiveSelf || _isLevelFailed || isLevelCompleted) return;
        buyLifePopup.SetActive(true);
        Log.Info("No life left: the life popup opens again.");
    }

    private void ShowLifeCount()
    {
        if (remainingLife == _shownLives) return;
        _shownLives = remainingLife;
        SetText(gameScreenLifeText, Format("x{0}", remainingLife));
    }

    private void UpdateLifePopup()
    {
        if (buyLifePopup == null || !buyLifePopup.ActiveSelf) return;
        SetActive(lifePopupTryAgain, HasLife);
        SetActive(lifePopupWaiting, !HasLife);
        // The popup stays up when a life comes back while it is open: its title must not go on
        // saying there is none beside the heart count and "Try again".
        var title = HasLife ? LifeBackTitle : OutOfLivesTitle;
        if (lifePopupTitle != null && !ReferenceEquals(lifePopupTitle.text, title)) lifePopupTitle.text = title;
        if (lifePopupTimerText == null) return;
        var text = HasLife ? LifeReadyText : timerText != null ? timerText.text : "";
        if (!ReferenceEquals(lifePopupTimerText.text, text)) lifePopupTimerText.text = text;
    }

    /// <summary>
    /// The countdown goes on while the game is closed: the reference time is kept where the
    /// running countdown started, so the minutes already waited count (setting it to now, as a
    /// failure does, made every quit start the wait for the next life over).
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (!IsPublished) return;
        var prefs = Runtime.Prefs;
        prefs.SetFloat(StoreKeys.Timer, timer);
        _lastQuitTime.Write(prefs, Runtime.Clock.Now.AddSeconds(-timer));
        prefs.Flush();
    }

    public void LoadLifeData()
    {
        var prefs = Runtime.Prefs;
        // A count below zero (written by an older build) is mended to none.
        remainingLife = Math.Max(prefs.GetInt(StoreKeys.Life), 0);
        prefs.SetInt(StoreKeys.Life, remainingLife);
        prefs.Flush();
        timer = prefs.GetFloat(StoreKeys.Timer);
        if (!_lastQuitTime.TryRead(prefs, Log, out var since)) return;
        float elapsed = (float)(Runtime.Clock.Now - since).TotalSeconds;
        int gained = (int)MathF.Floor(elapsed / timeToRegainLife);
        if (gained >= 1 && remainingLife < maxLife)
        {
            int before = remainingLife;
            remainingLife = Math.Min(remainingLife + gained, maxLife);
            // The intervals that paid for these lives are used up: the reference time moves past
            // them, so the next frame's catch-up does not pay them again and lives come back one
            // per interval, not all at once after the first.
            float used = (remainingLife - before) * timeToRegainLife;
            _lastQuitTime.Write(prefs, since.AddSeconds(used));
            elapsed -= used;
        }
        prefs.SetInt(StoreKeys.Life, remainingLife);
        prefs.Flush();
        timer = remainingLife < maxLife ? elapsed % timeToRegainLife : 0f;
    }

    public void SaveLifeData()
    {
        var prefs = Runtime.Prefs;
        prefs.SetFloat(StoreKeys.Timer, timer);
        _lastQuitTime.Write(prefs, Runtime.Clock.Now);
        prefs.Flush();
    }

    public void UpdateTimerUI()
    {
        if (timerText == null) return;
        bool counting = remainingLife < maxLife;
        if (timerPanel != null && timerPanel.ActiveSelf != counting) timerPanel.SetActive(counting);
        if (!counting)
        {
            if (_shownMinutes == int.MaxValue) return;
            timerText.text = "";
            _shownMinutes = _shownSeconds = int.MaxValue;
            return;
        }
        float left = timeToRegainLife - timer;
        int minutes = (int)MathF.Floor(left / 60f);
        int seconds = (int)MathF.Floor(left % 60f);
        if (minutes == _shownMinutes && seconds == _shownSeconds) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        int index = minutes * 60 + seconds;
        timerText.text = left >= 0f && index < _countdownTexts.Length ? _countdownTexts[index] : CountdownText(minutes, seconds);
    }

    private static string CountdownText(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, CountdownFormat, minutes, seconds);

    private void PrepareCountdownTexts()
    {
        int count = timeToRegainLife > 0f ? (int)MathF.Ceiling(timeToRegainLife) + 1 : 0;
        _countdownTexts = new string[count];
        for (int i = 0; i < count; i++) _countdownTexts[i] = CountdownText(i / 60, i % 60);
    }

    private void SetUpLives()
    {
        PrepareCountdownTexts();
        LoadLifeData();
        // Below the cap and without a reference time (lives copied from the backend or won as a
        // prize before any failure or quit) no life would ever come back: the clock starts now.
        // The seconds a stored timer says were already waited still count.
        if (remainingLife < maxLife && !_lastQuitTime.TryRead(Runtime.Prefs, Log, out _)) StartLifeClock();
        Log.Info("life: " + remainingLife.ToString(CultureInfo.InvariantCulture));
        ShowLifeCount();
        SetActive(buyLifePopup, !HasLife);
        UpdateTimerUI();
        UpdateLifePopup();
    }

    private void StartLifeClock()
    {
        var prefs = Runtime.Prefs;
        prefs.SetFloat(StoreKeys.Timer, timer);
        _lastQuitTime.Write(prefs, Runtime.Clock.Now.AddSeconds(-timer));
        prefs.Flush();
    }

    private void DeductLife()
    {
        var prefs = Runtime.Prefs;
        remainingLife = prefs.GetInt(StoreKeys.Life);
        // The countdown to the next life restarts with every failure.
        SaveLifeData();
        remainingLife = Math.Max(remainingLife - 1, 0);
        prefs.SetInt(StoreKeys.Life, remainingLife);
        SetText(lifeAmountText, Format("{0}", remainingLife));
        SetActive(Life1, remainingLife is >= 1 and <= 3);
        SetActive(Life2, remainingLife is 2 or 3);
        SetActive(Life3, remainingLife == 3);
    }
}
