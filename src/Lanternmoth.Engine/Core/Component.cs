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
}
