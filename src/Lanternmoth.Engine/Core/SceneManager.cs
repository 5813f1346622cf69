namespace Lanternmoth.Engine;

/// <summary>
/// Loads scenes by name or build index. A load requested in frame N happens at the start of
/// frame N+1: the old scene's objects get OnDisable/OnDestroy, then the new scene's objects get
/// Awake/OnEnable, and Start runs before its first Update.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Runtime _runtime;
    private readonly ISceneSource? _source;
    private readonly List<string> _buildScenes;
    private readonly List<Scene> _loaded = new();
    private readonly List<(string Name, LoadSceneMode Mode, bool Unload)> _pending = new();

    internal SceneManager(Runtime runtime, ISceneSource? source, IReadOnlyList<string> buildScenes)
    {
        _runtime = runtime;
        _source = source;
        _buildScenes = buildScenes.ToList();
        PersistentScene = new Scene(PersistentSceneName, -1) { IsLoaded = true };
        // Until a scene is loaded, objects made by code go into an untitled scene of their own.
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Where objects kept across scene changes live.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<string> BuildScenes => _buildScenes;

    public int SceneCountInBuild => _buildScenes.Count;

    /// <summary>Loaded scenes, the persistent one last.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in _loaded) yield return s;
            yield return PersistentScene;
        }
    }

    public Scene GetActiveScene() => ActiveScene;

    public int BuildIndexOf(string name) => _buildScenes.IndexOf(name);

    /// <summary>Requests a load for the start of the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => _pending.Add((name, mode, false));

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= _buildScenes.Count)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build order.");
            return;
        }
        LoadScene(_buildScenes[buildIndex], mode);
    }

    /// <summary>Requests that a loaded scene's objects be destroyed at the start of the next frame.</summary>
    public void UnloadScene(string name) => _pending.Add((name, LoadSceneMode.Additive, true));

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    /// <summary>Loads a scene now, outside the frame loop: the program's first scene and tests use it.</summary>
    public bool LoadImmediately(string name, LoadSceneMode mode = LoadSceneMode.Single) => Load(name, mode);

    internal void ApplyPending()
    {
        if (_pending.Count == 0) return;
        var requests = _pending.ToArray();
        _pending.Clear();
        foreach (var r in requests)
        {
            if (r.Unload) Unload(r.Name);
            else Load(r.Name, r.Mode);
        }
    }

    private bool Load(string name, LoadSceneMode mode)
    {
        if (_source is null)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded: no scene source.");
            return false;
        }
        var plan = _source.Prepare(name, out var error);
        if (plan is null)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded: {error}");
            return false;
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) DestroySceneObjects(s);
            _loaded.Clear();
        }
        var scene = new Scene(name, BuildIndexOf(name)) { IsLoaded = true };
        _loaded.Add(scene);
        var previousActive = ActiveScene;
        ActiveScene = scene;
        _runtime.BeginBatch();
        try
        {
            plan.Build(_runtime, scene);
        }
        finally
        {
            _runtime.EndBatch();
        }
        if (mode == LoadSceneMode.Additive && previousActive.IsLoaded) ActiveScene = previousActive;
        return true;
    }

    private void Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) return;
        DestroySceneObjects(scene);
        _loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : new Scene("Untitled", -1) { IsLoaded = true };
        if (_loaded.Count == 0) _loaded.Add(ActiveScene);
    }

    private void DestroySceneObjects(Scene s)
    {
        foreach (var root in s.roots.ToArray()) _runtime.DestroyNow(root);
        s.roots.Clear();
        s.IsLoaded = false;
    }
}
