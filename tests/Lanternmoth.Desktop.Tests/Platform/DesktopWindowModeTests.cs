using Lanternmoth.Desktop.Platform;

namespace Lanternmoth.Desktop.Tests.Platform;

/// <summary>The settings' fullscreen switch asks the window loop, which makes the change once.</summary>
public class DesktopWindowModeTests
{
    [Theory]
    // fullscreen now, asked for, whether the loop toggles
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_change_is_asked_for_only_when_it_changes_something_and_taken_once(bool now, bool asked, bool toggles)
    {
        bool fullscreen = now;
        var mode = new DesktopWindowMode(() => fullscreen);
        mode.SetFullscreen(asked);
        // Until the loop makes it, the switch shows what was asked for.
        Assert.Equal(asked, mode.IsFullscreen);
        Assert.Equal(toggles, mode.TakeRequest());
        Assert.False(mode.TakeRequest());
        if (toggles) fullscreen = !fullscreen;
        Assert.Equal(asked, mode.IsFullscreen);
    }
}
