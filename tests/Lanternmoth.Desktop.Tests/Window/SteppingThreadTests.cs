/*
 * Drives a stepper through Begin and End pairs and checks that its steps run on one other thread.
 * The list the steps fill has no lock, so it is read only after End has returned.
 */
using Lanternmoth.Desktop.Window;

namespace Lanternmoth.Desktop.Tests.Window;

public class SteppingThreadTests
{
    [Fact]
    public void Steps_run_off_the_callers_thread_one_at_a_time_and_their_failures_come_back_to_it()
    {
        var seen = new List<(double Delta, int Thread)>();
        using var stepper = new SteppingThread(delta =>
        {
            if (delta < 0) throw new InvalidOperationException("bad step");
            // Keeps the step busy for a moment, so an End that did not wait would find the list
            // empty.
            Thread.Sleep(5);
            seen.Add((delta, Environment.CurrentManagedThreadId));
        });

        stepper.Begin(0.25);
        Assert.Throws<InvalidOperationException>(() => stepper.Begin(0.5));
        stepper.End();
        // End waited for the step: its work is there to read.
        Assert.Equal(0.25, Assert.Single(seen).Delta);
        Assert.NotEqual(Environment.CurrentManagedThreadId, seen[0].Thread);

        stepper.Begin(-1);
        var failure = Assert.Throws<InvalidOperationException>(stepper.End);
        Assert.Equal("bad step", failure.Message);

        // A failed step leaves the thread able to go on.
        stepper.Begin(0.5);
        stepper.End();
        // A second End with no step begun must return quietly and add nothing to the list.
        stepper.End();
        Assert.Equal([0.25, 0.5], seen.Select(s => s.Delta));
        Assert.Single(seen.Select(s => s.Thread).Distinct());
    }
}
