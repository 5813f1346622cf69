/*
 * Checks the frame rate chosen from a monitor's report, and the pacing of whole frames against a
 * simulated clock. The pacer receives a clock and a sleep function that share one variable, so
 * work and sleep both move time on without any real waiting. Each frame runs BeginFrame, then its
 * work, then EndFrame.
 */
using Lanternmoth.Desktop.Window;

namespace Lanternmoth.Desktop.Tests.Window;

public class FramePacerTests
{
    [Theory]
    // what the monitor reports, frames per second the window keeps to
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    [InlineData(100_000, 60)]
    public void The_rate_is_the_monitors_or_60_when_it_does_not_say(int reported, int rate) =>
        Assert.Equal(rate, new FramePacer(reported).Rate);

    public sealed record Pacing(string Name, int RefreshRate, double[] WorkMs, double[] DeltasMs, double[] SleepsMs)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Take the late frame, with a period of 16.667 ms: work of 20 overruns, so there is no sleep
    /// and that list is one shorter. The next frame ends its work at 24 and sleeps 9.333 to reach
    /// 33.333, which makes the third delta 13.333.
    /// </summary>
    public static TheoryData<Pacing> Pacings => new()
    {
        new("idle frames sleep out the rest of the period", 60, [4, 4, 4], [16.667, 16.667, 16.667], [12.667, 12.667, 12.667]),
        new("a frame a little late is made up by the next", 60, [20, 4, 4], [16.667, 20, 13.333], [9.333, 12.667]),
        new("a stall starts the schedule afresh, no burst after it", 60, [40, 4, 4], [16.667, 40, 16.667], [12.667, 12.667]),
        new("a monitor that does not say runs at 60", 0, [4, 4], [16.667, 16.667], [12.667, 12.667]),
        new("a 144 Hz monitor", 144, [2, 2], [6.944, 6.944], [4.944, 4.944]),
    };

    [Theory]
    [MemberData(nameof(Pacings))]
    public void Frames_are_paced_to_the_rate_and_every_frame_moves_time_on(Pacing pacing)
    {
        var now = TimeSpan.FromSeconds(100);
        var sleeps = new List<double>();
        var pacer = new FramePacer(pacing.RefreshRate, () => now, d =>
        {
            sleeps.Add(d.TotalMilliseconds);
            // Without this the next delta would miss the time slept.
            now += d;
        });

        var deltas = new List<double>();
        foreach (double work in pacing.WorkMs)
        {
            deltas.Add(pacer.BeginFrame() * 1000.0);
            now += TimeSpan.FromMilliseconds(work);
            pacer.EndFrame();
        }

        // The first frame has nothing measured before it and still steps by one period.
        Assert.Equal(pacing.DeltasMs, deltas, (a, b) => Math.Abs(a - b) < 0.01);
        Assert.Equal(pacing.SleepsMs, sleeps, (a, b) => Math.Abs(a - b) < 0.01);
    }
}
