using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The screen after the last level: every level done and the stars earned over all of them,
/// filled in each time it is shown. Its buttons (level data) replay the last level or start
/// again from the first; the reached level stays the last either way.
/// </summary>
public sealed class GameFinishedPanel : Behaviour
{
    public const string LevelsFormat = "All {0} levels done";
    public const string StarsFormat = "{0} / {1}";

    public SceneData? sceneData;
    public Text? levelsText;
    public Text? starsText;

    protected override void OnEnable()
    {
        if (sceneData == null)
        {
            Log.Error($"GameFinishedPanel on '{GameObject.Name}' has no sceneData.");
            return;
        }
        // Scene 0 is the boot screen; every other scene is a level.
        int levels = Math.Max(sceneData.scenes.Length - 1, 0);
        int stars = LevelStars.Total(Runtime.Prefs, levels);
        if (levelsText != null) levelsText.text = string.Format(CultureInfo.InvariantCulture, LevelsFormat, levels);
        if (starsText != null) starsText.text = string.Format(CultureInfo.InvariantCulture, StarsFormat, stars, levels * LevelStars.MaxPerLevel);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "All levels done: {0} of {1} stars", stars, levels * LevelStars.MaxPerLevel));
    }
}
