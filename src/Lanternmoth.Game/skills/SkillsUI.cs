using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Game;

/// <summary>
/// The skills menu in a corner of the level: child 0 is the main button (tagged
/// "SkillsButton", so a press on it never fires), children 1 to n are the skill buttons, the
/// hint first. Pressing the main button fans the skill buttons out by <see cref="spacing"/>,
/// dims the level behind them, refreshes the counts and stops firing; pressing it again, or
/// any skill button, folds them back. It also shows the captions the hint and destroyer
/// modes ask for, and keeps the in-memory counts the skill toggles test.
/// </summary>
public sealed class SkillsUI : Behaviour
{
    /// <summary>How opaque the backdrop gets while the menu is open.</summary>
    public const float BackdropAlpha = 0.95f;

    /// <summary>Seconds the backdrop takes to fade either way.</summary>
    public const float BackdropFadeSeconds = 0.3f;

    // The icon's shake: a short wobble that settles back where it started.
    private const float ShakeStrength = 50f;
    private const int ShakeVibrato = 2;
    private const float ShakeRandomness = 0f;

    public static SkillsUI? instance;

    public Vector2 spacing;

    // Main Button Animation
    public Image? mainPanel;
    public Button? mainIcon;
    public float rotationDuration;
    public Ease rotationEase;

    // Animation
    public float expandDuration;
    public float collapseDuration;
    public Ease expandEase;
    public Ease collapseEase;

    // Fade
    public float expandFadeDuration;
    public float collapseFadeDuration;

    // Instruction
    public GameObject? hintText;
    public GameObject? obstacleRemoveText;
    public GameObject?[] texts = [];

    public Button? mainBtn;
    public SkillsUIItem?[] items = [];
    public bool isExpanded;
    public Vector2 mainBtnPosition;
    public int itemsCount;
    public int hintsCount;
    public int destroyersCount;
    public int pathPredictionsCount;

    // Counter Text
    public Text? hintCounter;
    public Text? destroyerCounter;
    public Text? pathPredictionCounter;

    // The handlers, made once: subscribing and unsubscribing the same delegate allocates nothing more.
    private readonly Action _toggle;
    private readonly Action _showHint;
    private readonly Action _hideHint;
    private readonly Action _showRemove;
    private readonly Action _hideRemove;

    // Every marked piece asks each frame; the last to ask must not undo an earlier piece's
    // "show" in the same frame, so a hide only holds when no show came in that frame.
    private int _hintShownFrame = -1;
    private int _removeShownFrame = -1;

    public SkillsUI()
    {
        _toggle = ToggleMenu;
        _showHint = ShowHintText;
        _hideHint = HideHinttext;
        _showRemove = ShowObstacleRemoveText;
        _hideRemove = HideObstacleRemoveText;
    }

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnEnable()
    {
        HintableObject.onShowHintText += _showHint;
        HintableObject.onHideHintText += _hideHint;
        DisableableObject.onObstacleRemoveTextShow += _showRemove;
        DisableableObject.onObstacleRemoveTextHide += _hideRemove;
    }

    protected override void OnDisable()
    {
        HintableObject.onShowHintText -= _showHint;
        HintableObject.onHideHintText -= _hideHint;
        DisableableObject.onObstacleRemoveTextShow -= _showRemove;
        DisableableObject.onObstacleRemoveTextHide -= _hideRemove;
    }

    protected override void Start()
    {
        foreach (var text in texts)
            if (text != null) text.SetActive(false);
        mainPanel = GetComponent<Image>();

        var t = Transform;
        itemsCount = Math.Max(0, t.ChildCount - 1);
        items = new SkillsUIItem?[itemsCount];
        for (int i = 0; i < itemsCount; i++) items[i] = t.GetChild(i + 1).GameObject.GetComponent<SkillsUIItem>();

        if (t.ChildCount > 0)
        {
            var main = t.GetChild(0);
            mainBtn = main.GameObject.GetComponent<Button>();
            mainBtn?.onClick.AddListener(_toggle);
            // Drawn after the items, so the folded items hide behind it.
            main.SetAsLastSibling();
            var p = main.Position;
            mainBtnPosition = new Vector2(p.X, p.Y);
        }
        ResetPositions();

        var prefs = Runtime.Prefs;
        if (IsUnset(StoreKeys.Hints)) prefs.SetString(StoreKeys.Hints, "1");
        else Log.Info("Int: " + prefs.GetString(StoreKeys.Hints));
        if (!SkillCount.TryRead(prefs, StoreKeys.Hints, Log, out hintsCount)) return;
        if (IsUnset(StoreKeys.Destroyers)) prefs.SetString(StoreKeys.Destroyers, "1");
        if (!SkillCount.TryRead(prefs, StoreKeys.Destroyers, Log, out destroyersCount)) return;
        if (IsUnset(StoreKeys.PathPredictions)) prefs.SetString(StoreKeys.PathPredictions, "1");
        if (!SkillCount.TryRead(prefs, StoreKeys.PathPredictions, Log, out pathPredictionsCount)) return;
        prefs.Flush();
    }

    protected override void OnDestroy() => mainBtn?.onClick.RemoveListener(_toggle);

    private bool IsUnset(string key) => Runtime.Prefs.GetString(key).Length == 0;

    public void ToggleMenu()
    {
        bool wasOpen = isExpanded;
        isExpanded = !wasOpen;
        var tweens = Runtime.Tweens();
        var home = new Vector3(mainBtnPosition.X, mainBtnPosition.Y, 0f);
        var level = LevelManager.Instance;
        if (wasOpen)
        {
            for (int k = 0; k < itemsCount; k++)
            {
                var item = items[k];
                if (item != null)
                {
                    if (item.trans != null) tweens.Move(item.trans, home, collapseDuration).SetEase(collapseEase);
                    if (item.img != null) tweens.Fade(item.img, 0f, collapseFadeDuration);
                }
                SetText(k, false);
            }
            if (mainPanel != null) tweens.Fade(mainPanel, 0f, BackdropFadeSeconds);
            if (level != null) level.isPlayable = true;
        }
        else
        {
            for (int k = 0; k < itemsCount; k++)
            {
                var item = items[k];
                if (item != null)
                {
                    var to = new Vector3(mainBtnPosition.X + spacing.X * (k + 1), mainBtnPosition.Y + spacing.Y * (k + 1), 0f);
                    if (item.trans != null) tweens.Move(item.trans, to, expandDuration).SetEase(expandEase);
                    if (item.img != null) tweens.Fade(item.img, 1f, expandFadeDuration).From(0f);
                }
                SetText(k, true);
            }
            if (mainPanel != null) tweens.Fade(mainPanel, BackdropAlpha, BackdropFadeSeconds).From(0f);
            if (level != null) level.isPlayable = false;
            UpdateSkillsCountDown();
            Log.Info("hint: " + SkillCount.Text(hintsCount) + " destroyers: " + SkillCount.Text(destroyersCount) +
                " path predictions: " + SkillCount.Text(pathPredictionsCount));
        }
        if (mainIcon != null)
            tweens.ShakeRotation(mainIcon.Transform, rotationDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true)
                .SetEase(rotationEase);
    }

    private void SetText(int k, bool active)
    {
        if (k < texts.Length && texts[k] is { } text && text != null) text.SetActive(active);
    }

    public void OnItemClick(int index)
    {
        if (index != 0) return;
        var hints = HintSystem.instance;
        if (hints != null) hints.ToggleHintSystem();
    }

    public void UpdateSkillsCountDown()
    {
        var prefs = Runtime.Prefs;
        if (!SkillCount.TryRead(prefs, StoreKeys.Hints, Log, out hintsCount)) return;
        if (!SkillCount.TryRead(prefs, StoreKeys.Destroyers, Log, out destroyersCount)) return;
        if (!SkillCount.TryRead(prefs, StoreKeys.PathPredictions, Log, out pathPredictionsCount)) return;
        Log.Info("Update skills count" + SkillCount.Text(hintsCount) + " " + SkillCount.Text(destroyersCount) + " " +
            SkillCount.Text(pathPredictionsCount));
        if (hintCounter != null) hintCounter.text = SkillCount.Text(hintsCount);
        if (destroyerCounter != null) destroyerCounter.text = SkillCount.Text(destroyersCount);
        if (pathPredictionCounter != null) pathPredictionCounter.text = SkillCount.Text(pathPredictionsCount);
    }

    public void ShowHintText()
    {
        _hintShownFrame = Time.FrameCount;
        if (hintText != null) hintText.SetActive(true);
    }

    public void HideHinttext()
    {
        if (_hintShownFrame == Time.FrameCount) return;
        if (hintText != null) hintText.SetActive(false);
    }

    public void ShowObstacleRemoveText()
    {
        _removeShownFrame = Time.FrameCount;
        if (obstacleRemoveText != null) obstacleRemoveText.SetActive(true);
    }

    public void HideObstacleRemoveText()
    {
        if (_removeShownFrame == Time.FrameCount) return;
        if (obstacleRemoveText != null) obstacleRemoveText.SetActive(false);
    }

    internal void ResetPositions()
    {
        var home = new Vector3(mainBtnPosition.X, mainBtnPosition.Y, 0f);
        foreach (var item in items)
            if (item != null && item.trans != null) item.trans.Position = home;
    }
}
