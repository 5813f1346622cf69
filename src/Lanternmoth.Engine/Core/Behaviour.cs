using System.Collections;

namespace Lanternmoth.Engine;

/// <summary>
/// A component with a lifecycle. Override only the moments needed; the runtime calls them in
/// the frame order written in <see cref="Runtime.Step"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awakened;
    internal bool started;
    internal bool startQueued;
    /// <summary>True between the OnEnable and OnDisable the runtime sent.</summary>
    internal bool enabledSent;
    internal bool removed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && GameObject is { } owner && owner.Transform.UiRelevant) owner.Runtime.uiVersion++;
            if (!IsDestroyed && GameObject is { } go && awakened) go.Runtime.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>A pooled behaviour's next life starts with its first-built enabled flag and no lifecycle sent yet.</summary>
    internal void ResetLifecycle(Behaviour snapshot)
    {
        _enabled = snapshot._enabled;
        awakened = started = startQueued = enabledSent = removed = false;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }

    /// <summary>Which collision and pointer moments this type overrides, so the runtime skips the rest.</summary>
    internal BehaviourHooks hooks;

    // --- conveniences that read like the game's own code ---

    public GameTime Time => Runtime.Time;

    public PointerInput Input => Runtime.Input;

    public KeyboardInput Keyboard => Runtime.Keyboard;

    public Log Log => Runtime.Log;

    /// <summary>Starts a routine on this behaviour; it runs synchronously up to its first wait.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    public void Destroy(EngineObject? target) => Runtime.Destroy(target);

    public GameObject Instantiate(Prefab prefab) => prefab.Instantiate(Runtime);

    public GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(Runtime, position, rotation, parent);
}
