/*
 * Feeds FrameStats from a hand-moved clock and checks the text FrameStatsOverlay makes of it. The
 * local Frame helper records one frame with its two phases; Update then passes the seconds gone
 * by, the ball count and the bytes allocated.
 */
using Lanternmoth.Desktop.Rendering;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Tests;

public class FrameStatsOverlayTests
{
    [Fact]
    public void The_panel_shows_recent_means_and_changes_only_twice_a_second()
    {
        long now = 0;
        // A clock in microseconds that the frames below move by hand.
        var stats = new FrameStats(() => now, 1_000_000, 60);
        var overlay = new FrameStatsOverlay(stats);
        int frame = stats.Phase(FrameStatsOverlay.FramePhase), step = stats.Phase(FrameStats.StepPhase), draw = stats.Phase(FrameStatsOverlay.DrawPhase);
        void Frame(double frameMicros, long stepMicros, long drawMicros)
        {
            stats.Add(frame, frameMicros);
            long t = stats.Now();
            now += stepMicros;
            // Lap hands back the time it read, so the draw phase starts where the step ended.
            t = stats.Lap(step, t);
            now += drawMicros;
            stats.Lap(draw, t);
            stats.EndFrame();
        }

        for (int i = 0; i < 30; i++) Frame(1e6 / 60, 400, 2500);
        overlay.Update(1f / 60f, 312, 0);
        Assert.Equal("FPS 60   frame 16.67 ms\nstep 0.40 ms   draw 2.50 ms\nballs 312   alloc 0 B", overlay.Text);

        // Slower frames show only once half a second has passed since the figures last changed.
        for (int i = 0; i < 30; i++) Frame(1e6 / 30, 800, 5000);
        overlay.Update(0.25f, 20, 96);
        Assert.StartsWith("FPS 60 ", overlay.Text, StringComparison.Ordinal);
        // The two updates of 0.25 s reach the half second. 33.33 ms covers the slow frames alone;
        // a mean over all 60 frames would be 25 ms.
        overlay.Update(0.25f, 20, 96);
        Assert.Equal("FPS 30   frame 33.33 ms\nstep 0.80 ms   draw 5.00 ms\nballs 20   alloc 96 B", overlay.Text);
    }
}
