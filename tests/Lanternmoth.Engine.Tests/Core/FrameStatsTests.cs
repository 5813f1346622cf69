/*
 * Checks FrameStats with hand-made clocks, so the expected timings are exact: one test feeds it
 * durations directly, the other lets a Runtime time its own phases during a step.
 */
namespace Lanternmoth.Engine.Tests.Core;

public class FrameStatsTests
{
    [Fact]
    public void Keeps_the_latest_frames_and_summarises_them_as_mean_and_95th_percentile()
    {
        var stats = new FrameStats(() => 0, 1_000_000, capacity: 20);
        int phase = stats.Phase("work");
        // 30 frames of 1..30 µs: only the last 20 (11..30) are kept.
        for (int i = 1; i <= 30; i++)
        {
            stats.Add(phase, i);
            stats.EndFrame();
        }
        Assert.Equal(30, stats.FrameCount);
        // The kept values 11..30 average 20.5, and the 95th percentile is the 19th of the 20 in
        // order, which is 29.
        Assert.Equal((20.5, 29.0), stats.Summary(phase));
        Assert.Equal(30f, stats.Last(phase));
        Assert.Equal(29.0, stats.RecentMean(phase, 3));
        Assert.Equal(stats.Phase("work"), phase);
    }

    [Fact]
    public void A_timed_runtime_fills_its_phases_and_the_step_covers_them()
    {
        long ticks = 0;
        // Every clock read moves time on by one microsecond, so each phase gets what it reads.
        var stats = new FrameStats(() => ticks++, 1_000_000, 10);
        var rt = new Runtime { Stats = stats };
        rt.CreateObject("Ball").AddComponent<Rigidbody2D>();
        // A step of 1/30 s is longer than the 0.02 s fixed step, so physics runs and has something
        // to time.
        rt.Step(1.0 / 30);
        stats.EndFrame();

        float phases = 0;
        foreach (var name in stats.Phases)
            if (name != FrameStats.StepPhase) phases += stats.Last(stats.Phase(name));
        Assert.True(stats.Last(stats.Phase(FrameStats.PhysicsPhase)) > 0, "physics was not timed");
        Assert.Equal(phases, stats.Last(stats.Phase(FrameStats.StepPhase)), 3);
    }
}
