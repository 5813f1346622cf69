using System.Collections;

namespace Lanternmoth.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Routine { get; }

    /// <summary>What the routine waits on: null for the next frame.</summary>
    internal WaitKind waitKind;
    internal double waitUntil;
    internal int waitSetFrame;
    internal Coroutine? waitingOn;
    internal Func<bool>? waitCondition;

    public bool IsDone { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Nested,
    Condition,
}
