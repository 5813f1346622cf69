using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Lives: one comes back per <see cref="timeToRegainLife"/> seconds since the reference time,
/// which only a failure and a quit move, so lives also return while the game is closed. The
/// count lives in the store alone and is re-read every frame, so a life another component
/// grants shows within a frame.
/// </summary>
public sealed partial class LevelManager
{

    private readonly StoredTimeReader _lastQuitTime = new(StoreKeys.LastQuitTime);
    private const string CountdownFormat = "Next life in: {0:00}:{1:00}";

    // The countdown label is rewritten only when what it shows changes, from texts made at the
    // level's set-up, so the frames of a running countdown allocate nothing.
    private int _shownMinutes = int.MinValue;
    private int _shownSeconds = int.MinValue;
    private string[] _countdownTexts = [];

    protected override void Update()
    {
        if (!IsPublished) return;
        LoadLifeData();
        remainingLife = Runtime.Prefs.GetInt(StoreKeys.Life);
        UpdateTimerUI();
        Runtime.Prefs.Flush();
    }

    protected override void OnApplicationQuit()
    {
        if (IsPublished) SaveLifeData();
    }

    public void LoadLifeData()
    {
        var prefs = Runtime.Prefs;
        remainingLife = prefs.GetInt(StoreKeys.Life);
        prefs.SetInt(StoreKeys.Life, remainingLife);
        prefs.Flush();
        timer = prefs.GetFloat(StoreKeys.Timer);
        if (!_lastQuitTime.TryRead(prefs, Log, out var since)) return;
        // The catch-up runs against a reference time that only failures and quits move, so
        // every missing life returns within consecutive frames once one interval has passed.
        float elapsed = (float)(Runtime.Clock.Now - since).TotalSeconds;
        int gained = (int)MathF.Floor(elapsed / timeToRegainLife);
        if (gained >= 1 && remainingLife < maxLife) remainingLife = Math.Min(remainingLife + gained, maxLife);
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
        if (remainingLife >= maxLife)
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
        Log.Info("life: " + remainingLife.ToString(CultureInfo.InvariantCulture));
        SetText(gameScreenLifeText, Format("x{0}", remainingLife));
        SetActive(buyLifePopup, remainingLife <= 0);
        isPlayable = remainingLife > 0;
    }

    private void DeductLife()
    {
        var prefs = Runtime.Prefs;
        remainingLife = prefs.GetInt(StoreKeys.Life);
        // The countdown to the next life restarts with every failure.
        SaveLifeData();
        remainingLife--;
        prefs.SetInt(StoreKeys.Life, remainingLife);
        SetText(lifeAmountText, Format("{0}", remainingLife));
        SetActive(Life1, remainingLife is >= 1 and <= 3);
        SetActive(Life2, remainingLife is 2 or 3);
        SetActive(Life3, remainingLife == 3);
    }
}
