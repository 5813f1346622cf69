using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The scene flow: every scene holds one, which knows its own index, publishes itself as the
/// live one and moves the game between scenes. Each move starts the backend reports (the
/// other part of this class) without waiting for them.
/// </summary>
public sealed partial class CustomSceneManager : Behaviour
{
    private const int FirstLevelLives = 3;
    private const int WrappedReachedLevel = LevelProgress.WrappedReachedLevel;

    /// <summary>The live scene-flow component; a destroyed one reads as none.</summary>
    public static CustomSceneManager? Instance { get; set; }

    public SceneData? sceneData;

    /// <summary>
    /// This scene's own index in the scene list. Left unset (below 0) it is the scene's place in
    /// content/scenes.json, taken at Awake; a scene outside the list counts as 0.
    /// </summary>
    public int currentScneneIndex = IndexFromSceneList;

    private const int IndexFromSceneList = -1;

    /// <summary>Shown while the backend names another application version; its button opens the store page.</summary>
    public GameObject? forceUpdatePopup;

    /// <summary>Shown by "Next" in the last level, which has no next: every level done, the stars, a way to replay.</summary>
    public GameObject? finishedScreen;

    public string deviceID = "";

    public string deviceName = "";

    public string deviceOsVersion = "";

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        if (currentScneneIndex < 0) currentScneneIndex = Math.Max(0, GameObject.Scene.BuildIndex);
        if (sceneData == null)
        {
            Log.Error("SceneData is not assigned.");
            return;
        }
        // The scene list is written once, as the build order; an asset that lists none takes it.
        if (sceneData.scenes.Length == 0) sceneData.scenes = [.. Runtime.Scenes.BuildScenes];
        sceneData.currentSceneIndex = currentScneneIndex;
        // A new game's first level tops the lives up to three; it never takes away lives the
        // player bought or was granted beyond that. Once the first level is won it gives none:
        // otherwise a trip through the level select to level 1 would refill every empty heart.
        if (currentScneneIndex == 1 && LevelProgress.IsNewGame(Runtime.Prefs) && Runtime.Prefs.GetInt(StoreKeys.Life) < FirstLevelLives)
        {
            Runtime.Prefs.SetInt(StoreKeys.Life, FirstLevelLives);
            Runtime.Prefs.Flush();
        }
    }

    protected override void Start()
    {
        if (Instance != this) return;
        var device = Runtime.Services.Get<IDeviceInfo>();
        deviceID = device.UniqueIdentifier;
        deviceName = device.DeviceName;
        deviceOsVersion = device.OperatingSystem;
        ApplyUpdateVerdict();
        if (sceneData == null) return;
        if (sceneData.currentSceneIndex == 0) _ = UserAutoRegisterAsync();
    }

    protected override void OnApplicationQuit()
    {
        if (Instance != this || sceneData == null) return;
        _ = SaveGameEarningsAsync(sceneData.currentSceneIndex);
    }

    public void LoadNextScene()
    {
        if (!HasSceneData()) return;
        var data = sceneData!;
        if (data.currentSceneIndex >= data.scenes.Length - 1)
        {
            // The last level has no next: the game is finished, and the reached level stays this one.
            if (finishedScreen != null) finishedScreen.SetActive(true);
            return;
        }
        UserGamePlayUpdate();
        data.currentSceneIndex++;
        Log.Info("Load Next");
        _ = SaveGameEarningsAsync(data.currentSceneIndex);
        LoadListed(data.currentSceneIndex);
    }

    public void ReloadCurrentScene()
    {
        if (!HasSceneData()) return;
        var data = sceneData!;
        Log.Info("Reload Current");
        _ = SaveGameEarningsAsync(data.currentSceneIndex);
        UserGamePlayUpdate();
        LoadListed(data.currentSceneIndex);
    }

    /// <summary>Starts no backend call.</summary>
    public void LoadPreviousScene()
    {
        if (!HasSceneData()) return;
        var data = sceneData!;
        if (data.currentSceneIndex <= 0) return;
        data.currentSceneIndex--;
        LoadListed(data.currentSceneIndex);
    }

    /// <summary>
    /// Loads one level by its index, as the finished screen's "play from the start" does. The
    /// upload only ever raises the reached level, so going back keeps it where it was.
    /// </summary>
    public void LoadLevel(int index)
    {
        if (!HasSceneData()) return;
        var data = sceneData!;
        if (index < 1 || index >= data.scenes.Length) return;
        UserGamePlayUpdate();
        data.currentSceneIndex = index;
        Log.Info("Load Level " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = SaveGameEarningsAsync(data.currentSceneIndex);
        LoadListed(index);
    }

    /// <summary>
    /// Loads the level the player has reached. <paramref name="index"/> is only checked against
    /// the scene list; it never chooses the scene.
    /// </summary>
    public void LoadSceneByIndex(int index)
    {
        if (!HasSceneData()) return;
        var data = sceneData!;
        if (index < 0 || index >= data.scenes.Length) return;
        int stored = Runtime.Prefs.GetInt(StoreKeys.ReachedLevel);
        int reached = stored == 0 || stored == WrappedReachedLevel ? 1 : stored;
        reached = ClampToLevels(reached, data.scenes.Length);
        // A player who closed the game on a win panel goes on to the next level, not the won
        // one; the wrapped value means the first level, whatever was won before.
        if (stored != WrappedReachedLevel) reached = LevelProgress.PastWonLevels(Runtime.Prefs, reached, data.scenes.Length - 1);
        UserGamePlayUpdate();
        data.currentSceneIndex = reached;
        Log.Info("Load by Index & Life: " + Runtime.Prefs.GetInt(StoreKeys.Life).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = SaveGameEarningsAsync(data.currentSceneIndex);
        LoadListed(reached);
    }

    public void GoToPlayStoreOrAppStore() => StorePage.Open(this);

    /// <summary>
    /// A stored level outside the list (a level removed from the game, a bad value from the
    /// backend) would leave the boot screen with nothing to load: the nearest level is played
    /// instead, and the stored value is left for the upload's rule to raise.
    /// </summary>
    private int ClampToLevels(int reached, int sceneCount)
    {
        int last = sceneCount - 1;
        if (last < 1) return reached;
        string number = reached.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (reached < 1)
        {
            Log.Warning($"The stored reached level {number} is not a level; starting at level 1.");
            return 1;
        }
        if (reached > last)
        {
            Log.Warning($"The stored reached level {number} is past the last level; starting at level {last.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            return last;
        }
        return reached;
    }

    private bool HasSceneData()
    {
        if (sceneData != null) return true;
        Log.Error("SceneData is not assigned.");
        return false;
    }

    /// <summary>A reached level beyond the list (or below it, from a bad backend value) loads nothing.</summary>
    private void LoadListed(int index)
    {
        var scenes = sceneData!.scenes;
        if (index < 0 || index >= scenes.Length) return;
        Runtime.Scenes.LoadScene(scenes[index]);
    }
}
