using System.Buffers;

namespace Lanternmoth.Engine;

/// <summary>A named thing in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool pendingDestroy;
    /// <summary>Set once the object has been active in the hierarchy (OnDestroy only goes to those).</summary>
    internal bool everActive;
    /// <summary>Created inside a batch (scene load, instantiate): lifecycle waits for the batch to end.</summary>
    internal bool awaitingBatch;

    public Runtime Runtime { get; }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True from the Destroy call until the end-of-frame removal.</summary>
    public bool IsPendingDestroy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.pendingDestroy) return true;
            return false;
        }
    }

    /// <summary>Bumped whenever a component is added or removed, so cached look-ups know to look again.</summary>
    internal int componentVersion;

    /// <summary>The pooled tree this object roots, when it came from a pooled prefab.</summary>
    internal PrefabPool.PooledTree? pooledTree;

    /// <summary>The UI's cached look-ups for this object, once it has been laid out.</summary>
    internal UiNodeCache? uiNode;

    internal GameObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _activeInHierarchy = true;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a component. Outside a batch, Awake and (if active) OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsChanged();
        c.OnAttached();
        if (c is Behaviour b)
        {
            b.hooks = HookScanner.Scan(b.GetType());
            if (!awaitingBatch) Runtime.AwakeIfActive(b);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Switches the object on or off. Switching off sends OnDisable to its enabled behaviours and
    /// those of its children and stops their routines; switching on sends OnEnable again.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        ApplyActivityChange(was);
    }

    /// <summary>Recomputes activity down the subtree and sends the lifecycle messages that follow.</summary>
    internal void ApplyActivityChange(bool wasActive)
    {
        bool now = _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);
        _activeInHierarchy = now;
        if (now == wasActive) return;
        if (Transform.UiRelevant) Runtime.uiVersion++;
        if (awaitingBatch) { PropagateQuietly(); return; }
        if (now) everActive = true;
        // A snapshot, as OnEnable and OnDisable may add components (a widget built in code adds
        // the layout it lacks) or reparent children. A component added meanwhile has had its own
        // lifecycle at its adding, so it does not need this pass.
        int count = _components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                c.OnActivityChanged(now);
                if (c is Behaviour b) Runtime.RefreshEnabled(b);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        if (!now) Runtime.Coroutines.StopAllOn(this);
        var children = Transform.children;
        count = children.Count;
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
                snapshot[i].GameObject.ApplyActivityChange(snapshot[i].GameObject._activeInHierarchy);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void PropagateQuietly()
    {
        foreach (var child in Transform.children)
        {
            var g = child.GameObject;
            g._activeInHierarchy = g._activeSelf && _activeInHierarchy;
            g.PropagateQuietly();
        }
    }

    /// <summary>Ends the batch for this object: activity is settled and the lifecycle may run.</summary>
    internal void EndBatch()
    {
        awaitingBatch = false;
        if (Transform.UiRelevant) Runtime.uiVersion++;
        _activeInHierarchy = _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);
        if (_activeInHierarchy) everActive = true;
    }

    internal void BeginBatch()
    {
        awaitingBatch = true;
        _activeInHierarchy = _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);
    }

    /// <summary>A pooled object's next life starts as its prefab built it: live, never yet active, not marked for destruction.</summary>
    internal void ReviveAs(string name, string tag, int layer, bool activeSelf, Scene scene)
    {
        IsDestroyed = false;
        pendingDestroy = false;
        everActive = false;
        Name = name;
        Tag = tag;
        Layer = layer;
        _activeSelf = activeSelf;
        Scene = scene;
    }

    internal void RemoveComponentNow(Component c)
    {
        _components.Remove(c);
        ComponentsChanged();
    }

    private void ComponentsChanged()
    {
        componentVersion++;
        if (Transform is { } t && t.UiRelevant) Runtime.uiVersion++;
    }
}
