using System.Runtime.ExceptionServices;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// Runs the frame's step on a thread of its own, so the window can show the frame drawn before
/// while the next one is stepped: on a software renderer showing a frame (rasterising it and
/// swapping) costs as much as a crowded level's step, and the two no longer add up. The step
/// and the drawing never run at the same time: <see cref="Begin"/> hands the step over,
/// <see cref="End"/> waits for it, and the game's state is read only outside that span. One step
/// runs at a time, always on this thread, in the order asked for, so the game goes exactly as it
/// would stepped in line.
/// </summary>
public sealed class SteppingThread : IDisposable
{
    private readonly Action<double> _step;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0, 1);
    private readonly SemaphoreSlim _done = new(0, 1);
    private double _delta;
    private bool _running, _stopping;
    private Exception? _error;
    private long _allocated;

    /// <param name="step">One frame's step for a frame time in seconds.</param>
    public SteppingThread(Action<double> step)
    {
        _step = step ?? throw new ArgumentNullException(nameof(step));
        // As deep a stack as the main thread's: scene loads run inside the step.
        _thread = new Thread(Run, 8 * 1024 * 1024) { IsBackground = true, Name = "Lanternmoth step" };
        _thread.Start();
    }

    /// <summary>Bytes the steps have allocated so far; read it between <see cref="End"/> and the next <see cref="Begin"/>.</summary>
    public long AllocatedBytes => Volatile.Read(ref _allocated);

    /// <summary>Starts one step; the game's state is the step's until <see cref="End"/>.</summary>
    public void Begin(double frameDelta)
    {
        if (_running) throw new InvalidOperationException("A step is already running.");
        _running = true;
        _delta = frameDelta;
        _go.Release();
    }

    /// <summary>Waits for the step begun last; an exception it threw is thrown here, on the caller's thread.</summary>
    public void End()
    {
        if (!_running) return;
        _done.Wait();
        _running = false;
        if (_error is { } error)
        {
            _error = null;
            ExceptionDispatchInfo.Throw(error);
        }
    }

    private void Run()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            try
            {
                _step(_delta);
            }
            catch (Exception e)
            {
                _error = e;
            }
            Volatile.Write(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
            _done.Release();
        }
    }

    public void Dispose()
    {
        // A step under way finishes first; its exception, if any, no longer has anyone to go to.
        if (_running)
        {
            _done.Wait();
            _running = false;
        }
        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }
}
