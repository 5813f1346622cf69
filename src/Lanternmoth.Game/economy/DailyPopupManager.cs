using System.Collections;
using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The three popups that bring the player back: a daily reward from a seven-step cycle, a daily
/// spin of a physical wheel, and the rate prompt after a win. While one is open the cannon
/// does not fire. Grants go straight into the store; the lives are picked up by the level's
/// per-frame life logic.
/// </summary>
/// <remarks>
/// The wheel's segment k (k = 0 … N − 1, N the number of spin prizes) faces the pointer when
/// the wheel stands at k × 360 / N degrees, so the wheel comes to rest on the prize it grants.
/// Stored times that the current culture cannot read count as absent: the popup is due.
/// The daily reward and the spin never stand on top of each other: a spin due at the same start
/// waits until the reward's collect popup is closed. The collect popup closes in place
/// (<see cref="CloseCollectPopup"/>), so what was granted stays in the counters; the rate prompt
/// opens <see cref="rateUsDelay"/> seconds after the win, so until then the panel's buttons take
/// every tap.
/// </remarks>
public sealed class DailyPopupManager : Behaviour
{
    public enum RewardType
    {
        Coins = 0,
        Lives = 1,
    }

    private const double PopupIntervalHours = 24.0;
    private const int DailyCycleLength = 7;
    private const float RestSpeed = 0.1f;
    private const float SnapTolerance = 1f;

    /// <summary>The live manager of the loaded level; a destroyed one reads as none.</summary>
    public static DailyPopupManager? Instance { get; set; }

    public GameObject? dailyRewardPopup;
    public GameObject? dailySpinPopup;
    public GameObject? collectButton;
    public GameObject? spinButton;
    public GameObject? collectPopup;
    public GameObject? rateUsPopup;
    public Text? rewardText;
    public bool isPlayAble = true;
    public Rigidbody2D? wheel;
    public List<RewardEntry> spinRewards = new();
    public List<RewardEntry> dailyRewards = new();
    public float spinDuration = 2f;
    public float minVelocity = 300f;
    public float maxVelocity = 500f;
    public float decelerationRate = 50f;
    public float targetAngle;
    public float currentAngle;
    public readonly string lastRewardOpenTimeKey = StoreKeys.LastRewardOpenTime;
    public readonly string lastSpinOpenTimeKey = StoreKeys.LastSpinOpenTime;
    public readonly string lastRateUsOpenTimeKey = StoreKeys.LastRateUsTime;
    public int totalClicked;
    public bool wonTheFirstGameOfTheDay;

    /// <summary>Seconds of game time between the win and the rate prompt opening over the panel.</summary>
    public float rateUsDelay = 1.5f;

    /// <summary>Today's mark on each day card of the daily reward: entry i marks "Day i+1", which grants dailyRewards[(i + 1) mod 7].</summary>
    public GameObject?[] dayMarks = [];

    private StoredTimeReader _lastReward = null!;
    private StoredTimeReader _lastSpin = null!;
    private StoredTimeReader _lastRateUs = null!;
    private int _drawnPrize = -1;
    private bool _spinWaiting;
    private bool _rateUsPending;
    private bool _prizeUnclaimed;

    /// <summary>Index in <see cref="spinRewards"/> of the prize of the current or last spin; −1 before any.</summary>
    public int DrawnPrize => _drawnPrize;

    private bool IsPublished => ReferenceEquals(Instance, this);

    protected override void Awake()
    {
        _lastReward = new StoredTimeReader(lastRewardOpenTimeKey);
        _lastSpin = new StoredTimeReader(lastSpinOpenTimeKey);
        _lastRateUs = new StoredTimeReader(lastRateUsOpenTimeKey);
        if (Instance != null && !IsPublished)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (!IsPublished) return;
        isPlayAble = true;
        CheckAndOpenRewardPopup();
        CheckAndOpenSpinPopup();
        SetActive(spinButton, true);
        SetActive(collectButton, true);
        spinRewards.Clear();
        spinRewards.Add(new RewardEntry(RewardType.Coins, 25));
        spinRewards.Add(new RewardEntry(RewardType.Coins, 30));
        spinRewards.Add(new RewardEntry(RewardType.Coins, 50));
        spinRewards.Add(new RewardEntry(RewardType.Coins, 60));
        spinRewards.Add(new RewardEntry(RewardType.Lives, 1));
        spinRewards.Add(new RewardEntry(RewardType.Coins, 75));
        spinRewards.Add(new RewardEntry(RewardType.Lives, 2));
        dailyRewards.Clear();
        dailyRewards.Add(new RewardEntry(RewardType.Coins, 50));
        dailyRewards.Add(new RewardEntry(RewardType.Lives, 1));
        dailyRewards.Add(new RewardEntry(RewardType.Coins, 150));
        dailyRewards.Add(new RewardEntry(RewardType.Lives, 2));
        dailyRewards.Add(new RewardEntry(RewardType.Coins, 300));
        dailyRewards.Add(new RewardEntry(RewardType.Lives, 3));
        dailyRewards.Add(new RewardEntry(RewardType.Coins, 400));
        PayOwedSpin();
    }

    /// <summary>
    /// A spin the program did not live to finish (killed, crashed, the power gone) left its drawn
    /// prize owed in the store, its day already spent; the next level start pays it, without the
    /// collect popup, so no spin is ever lost.
    /// </summary>
    private void PayOwedSpin()
    {
        int owed = Runtime.Prefs.GetInt(StoreKeys.SpinPrizeOwed, -1);
        if (owed < 0) return;
        if (!SettleOwedPrize(owed, "A spin was cut short last time; its prize goes into the store."))
            Log.Warning($"DailyPopupManager: the owed spin prize {owed} is not on the wheel; it is dropped.");
    }

    /// <summary>
    /// Clears the owed mark and stores the prize in the same flush, so a kill leaves either both
    /// undone or both done. A prize not on the wheel only clears the mark.
    /// </summary>
    /// <returns>False when the prize is not on the wheel.</returns>
    private bool SettleOwedPrize(int prize, string line)
    {
        Runtime.Prefs.SetInt(StoreKeys.SpinPrizeOwed, -1);
        if (prize < 0 || prize >= spinRewards.Count)
        {
            Runtime.Prefs.Flush();
            return false;
        }
        Log.Info(line);
        StorePrize(spinRewards[prize]);
        return true;
    }

    public void CheckAndOpenRewardPopup()
    {
        if (OpenIfDue(_lastReward, dailyRewardPopup)) MarkToday();
    }

    /// <summary>Opens the spin when it is due, or keeps it for after the daily reward when that is open.</summary>
    public void CheckAndOpenSpinPopup()
    {
        if (dailyRewardPopup == null || !dailyRewardPopup.ActiveSelf)
        {
            OpenIfDue(_lastSpin, dailySpinPopup);
            return;
        }
        if (IsDue(_lastSpin))
        {
            isPlayAble = false;
            _spinWaiting = true;
        }
    }

    /// <summary>True while a due spin waits for the daily reward's collect popup to close.</summary>
    public bool IsSpinWaiting => _spinWaiting;

    /// <summary>True between a win that earned the rate prompt and its opening.</summary>
    public bool IsRateUsPending => _rateUsPending;

    /// <summary>
    /// The collect popup's button: closes it in place; the spin that waited opens next, and with
    /// nothing left to show the level plays on.
    /// </summary>
    public void CloseCollectPopup()
    {
        SetActive(collectPopup, false);
        if (_spinWaiting)
        {
            _spinWaiting = false;
            SetActive(dailySpinPopup, true);
            return;
        }
        if (!IsOpen(dailyRewardPopup) && !IsOpen(dailySpinPopup) && !IsOpen(rateUsPopup)) isPlayAble = true;
    }

    public void OnCollectPressed()
    {
        SetActive(dailyRewardPopup, false);
        SetActive(collectPopup, true);
        var prefs = Runtime.Prefs;
        _lastReward.Write(prefs, Runtime.Clock.Now);
        // Advanced before the reward is chosen: a fresh device's first collection grants entry 1.
        int next = NextDay(warn: true);
        prefs.SetInt(StoreKeys.DayNo, next);
        if (next >= dailyRewards.Count)
        {
            Log.Error($"DailyPopupManager: no daily reward for day {next}.");
            return;
        }
        Grant(dailyRewards[next]);
    }

    public void OnSpinPressed()
    {
        _lastSpin.Write(Runtime.Prefs, Runtime.Clock.Now);
        Runtime.Prefs.Flush();
        StartCoroutine(Spinning());
    }

    public void StartSpin() => StartCoroutine(Spinning());

    public IEnumerator Spinning()
    {
        SetActive(spinButton, false);
        if (wheel == null || spinRewards.Count == 0)
        {
            Log.Error("DailyPopupManager: the spin needs a wheel and its prizes.");
            yield break;
        }
        // The prize is fixed before the wheel moves; nothing the wheel does changes it.
        _drawnPrize = Runtime.Random.Next(spinRewards.Count);
        var prize = spinRewards[_drawnPrize];
        _prizeUnclaimed = true;
        // Owed from here until it is granted, in the store too: the wheel turns for seconds.
        Runtime.Prefs.SetInt(StoreKeys.SpinPrizeOwed, _drawnPrize);
        Runtime.Prefs.Flush();
        targetAngle = 360f / spinRewards.Count;
        float drawn = minVelocity + InclusiveFraction() * (maxVelocity - minVelocity);
        wheel.AngularVelocity = AimedSpeed(drawn, wheel.Rotation, targetAngle * _drawnPrize);
        yield return new WaitForSeconds(spinDuration);

        while (MathF.Abs(wheel.AngularVelocity) > RestSpeed)
        {
            wheel.AngularVelocity = MathX.MoveTowards(wheel.AngularVelocity, 0f, decelerationRate * Time.DeltaTime);
            yield return null;
        }

        currentAngle = wheel.Rotation % 360f;
        float turn = MathX.DeltaAngle(currentAngle, targetAngle * _drawnPrize);
        if (MathF.Abs(turn) > SnapTolerance) wheel.MoveRotation(wheel.Rotation + turn);
        wheel.AngularVelocity = 0f;

        SetActive(dailySpinPopup, false);
        SetActive(collectPopup, true);
        _prizeUnclaimed = false;
        // Cleared in the same flush that stores the prize.
        Runtime.Prefs.SetInt(StoreKeys.SpinPrizeOwed, -1);
        Grant(prize);
        SetActive(spinButton, true);
    }

    /// <summary>
    /// The spin's day is spent at the press, so a level left while the wheel still turns (a
    /// restart, another level, the window closed) must not take the prize with it: it goes into
    /// the store without its collect popup.
    /// </summary>
    private void ClaimInterruptedSpin()
    {
        if (!_prizeUnclaimed) return;
        _prizeUnclaimed = false;
        SettleOwedPrize(_drawnPrize, "The level was left mid-spin; the prize goes into the store.");
    }

    protected override void OnDestroy() => ClaimInterruptedSpin();

    protected override void OnApplicationQuit() => ClaimInterruptedSpin();

    /// <summary>
    /// The launch speed nearest the drawn one at which the free turn and the linear brake end
    /// with the wheel facing the prize's segment, so the player sees it stop on what it grants
    /// and the last correction is a degree or two, not a jump. The brake's length stays what
    /// that speed and <see cref="decelerationRate"/> give; the speed stays inside the range.
    /// </summary>
    private float AimedSpeed(float drawn, float startAngle, float restAngle)
    {
        float a = MathF.Max(decelerationRate, 0.001f);
        float t = spinDuration;
        float direction = drawn < 0f ? -1f : 1f;
        float w0 = MathF.Abs(drawn);
        float lo = MathF.Min(MathF.Abs(minVelocity), MathF.Abs(maxVelocity));
        float hi = MathF.Max(MathF.Abs(minVelocity), MathF.Abs(maxVelocity));
        // Distance turned at speed w: w·t freely, then w²/2a while braking.
        float needed = MathX.Repeat((restAngle - startAngle) * direction, 360f);
        float travelled = w0 * t + w0 * w0 / (2f * a);
        float best = w0;
        float bestGap = float.MaxValue;
        int around = (int)MathF.Floor((travelled - needed) / 360f);
        for (int k = around - 1; k <= around + 2; k++)
        {
            float distance = needed + 360f * k;
            if (distance <= 0f) continue;
            float w = a * (-t + MathF.Sqrt(t * t + 2f * distance / a));
            if (w < lo || w > hi) continue;
            float gap = MathF.Abs(w - w0);
            if (gap < bestGap) { best = w; bestGap = gap; }
        }
        return direction * best;
    }

    public void reloadCurrentLevel()
    {
        var flow = CustomSceneManager.Instance;
        if (flow == null)
        {
            Log.Error("DailyPopupManager: no live CustomSceneManager to reload the level.");
            return;
        }
        flow.ReloadCurrentScene();
    }

    public void CheckAndOpenRateUsPopup()
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(StoreKeys.TotalClicked))
        {
            totalClicked = prefs.GetInt(StoreKeys.TotalClicked);
        }
        else
        {
            totalClicked = 0;
            prefs.SetInt(StoreKeys.TotalClicked, 0);
        }
        Log.Info("Click count: " + totalClicked.ToString(CultureInfo.InvariantCulture));
        if (totalClicked > 1 || !wonTheFirstGameOfTheDay)
        {
            Log.Info("Rate us popup not opened");
            return;
        }
        if (_lastRateUs.TryRead(prefs, Log, out var shown) && HoursSince(shown) < PopupIntervalHours) return;
        if (_rateUsPending) return;
        // Firing stops now; the prompt itself waits, so the panel under it takes taps until it opens.
        isPlayAble = false;
        _rateUsPending = true;
        StartCoroutine(OpenRateUsAfterDelay());
    }

    /// <summary>
    /// Opens the rate prompt once the delay has passed. A level left before then never showed it,
    /// so nothing is recorded and the prompt stays due.
    /// </summary>
    private IEnumerator OpenRateUsAfterDelay()
    {
        if (rateUsDelay > 0f) yield return new WaitForSeconds(rateUsDelay);
        _rateUsPending = false;
        SetActive(rateUsPopup, true);
        _lastRateUs.Write(Runtime.Prefs, Runtime.Clock.Now);
        wonTheFirstGameOfTheDay = false;
        Log.Info("Open rate us popup");
    }

    public void OnClickRateButton()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(StoreKeys.TotalClicked, prefs.GetInt(StoreKeys.TotalClicked) + 1);
        SetActive(rateUsPopup, false);
        isPlayAble = true;
        StorePage.Open(this);
    }

    private bool OpenIfDue(StoredTimeReader lastOpened, GameObject? popup)
    {
        if (!IsDue(lastOpened)) return false;
        isPlayAble = false;
        SetActive(popup, true);
        return true;
    }

    private bool IsDue(StoredTimeReader lastOpened) =>
        !(lastOpened.TryRead(Runtime.Prefs, Log, out var opened) && HoursSince(opened) < PopupIntervalHours);

    /// <summary>Marks the card of the reward the next collection grants.</summary>
    private void MarkToday()
    {
        int next = NextDay(warn: false);
        int today = (next + DailyCycleLength - 1) % DailyCycleLength;
        for (int i = 0; i < dayMarks.Length; i++) SetActive(dayMarks[i], i == today);
    }

    /// <summary>
    /// The entry the next collection grants: the stored index plus one, or 0 once that reaches the
    /// cycle's length. A negative stored index (a damaged store) would pick no entry at all; it
    /// reads as a fresh device's 0.
    /// </summary>
    private int NextDay(bool warn)
    {
        int day = Runtime.Prefs.GetInt(StoreKeys.DayNo);
        if (day < 0)
        {
            if (warn) Log.Warning($"The stored daily reward day {day.ToString(CultureInfo.InvariantCulture)} is not a day; counting from the first.");
            day = 0;
        }
        return day + 1 >= DailyCycleLength ? 0 : day + 1;
    }

    private static bool IsOpen(GameObject? popup) => popup != null && popup.ActiveSelf;

    private void Grant(RewardEntry reward)
    {
        if (rewardText != null)
            rewardText.text = string.Format(CultureInfo.InvariantCulture, "You got {0} {1}", reward.amount, reward.type);
        int coins = StorePrize(reward);
        if (reward.type == RewardType.Coins)
        {
            var level = LevelManager.Instance;
            if (level != null && level.totalCoinsCounterText != null)
                level.totalCoinsCounterText.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Adds the reward to the stored lives or coins and flushes; returns the coin balance.</summary>
    private int StorePrize(RewardEntry reward)
    {
        var prefs = Runtime.Prefs;
        int coins = prefs.GetInt(StoreKeys.Gems);
        int lives = prefs.GetInt(StoreKeys.Life);
        if (reward.type == RewardType.Lives)
        {
            lives += reward.amount;
            prefs.SetInt(StoreKeys.Life, lives);
        }
        else
        {
            coins += reward.amount;
            prefs.SetInt(StoreKeys.Gems, coins);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}&{1}", lives, coins));
        prefs.Flush();
        return coins;
    }

    private double HoursSince(DateTime then) => (Runtime.Clock.Now - then).TotalHours;

    /// <summary>Uniform on [0, 1] with both ends included, as the wheel's speed range is.</summary>
    private float InclusiveFraction() => (float)(Runtime.Random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
