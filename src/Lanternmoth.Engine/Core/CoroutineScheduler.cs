/*
 * Runs enumerator routines cooperatively on the frame loop. Start lists a routine and advances it
 * at once; Advance calls MoveNext and stores the yielded value on the Coroutine as a wait;
 * ResumeAll later asks IsReady whether that wait is over. Stopping only sets IsDone, and entries
 * leave the list at the end of ResumeAll, so its indexes stay valid while routines start or stop
 * one another.
 */
using System.Collections;

namespace Lanternmoth.Engine;

/// <summary>
/// Steps routines once per frame, after Update. A routine runs synchronously up to its first
/// wait; it ends when its object is deactivated or destroyed, and is never restarted.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();

    internal CoroutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes routines already done but not yet removed by ResumeAll.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            return null;
        }
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll made from inside that step finds it too.
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) co.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner.GameObject, go)) co.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next.</summary>
    internal void ResumeAll()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone || !IsReady(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool IsReady(Coroutine co)
    {
        var time = _runtime.Time;
        // A wait never ends in the frame that set it: a routine started in Update that yields null
        // at frame 10 is not stepped again until frame 11.
        if (time.FrameCount <= co.waitSetFrame) return false;
        return co.waitKind switch
        {
            WaitKind.NextFrame => true,
            // Waits are given in float seconds; the tolerance keeps 0.1f from missing a frame by its rounding.
            WaitKind.Seconds => GameTime.HasElapsed(time.Time, co.waitUntil),
            WaitKind.Nested => co.waitingOn is null || co.waitingOn.IsDone,
            WaitKind.Condition => co.waitCondition is null || co.waitCondition(),
            _ => true,
        };
    }

    private void Advance(Coroutine co)
    {
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            // An exception ends this routine alone, and a routine waiting on it sees it as done.
            _runtime.Log.Exception(e);
            co.IsDone = true;
            return;
        }
        // The routine may have been stopped from within its own step; its yielded value is then
        // ignored.
        if (!more || co.IsDone)
        {
            co.IsDone = true;
            return;
        }
        co.waitSetFrame = _runtime.Time.FrameCount;
        co.waitingOn = null;
        co.waitCondition = null;
        switch (co.Routine.Current)
        {
            case null:
                co.waitKind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.waitKind = WaitKind.Seconds;
                co.waitUntil = _runtime.Time.Time + w.Seconds;
                break;
            case Coroutine nested:
                co.waitKind = WaitKind.Nested;
                co.waitingOn = nested;
                break;
            case IEnumerator inner:
                co.waitKind = WaitKind.Nested;
                // The inner routine takes its first step here, under the same owner. It is listed
                // after its waiter, so when it finishes during a pass the waiter resumes on the
                // next one. A null from Start counts as a wait already over.
                co.waitingOn = Start(co.Owner, inner);
                break;
            case WaitUntil until:
                co.waitKind = WaitKind.Condition;
                co.waitCondition = until.Condition;
                break;
            default:
                // Any other yielded value, such as a number, waits one frame.
                co.waitKind = WaitKind.NextFrame;
                break;
        }
    }
}
