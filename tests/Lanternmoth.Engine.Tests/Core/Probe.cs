/*
 * Records lifecycle calls as "label.Moment" entries and lets a test run its own action at many of
 * them. The entry is written before the action runs, so whatever the action causes is listed after
 * it. Routine does the same for coroutines, noting the frame numbers of its start and resumes.
 */
using System.Collections;

namespace Lanternmoth.Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle moment it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> journal = new();
    public string label = "";
    public Action<Probe>? onUpdate;
    public Action<Probe>? onStart;
    public Action<Probe>? onAwake;
    public Action<Probe>? onEnable;
    public Action<Probe>? onDisable;

    private void Note(string what) => journal.Add($"{label}.{what}");

    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Yields the given waits in turn, so n waits give one start entry and up to n resume entries.
    /// Nothing is logged until the routine is actually started.
    /// </summary>
    public IEnumerator Routine(List<string> log, params object?[] waits)
    {
        log.Add($"start@{Runtime.Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            log.Add($"resume@{Runtime.Time.FrameCount}");
        }
    }
}
