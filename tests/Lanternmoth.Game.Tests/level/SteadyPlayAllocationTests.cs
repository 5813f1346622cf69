/*
 * Brings a level to a steady state, with its one ball spent and the pointer still held, then
 * measures the bytes this thread allocates over 64 frames.
 */
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game.Tests.level;

[Collection(SceneSingletons.Name)]
public class SteadyPlayAllocationTests
{
    [Fact]
    public void Frames_with_dots_drawn_a_running_life_countdown_and_a_held_pointer_allocate_nothing()
    {
        var f = new LevelScene(new LevelOptions { LevelIndex = 10, Lives = 2, MaxBalls = 1 });
        f.Prefs.SetString("LastQuitTime", StoredTime.Format(LevelScene.Start));
        f.Load();
        f.Down(LevelScene.OpenField, 2);
        f.Step(90);
        Assert.Equal(1, f.Level.ballsDestroyed);

        var frame = TimeSpan.FromSeconds(LevelScene.Frame);
        string countdown = f.Level.timerText!.text;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 64; i++)
        {
            f.Clock.Advance(frame);
            f.Step();
        }
        // Read before the asserts, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // A changed text proves the measured frames included a countdown update, not just idle
        // ones.
        Assert.NotEqual(countdown, f.Level.timerText.text);
    }
}
