namespace Lanternmoth.Engine;

/// <summary>A part of a game object. Reaches its runtime through its object, never through statics.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        Name = go.Name;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called once, when the component has been added and its object exists.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called at the end-of-frame removal, after the behaviours' OnDestroy.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called when the object's activity in the hierarchy changes.</summary>
    internal virtual void OnActivityChanged(bool active) { }

    /// <summary>A shallow copy taken when a pooled prefab is first built: the values its next lives start from.</summary>
    internal Component CloneForPool() => (Component)MemberwiseClone();

    /// <summary>
    /// Puts the component back as it was when first built, from <paramref name="snapshot"/>, for
    /// the next life of a pooled object; false when this kind of component cannot be reused. The
    /// game's own components get every field of their own classes copied back (see
    /// <see cref="PoolFieldCopier"/>); the engine's say what they keep and what they start again.
    /// </summary>
    internal virtual bool ReuseFrom(Component snapshot)
    {
        if (GetType().Assembly == typeof(Component).Assembly) return false;
        PoolFieldCopier.For(GetType())(snapshot, this);
        return true;
    }

    /// <summary>Leaving for the pool instead of being removed: by default, removed as ever.</summary>
    internal virtual void OnRetired() => OnRemoved();

    /// <summary>Back from the pool; by default, attached as when first added.</summary>
    internal virtual void OnRevived() => OnAttached();
}
