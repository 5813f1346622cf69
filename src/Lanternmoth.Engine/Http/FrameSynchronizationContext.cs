using System.Collections.Concurrent;

namespace Lanternmoth.Engine.Http;

/// <summary>
/// The runtime's main thread as a synchronization context: work posted from any thread waits
/// in a queue until the frame loop pumps it, once per frame, on the main thread. Awaits made
/// while it is current resume through it, so the game's async code never runs beside a frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Log? _log;

    public FrameSynchronizationContext(Log? log = null) => _log = log;

    /// <summary>Work waiting for the next pump.</summary>
    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>
    /// Not supported: a worker that blocked until the main thread ran its work would stall for a
    /// whole frame, and a main-thread caller would deadlock.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Work cannot be sent synchronously to the frame loop; post it.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work queued before this call, with this context current. Work posted while it
    /// runs waits for the next pump, so a continuation that posts again cannot keep a frame
    /// from ending. A throwing callback is logged and the rest still run.
    /// </summary>
    public void Pump()
    {
        int count = _queue.Count;
        if (count == 0) return;
        using var scope = Enter();
        for (int i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try { work.Callback(work.State); }
            catch (Exception e)
            {
                if (_log is null) throw;
                _log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Makes this the current context on the calling thread until the scope is disposed, which
    /// restores the previous one. The frame loop wraps each frame in it; code that starts the
    /// game's async work outside a frame (a test, a program's quit path) wraps that call.
    /// </summary>
    public Scope Enter() => new(this);

    /// <summary>Restores the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly SynchronizationContext? _previous;
        private readonly bool _entered;

        internal Scope(SynchronizationContext context)
        {
            _previous = Current;
            _entered = true;
            SetSynchronizationContext(context);
        }

        public void Dispose()
        {
            if (_entered) SetSynchronizationContext(_previous);
        }
    }
}
