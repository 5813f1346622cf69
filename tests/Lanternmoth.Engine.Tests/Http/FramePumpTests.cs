/*
 * Checks that work handed to the runtime's MainThread context runs inside frames, on the thread
 * that calls Step. The first test posts callbacks directly; the second lets an await in a
 * behaviour's Update post its own continuation.
 */
namespace Lanternmoth.Engine.Tests.Http;

public sealed class FramePumpTests
{
    private readonly Runtime _rt = new();
    private readonly MemoryLogSink _log = new();

    public FramePumpTests() => _rt.Log.AddSink(_log);

    [Fact]
    public void Work_runs_once_per_frame_in_order_and_work_posted_meanwhile_waits_for_the_next_frame()
    {
        var ran = new List<string>();
        _rt.MainThread.Post(_ =>
        {
            ran.Add("first");
            // Posted while the queue is being worked through, so it must wait for the second Step.
            _rt.MainThread.Post(_ => ran.Add("posted by first"), null);
        }, null);
        // The exception is logged as an error and must not keep the third callback from running.
        _rt.MainThread.Post(_ => throw new InvalidOperationException("boom"), null);
        _rt.MainThread.Post(_ => ran.Add("third"), null);
        Assert.Empty(ran);

        _rt.Step(1.0 / 60.0);
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("boom", StringComparison.Ordinal));

        _rt.Step(1.0 / 60.0);
        Assert.Equal(["first", "third", "posted by first"], ran);
    }

    private sealed class AwaitsInUpdate : Behaviour
    {
        /// <summary>
        /// Null means the await has not resumed yet; the test loop polls this.
        /// </summary>
        public int? ResumedOnThread;
        public bool ResumedInsideFrame;
        private bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            _ = Run();
        }

        private async Task Run()
        {
            // The await captures the context that is current during Update, which is what brings
            // the rest of the method back into a frame.
            await Task.Delay(1);
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedInsideFrame = SynchronizationContext.Current == Runtime.MainThread;
        }
    }

    [Fact]
    public void An_await_started_in_a_frame_resumes_on_the_main_thread_inside_a_later_frame()
    {
        var probe = _rt.CreateObject("Probe").AddComponent<AwaitsInUpdate>();
        // The delay runs on real time, not frame time, so the loop sleeps while nothing is queued,
        // and its limit turns a lost continuation into a failed assertion instead of a hang.
        for (int i = 0; i < 5000 && probe.ResumedOnThread is null; i++)
        {
            if (_rt.MainThread.PendingCount == 0) Thread.Sleep(1);
            _rt.Step(1.0 / 60.0);
        }
        Assert.Equal(Environment.CurrentManagedThreadId, probe.ResumedOnThread);
        Assert.True(probe.ResumedInsideFrame);
        // Outside a frame the runtime's context must no longer be the current one.
        Assert.NotSame(_rt.MainThread, SynchronizationContext.Current);
    }
}
