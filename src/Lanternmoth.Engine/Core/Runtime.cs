using System.Numerics;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine;

/// <summary>
/// One running game: it owns time, input, physics, scenes, routines, the log and the services,
/// and steps them in the frame order below. Nothing in the engine is static, so two runtimes
/// can live side by side in a test.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>More fixed steps than this in one frame are dropped rather than run late.</summary>
    public const int MaxFixedStepsPerFrame = 20;

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private List<EngineObject> _destroyQueue = new();
    private List<GameObject> _batch = new();
    // Lists that batches and destroy passes swap in while they work, so neither allocates in steady play.
    private readonly Stack<List<GameObject>> _spareBatches = new();
    private List<EngineObject> _destroying = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private int _batchDepth;

    /// <summary>
    /// Bumped by every change that can move or show UI outside the fields the UI compares for
    /// itself: a laid-out object's transform, activity, parent, children or components.
    /// </summary>
    internal int uiVersion;
    private IInputSource _inputSource;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = new Log();
        Time = new GameTime();
        Input = new PointerInput();
        Keyboard = new KeyboardInput();
        Screen = new ScreenInfo();
        Layers = new Layers();
        Physics = new PhysicsWorld2D(this);
        Coroutines = new CoroutineScheduler(this);
        Ui = new UiRaycaster();
        Assets = new AssetRegistry();
        Services = new ServiceRegistry();
        Scenes = new SceneManager(this, options.SceneSource, options.BuildScenes);
        Clock = options.Clock ?? new SystemClock();
        Prefs = options.Preferences ?? new MemoryPreferences();
        Random = new Random(options.Seed);
        _inputSource = options.Input ?? new NoInputSource();
        Pointer = new PointerRouter(this);
        Pool = new PrefabPool(this);
    }

    /// <summary>Ended trees of pooled prefabs, waiting for their prefab's next instantiation.</summary>
    internal PrefabPool Pool { get; }

    public Log Log { get; }
    public GameTime Time { get; }
    public PointerInput Input { get; }

    /// <summary>The keys, from an input source that also implements <see cref="IKeyboardSource"/>; all up otherwise.</summary>
    public KeyboardInput Keyboard { get; }
    public ScreenInfo Screen { get; }
    public Layers Layers { get; }
    public PhysicsWorld2D Physics { get; }
    public CoroutineScheduler Coroutines { get; }
    public UiRaycaster Ui { get; }
    public AssetRegistry Assets { get; }
    public ServiceRegistry Services { get; }
    public SceneManager Scenes { get; }
    public IClock Clock { get; set; }

    /// <summary>The player's saved progress; in memory unless the program hands in the file-backed store.</summary>
    public IPreferences Prefs { get; set; }
    public Random Random { get; }
    internal PointerRouter Pointer { get; }

    /// <summary>Set when game code asks the application to quit; the program closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public IInputSource InputSource
    {
        get => _inputSource;
        set => _inputSource = value ?? new NoInputSource();
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.GameObject.CompareTag("MainCamera")) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>When set, every frame's phases are timed into it; null (the default) costs nothing.</summary>
    public FrameStats? Stats { get; set; }

    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    public T? FindFrameSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _frameSystems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs one frame, in this order:
    /// 1. apply a scene load requested in the previous frame;
    /// 2. advance game time (delta clamped, times the time scale) and read the pointer and keys;
    /// 3. fixed steps while fixed time + step ≤ game time: FixedUpdate of every behaviour, then
    ///    the physics step, which delivers contact and trigger notifications;
    /// 4. pointer-on-collider notifications (OnMouseDown, OnMouseDrag, OnMouseUp);
    /// 5. Start for behaviours that have not started, then Update;
    /// 6. deliver finished async work on the main thread, then resume routines;
    /// 7. tweens, animations and particles advance (the window draws after this);
    /// 8. end of frame: late Starts, then objects destroyed during the frame are removed.
    /// </summary>
    public void Step(double frameDelta)
    {
        // Awaits made during the frame capture the main-thread context and so resume in a
        // later frame's pump (step 6), never on a worker thread beside the frame.
        using var mainThread = MainThread.Enter();
        var stats = Stats;
        long start = stats?.Now() ?? 0, mark = start;

        // 1
        Scenes.ApplyPending();
        if (stats is not null) mark = stats.Lap(FrameStats.Scene, mark);

        // 2
        double dt = Math.Clamp(frameDelta, 0.0, GameTime.MaxFrameDelta);
        float scale = Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)dt;
        Time.UnscaledTime += dt;
        Time.Time += dt * scale;
        double frameDeltaExact = dt * scale;
        float frameDeltaScaled = (float)frameDeltaExact;
        // Starts run before the fixed steps; they must see this frame's delta, not the last one's.
        Time.DeltaTime = frameDeltaScaled;
        Time.DeltaTimeAsDouble = frameDeltaExact;
        Input.BeginFrame(_inputSource.Read(this));
        Keyboard.BeginFrame(_inputSource is IKeyboardSource keys ? keys.ReadKeys(this) : default);
        if (stats is not null) mark = stats.Lap(FrameStats.Input, mark);

        // 3
        RunPendingStarts();
        if (stats is not null) mark = stats.Lap(FrameStats.Update, mark);
        double frameTime = Time.Time;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while ((Time.FixedStepCount + 1) * (double)fixedDt <= frameTime + 1e-9)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                Time.FixedStepCount = (long)Math.Floor((frameTime + 1e-9) / fixedDt);
                break;
            }
            Time.InFixedStep = true;
            Time.DeltaTime = fixedDt;
            Time.DeltaTimeAsDouble = fixedDt;
            Time.Time = (Time.FixedStepCount + 1) * (double)fixedDt;
            RunFixedUpdates();
            if (stats is not null) mark = stats.Lap(FrameStats.FixedUpdate, mark);
            Physics.Step(fixedDt);
            if (stats is not null) mark = stats.Lap(FrameStats.Physics, mark);
            Time.FixedStepCount++;
            Time.InFixedStep = false;
            steps++;
        }
        Time.Time = frameTime;
        Time.DeltaTime = frameDeltaScaled;
        Time.DeltaTimeAsDouble = frameDeltaExact;

        // 4
        Pointer.Route();
        if (stats is not null) mark = stats.Lap(FrameStats.Pointer, mark);

        // 5
        RunPendingStarts();
        RunUpdates();
        if (stats is not null) mark = stats.Lap(FrameStats.Update, mark);

        // 6: results of async work (HTTP answers, platform callbacks) come back first, then routines.
        MainThread.Pump();
        Coroutines.ResumeAll();
        if (stats is not null) mark = stats.Lap(FrameStats.Routines, mark);

        // 7
        for (int i = 0; i < _frameSystems.Count; i++)
        {
            _frameSystems[i].Advance(frameDeltaScaled, (float)dt);
            if (stats is not null) mark = stats.Lap(stats.SystemPhase(_frameSystems[i]), mark);
        }

        // 8
        RunPendingStarts();
        ProcessDestroyQueue();
        if (stats is not null)
        {
            mark = stats.Lap(FrameStats.Destroy, mark);
            stats.AddSpan(FrameStats.Step, start, mark);
        }
    }

    /// <summary>Runs frames of a fixed length, as the headless runner and tests do.</summary>
    public void StepFrames(int count, double frameDelta = 1.0 / 60.0)
    {
        for (int i = 0; i < count; i++) Step(frameDelta);
    }

    /// <summary>How far rendering is between the last two physics states (0 older, 1 newest).</summary>
    public float InterpolationAlpha
    {
        get
        {
            double since = Time.Time - Time.FixedTime;
            return (float)Math.Clamp(since / Time.FixedDeltaTime, 0.0, 1.0);
        }
    }

    private void RunFixedUpdates()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if ((b.hooks & BehaviourHooks.FixedUpdate) == 0 || !b.started || b.removed || !b.IsActiveAndEnabled) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void RunUpdates()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if ((b.hooks & BehaviourHooks.Update) == 0 || !b.started || b.removed || !b.IsActiveAndEnabled) continue;
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose Starts join the queue; they run in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (b.started || b.removed || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _startQueue.Clear();
    }

    // ---- objects ----

    /// <summary>Creates an empty active object in the active scene, or under the parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        var go = new GameObject(this, name, scene);
        if (parent is not null)
        {
            go.Transform.SetParentSilently(parent);
        }
        else
        {
            scene.roots.Add(go);
        }
        if (_batchDepth > 0)
        {
            go.BeginBatch();
            _batch.Add(go);
        }
        else if (go.ActiveInHierarchy)
        {
            go.everActive = true;
        }
        return go;
    }

    /// <summary>An object brought back from the pool inside an open batch wakes with the batch, as a created one does.</summary>
    internal void JoinBatch(GameObject go)
    {
        if (_batchDepth == 0) throw new InvalidOperationException("A pooled object comes back only inside a batch.");
        go.BeginBatch();
        _batch.Add(go);
    }

    /// <summary>Opens a batch: objects created until the matching <see cref="EndBatch"/> wake together.</summary>
    public void BeginBatch() => _batchDepth++;

    /// <summary>
    /// Closes a batch. At the outermost close every new object's behaviours get Awake then
    /// OnEnable (if active), in creation order, before any of them starts.
    /// </summary>
    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        // Awake may instantiate again: those objects go into a fresh list while this one is worked through.
        var created = _batch;
        _batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new List<GameObject>();
        foreach (var go in created) go.EndBatch();
        for (int k = 0; k < created.Count; k++)
        {
            var go = created[k];
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) RefreshEnabled(b);
                else if (go.ActiveInHierarchy) comps[i].OnActivityChanged(true);
            }
        }
        created.Clear();
        _spareBatches.Push(created);
    }

    internal void AwakeIfActive(Behaviour b) => RefreshEnabled(b);

    /// <summary>
    /// Brings a behaviour's lifecycle in line with its object's activity and its own flag:
    /// Awake on first activity, then OnEnable/OnDisable as the two flags change.
    /// </summary>
    internal void RefreshEnabled(Behaviour b)
    {
        if (b.removed || b.IsDestroyed) return;
        var go = b.GameObject;
        if (go.awaitingBatch) return;
        if (!b.awakened)
        {
            if (!go.ActiveInHierarchy) return;
            b.awakened = true;
            _behaviours.Add(b);
            try { b.Awake(); }
            catch (Exception e) { Log.Exception(e); }
            if (b.removed || b.IsDestroyed) return;
        }
        bool should = b.Enabled && go.ActiveInHierarchy;
        if (should && !b.enabledSent)
        {
            b.enabledSent = true;
            try { b.OnEnable(); }
            catch (Exception e) { Log.Exception(e); }
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                _startQueue.Add(b);
            }
        }
        else if (!should && b.enabledSent)
        {
            b.enabledSent = false;
            try { b.OnDisable(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Marks an object or component for removal at the end of the frame; until then it still works.</summary>
    public void Destroy(EngineObject? target)
    {
        if (!EngineObject.IsAlive(target)) return;
        if (target is GameObject go)
        {
            if (go.pendingDestroy) return;
            go.pendingDestroy = true;
        }
        else if (target is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its object.");
        }
        if (!_destroyQueue.Contains(target!)) _destroyQueue.Add(target!);
    }

    /// <summary>Keeps a root object (and its children) alive across replacing scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (ReferenceEquals(root.Scene, Scenes.PersistentScene)) return;
        root.Scene.roots.Remove(root);
        Scenes.PersistentScene.roots.Add(root);
        SetSceneRecursive(root, Scenes.PersistentScene);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.children) SetSceneRecursive(c.GameObject, scene);
    }

    internal void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            // Destroys asked for by OnDisable and OnDestroy join the queue for the next round.
            (_destroying, _destroyQueue) = (_destroyQueue, _destroying);
            for (int i = 0; i < _destroying.Count; i++)
            {
                var target = _destroying[i];
                if (target.IsDestroyed) continue;
                if (target is GameObject go) DestroyNow(go);
                else if (target is Component c) RemoveComponentNow(c);
            }
            _destroying.Clear();
        }
        if (_behaviours.RemoveAll(static b => b.removed) > 0) { }
    }

    /// <summary>Removes an object tree at once: OnDisable, then OnDestroy for objects that were ever active.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.pooledTree is not null && Pool.TryRetire(go)) return;
        go.pendingDestroy = true;
        foreach (var child in go.Transform.children.ToArray()) DestroyNow(child.GameObject);
        Coroutines.StopAllOn(go);
        var comps = go.Components.ToArray();
        foreach (var c in comps)
            if (c is Behaviour b && b.enabledSent)
            {
                b.enabledSent = false;
                try { b.OnDisable(); } catch (Exception e) { Log.Exception(e); }
            }
        foreach (var c in comps)
            if (c is Behaviour b && b.awakened && go.everActive)
            {
                try { b.OnDestroy(); } catch (Exception e) { Log.Exception(e); }
            }
        foreach (var c in comps)
        {
            if (c is Behaviour b) b.removed = true;
            c.OnRemoved();
            c.IsDestroyed = true;
        }
        var parent = go.Transform.Parent;
        go.Transform.DetachFromParentForDestroy();
        if (parent is null) go.Scene.roots.Remove(go);
        go.IsDestroyed = true;
    }

    private void RemoveComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enabledSent)
            {
                b.enabledSent = false;
                try { b.OnDisable(); } catch (Exception e) { Log.Exception(e); }
            }
            if (b.awakened)
            {
                try { b.OnDestroy(); } catch (Exception e) { Log.Exception(e); }
            }
            b.removed = true;
            Coroutines.StopAll(b);
        }
        c.OnRemoved();
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentNow(c);
    }

    internal void RegisterCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);

    /// <summary>Finds the first live object with the tag in any loaded scene.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                var found = FindWithTag(root, tag);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (go.ActiveInHierarchy && go.CompareTag(tag) && !go.pendingDestroy) return go;
        foreach (var c in go.Transform.children)
        {
            var f = FindWithTag(c.GameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live component of the type in loaded scenes, active objects only unless asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
                root.GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>An orderly quit: OnApplicationQuit to every behaviour, then the program closes.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in _behaviours.ToArray())
        {
            if (b.removed || !b.awakened) continue;
            try { b.OnApplicationQuit(); } catch (Exception e) { Log.Exception(e); }
        }
        // An orderly quit keeps every write, flushed by its writer or not.
        Prefs.Flush();
    }

    /// <summary>
    /// Ends this runtime's world once no further frame will run: every object of every loaded
    /// scene, survivors included, is disabled and destroyed at once. A class-wide slot that still
    /// names one of them then reads as empty, so a later runtime in the same process (a test, the
    /// level checker) publishes its own components instead of yielding to dead ones.
    /// </summary>
    public void Shutdown()
    {
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray()) Destroy(root);
        ProcessDestroyQueue();
    }

    /// <summary>
    /// Whether the pointer is over an active UI raycast target (a popup, a panel, its dim, a
    /// button): a press there belongs to the UI, not to the play field or its pieces beneath.
    /// </summary>
    public bool IsPointerOverUi() => Ui.HitsAny(Input.State.Position);

    /// <summary>Converts a screen point to the world through the main camera (unchanged when there is none).</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => MainCamera?.ScreenToWorldPoint(screen) ?? screen;
}
