using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The level's path-prediction switch, read every frame by the trajectory dots. Using the skill
/// spends one path prediction and turns the dots on for the rest of the level; a second use in
/// the same level spends nothing. With none held, it opens the purchase popup. The scene binds
/// <see cref="EnablePathPrediction"/> to the menu's path-prediction button.
/// </summary>
public sealed class PathPrediction : Behaviour
{
    public static PathPrediction? instance;

    /// <summary>True once the skill has been used in this level; nothing turns it off again.</summary>
    public bool pathVisibility;

    public GameObject? buyPathPredictionPopup;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => pathVisibility = false;

    /// <remarks>
    /// The menu's in-memory count is left as it is: the menu reads the store again when it
    /// next opens.
    /// </remarks>
    public void EnablePathPrediction()
    {
        var menu = SkillsUI.instance;
        int n = menu != null ? menu.pathPredictionsCount : 0;
        Log.Info("Path Prediction before: " + SkillCount.Text(n));
        if (n >= 1)
        {
            if (pathVisibility) return;
            if (buyPathPredictionPopup != null) buyPathPredictionPopup.SetActive(false);
            pathVisibility = true;
            SkillCount.Write(Runtime.Prefs, StoreKeys.PathPredictions, n - 1);
            Runtime.Prefs.Flush();
            var flow = CustomSceneManager.Instance;
            if (flow != null) _ = flow.SaveGameEarningsAsync(0);
            return;
        }
        if (pathVisibility) return;
        if (buyPathPredictionPopup != null) buyPathPredictionPopup.SetActive(true);
        Log.Info("Not enough path predictions");
    }
}
