using Lanternmoth.Engine.Http;

namespace Lanternmoth.Engine;

public sealed partial class Runtime
{
    private FrameSynchronizationContext? _mainThread;

    /// <summary>
    /// The main thread as a synchronization context. Each frame runs with it current, so an
    /// await started in a frame resumes through it; the frame loop pumps it once per frame,
    /// when routines resume. Services that finish work on other threads post their results here.
    /// </summary>
    public FrameSynchronizationContext MainThread => _mainThread ??= new FrameSynchronizationContext(Log);
}
