using System.Globalization;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Game;

/// <summary>
/// The level controller: counts shots, ended balls and bucket balls as the level's channels
/// report them, awards the three stars at their exact thresholds, decides the win or the
/// failure, credits the coins and shows the result panel. The lives half of the class is in
/// LevelManager.Lives.cs.
/// </summary>
/// <remarks>
/// A completion is processed once: when the ball that reaches the third threshold is also the
/// last of the budget to end, the coins are credited and the panel shown by the three-star
/// path only, while the end of the budget still raises its channels and starts the upload. A
/// failed level takes no further evaluation, so a late ball end cannot cost a second life.
/// </remarks>
public sealed partial class LevelManager : Behaviour
{
    private const int CoinsPerStar = 10;
    private const int BucketPulseMilliseconds = 100;

    /// <summary>The live controller of the loaded level; a destroyed one reads as none.</summary>
    public static LevelManager? Instance { get; set; }

    public SceneData? sceneData;
    public bool isPlayable = true;
    public Text? shotCounterText;
    public Text? targetCounterText;
    public Text? coinsCounterText;
    public Text? scoreCounterText;
    public Text? totalCoinsCounterText;
    public Text? timerText;

    /// <summary>What frames the countdown in the HUD (its backing and icon): shown only while a life is on its way. May be empty.</summary>
    public GameObject? timerPanel;
    public Text? candyAmountText;
    public Text? failedCandyAmountText;
    public Text? lifeAmountText;
    public Text? winLevelNoText;
    public Text? failLevelNoText;
    public Text? gameScreenLifeText;
    public Image? Star01;
    public Animator? starAnim01;
    public Image? Star02;
    public Animator? starAnim02;
    public Image? Star03;
    public Animator? starAnim03;
    public Sprite? CompletedStar;
    public ParticleSystem? starParticle;
    public ParticleSystem? confettiParticle;
    public Image?[] starImages = [];
    public Sprite? greyStar;
    public Sprite? goldStar;
    public Text? starAmountText;
    public Animator? levelSlide;
    public GameObject? levelSuccessPanel;
    public GameObject? levelFailPanel;
    public GameObject? buyLifePopup;
    public int maxBalls = 10;
    public int ballsFired;
    public int ballsDestroyed;
    public int targetReached;
    public int firstStarValue;
    public int secondStarValue;
    public int thirdStarValue;
    public int totalStarCollected;
    public bool isLevelCompleted;
    public int currentLevel;
    public int totalCoinsCollectedOnThisLevel;
    public int currentCoinsBalance;
    public float timeToRegainLife = 600f;
    public float timer;
    public GameEvent? outOfBall;
    public GameEvent? levelStart;
    public GameEvent? levelComplete;
    public GameEvent? levelFail;
    public GameObject? Life1;
    public GameObject? Life2;
    public GameObject? Life3;
    public int remainingLife;
    public int maxLife = 3;

    /// <summary>The life popup's countdown to the next life; "A new life is ready" once one is back.</summary>
    public Text? lifePopupTimerText;

    /// <summary>The life popup's "Try again", shown only while a life is held.</summary>
    public GameObject? lifePopupTryAgain;

    /// <summary>What the life popup offers in its place while no life is held (a "Later" that closes it).</summary>
    public GameObject? lifePopupWaiting;

    /// <summary>The life popup's title: "Out of lives" while none is held, "A life is back" once one is.</summary>
    public Text? lifePopupTitle;

    // The program hands in the machine's haptics; without them (a test, a tool) a bucket ball just does not buzz.
    private IHaptics? _haptics;
    private bool _isLevelFailed;

    /// <summary>True once the level has been failed; no later ball end is evaluated.</summary>
    public bool IsLevelFailed => _isLevelFailed;

    private bool IsPublished => ReferenceEquals(Instance, this);

    protected override void Awake()
    {
        if (Instance != null && !IsPublished)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        _haptics = Runtime.Services.Find<IHaptics>();
    }

    protected override void Start()
    {
        if (!IsPublished) return;
        _haptics?.Initialize();
        SetUpLives();
        SetActive(levelSuccessPanel, false);
        SetActive(levelFailPanel, false);
        UpdateTargetCounterText();
        SetText(shotCounterText, Format("{0}", maxBalls));
        levelStart?.Raise();
        currentCoinsBalance = Runtime.Prefs.GetInt(StoreKeys.Gems);
        SetText(totalCoinsCounterText, Format("{0}", currentCoinsBalance));
        if (sceneData == null)
        {
            Log.Error($"LevelManager on '{GameObject.Name}' has no sceneData; the result panels show no level number.");
            return;
        }
        SetText(winLevelNoText, Format("Level {0}", sceneData.currentSceneIndex));
        SetText(failLevelNoText, Format("Level {0} failed", sceneData.currentSceneIndex));
    }

    public void UpdateBallFireCount()
    {
        ballsFired++;
        if (ballsFired <= maxBalls) UpdateShotCounterText();
    }

    public void UpdateTargetReachedValue()
    {
        _haptics?.Pulse(BucketPulseMilliseconds);
        targetReached++;
        var count = Format("{0}", targetReached);
        SetText(candyAmountText, count);
        SetText(failedCandyAmountText, count);
        if (targetReached <= firstStarValue) UpdateTargetCounterText();
        if (targetReached >= firstStarValue)
        {
            if (confettiParticle != null) confettiParticle.GameObject.SetActive(true);
            if (starParticle != null) starParticle.Play();
        }
        UpdateStars();
    }

    public void UpdateBallsDestroyCount()
    {
        ballsDestroyed++;
        if (!isLevelCompleted && !_isLevelFailed) GameScoreCheckAndPopupShow();
    }

    public void UpdateShotCounterText() => SetText(shotCounterText, Format("{0}", maxBalls - ballsFired));

    public void UpdateTargetCounterText() =>
        SetText(targetCounterText, CountText.Format("{0}/{1}", targetReached, firstStarValue));

    public void UpdateStars()
    {
        // Equality, not a range: each star is won once, as the count passes its threshold.
        int star = targetReached == firstStarValue ? 1
            : targetReached == secondStarValue ? 2
            : targetReached == thirdStarValue ? 3
            : 0;
        if (star != 0) AwardStar(star);
        SetText(starAmountText, Format("{0}", totalStarCollected));
    }

    private void AwardStar(int star)
    {
        if (star <= starImages.Length && starImages[star - 1] is { } rowImage && rowImage != null) rowImage.sprite = goldStar;
        else Log.Warning($"LevelManager: starImages has no entry for star {star}.");
        var (image, anim) = star switch
        {
            1 => (Star01, starAnim01),
            2 => (Star02, starAnim02),
            _ => (Star03, starAnim03),
        };
        if (image != null) image.sprite = CompletedStar;
        if (anim != null) anim.SetTrigger("StarFill");
        totalStarCollected++;
    }

    public void GameScoreCheckAndPopupShow()
    {
        if (ballsFired >= maxBalls) outOfBall?.Raise();
        bool completedNow = false;
        if (targetReached >= thirdStarValue)
        {
            LevelEndAchivementSystem();
            ShowSuccess();
            completedNow = true;
        }
        if (ballsDestroyed >= maxBalls)
        {
            if (targetReached < firstStarValue)
            {
                levelFail?.Raise();
                ShowFailure();
            }
            else
            {
                if (!completedNow) LevelEndAchivementSystem();
                levelComplete?.Raise();
                if (!completedNow) ShowSuccess();
            }
            StartEarningsUpload();
        }
        Runtime.Prefs.Flush();
    }

    public void LevelEndAchivementSystem()
    {
        isLevelCompleted = true;
        var flow = CustomSceneManager.Instance;
        if (flow != null) currentLevel = flow.currentScneneIndex;
        else Log.Error("LevelManager: no live CustomSceneManager; the level number is not recorded.");
        totalCoinsCollectedOnThisLevel = CoinsPerStar * totalStarCollected;
        SetText(coinsCounterText, Format("x{0}", totalCoinsCollectedOnThisLevel));
        SetText(scoreCounterText, Format("{0}", totalCoinsCollectedOnThisLevel));
        // Added to the balance as stored now, so coins spent or won during the level count.
        currentCoinsBalance = Runtime.Prefs.GetInt(StoreKeys.Gems) + totalCoinsCollectedOnThisLevel;
        SetText(totalCoinsCounterText, Format("{0}", currentCoinsBalance));
        Runtime.Prefs.SetInt(StoreKeys.Gems, currentCoinsBalance);
        LevelStars.Record(Runtime.Prefs, currentLevel, totalStarCollected);
        Runtime.Prefs.Flush();
    }

    private void ShowSuccess()
    {
        DisarmSkills();
        SetActive(levelSuccessPanel, true);
        isPlayable = false;
        if (levelSlide != null) levelSlide.SetTrigger("SlideIn");
        Log.Info("match won, called the rate us popup");
        var popups = DailyPopupManager.Instance;
        if (popups == null)
        {
            Log.Error("LevelManager: no live DailyPopupManager; the rate prompt is not offered.");
            return;
        }
        popups.wonTheFirstGameOfTheDay = true;
        popups.CheckAndOpenRateUsPopup();
    }

    /// <summary>A decided level takes no more skill taps: an armed hint or destroyer, and its caption, go.</summary>
    private static void DisarmSkills()
    {
        var hints = HintSystem.instance;
        if (hints != null && hints.IsHintSystemEnabled()) hints.DisableHintSystem();
        var destroyers = DestroyerSystem.instance;
        if (destroyers != null && destroyers.IsDestroyerEnabled()) destroyers.DisableDestroyerSystem();
    }

    private void ShowFailure()
    {
        DisarmSkills();
        _isLevelFailed = true;
        SetActive(levelFailPanel, true);
        isPlayable = false;
        if (levelSlide != null) levelSlide.SetTrigger("SlideIn");
        DeductLife();
    }

    private void StartEarningsUpload()
    {
        var flow = CustomSceneManager.Instance;
        if (flow == null)
        {
            Log.Error("LevelManager: no live CustomSceneManager; the earnings are not uploaded.");
            return;
        }
        // Started and left to run: its outcome is the account sync's business.
        _ = flow.SaveGameEarningsAsync(flow.currentScneneIndex);
    }

    private static string Format(string format, int value) => CountText.Format(format, value);

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
