/*
 * Checks when the boot screen's bar fills and when it asks for the first level. Each test sets the
 * bar's seconds on a GameHarness, opens the boot scene and steps frames, noticing the load by its
 * log line. Asking for the load and changing the scene are separate: the active scene changes on
 * the step after the log line.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.net;

namespace Lanternmoth.Game.Tests.flow;

[Collection(GameStatics.Name)]
public sealed class BootScreenTests : IDisposable
{
    private const string LoadCall = "Load by Index & Life: ";
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Looked up anew at each read, so it works only while the boot scene's controller exists.
    /// </summary>
    private Image Bar => _game!.Runtime.FindFirst<MainMenuController>()!._loadingBar!;

    private bool LoadCalled => _game!.Lines.Any(l => l.StartsWith(LoadCall, StringComparison.Ordinal));

    [Fact]
    public void The_bar_fills_with_game_time_and_the_load_comes_the_frame_after_it_is_full()
    {
        _game = new GameHarness { BootHasMenu = true, BootBarSeconds = 3f };
        _game.Open(GameHarness.BootScene);
        // Open has already run one frame: 1/60 s of 3 s is 1/180 of the bar.
        Assert.Equal(1f / 180f, Bar.fillAmount, 1e-4);

        var fills = new List<float> { Bar.fillAmount };
        while (!LoadCalled && fills.Count < 400)
        {
            _game.Step();
            // The frame that loads is not recorded, so the last entry is the full bar.
            if (!LoadCalled) fills.Add(Bar.fillAmount);
        }

        Assert.True(LoadCalled);
        Assert.Equal(1f, fills[^1]);
        Assert.True(fills[^2] < 1f);
        // 180 fills are expected, with one either way for float rounding.
        Assert.InRange(fills.Count, 179, 181);
        // The last difference is left out, since the final step ends at exactly 1 and may be
        // shorter.
        for (int i = 1; i < fills.Count - 1; i++) Assert.Equal(1f / 180f, fills[i] - fills[i - 1], 1e-4);
        _game.Step();
        Assert.Equal("Level01", _game.ActiveScene);
    }

    // The load comes in the frame after the one whose step filled the bar: at 60 fps a bar of
    // 3 s is full after frame 180, so the load is in frame 181, whatever the float rounding.
    [Theory]
    [InlineData(60, 3f, 181)]
    [InlineData(30, 3f, 91)]
    [InlineData(144, 3f, 433)]
    [InlineData(50, 3f, 151)]
    [InlineData(75, 2f, 151)]
    [InlineData(60, 0.5f, 31)]
    [InlineData(120, 10f, 1201)]
    public void The_load_comes_in_the_frame_after_the_bar_reaches_its_duration_at_any_frame_rate(int fps, float duration, int loadFrame)
    {
        _game = new GameHarness { BootHasMenu = true, BootBarSeconds = duration };
        // Open would run a frame of its own length first. Here each frame must last 1/fps: at 75
        // fps a 2 s bar fills in 150 frames and loads in frame 151.
        _game.Runtime.Scenes.LoadImmediately(GameHarness.BootScene);
        int frame = 0;
        while (!LoadCalled && frame < 2000)
        {
            _game.Runtime.Step(1.0 / fps);
            frame = _game.Runtime.Time.FrameCount;
        }
        Assert.Equal(loadFrame, frame);
    }

    [Fact]
    public void With_no_duration_the_first_step_loads_and_the_bar_is_never_set()
    {
        _game = new GameHarness { BootHasMenu = true, BootBarSeconds = 0f };
        _game.Open(GameHarness.BootScene);
        Assert.True(LoadCalled);
        Assert.Equal(0f, Bar.fillAmount);
        _game.Step();
        Assert.Equal("Level01", _game.ActiveScene);
    }

    [Fact]
    public void With_the_clock_stopped_from_the_start_the_bar_stays_empty_and_nothing_loads()
    {
        _game = new GameHarness { BootHasMenu = true };
        // Set before Open, whose own frame would otherwise move the bar.
        _game.Runtime.Time.TimeScale = 0f;
        _game.Open(GameHarness.BootScene);
        _game.Step(600);
        Assert.Equal(0f, Bar.fillAmount);
        Assert.False(LoadCalled);
        Assert.Equal(GameHarness.BootScene, _game.ActiveScene);
    }
}
