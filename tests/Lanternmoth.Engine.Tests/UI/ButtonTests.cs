/*
 * Feeds scripted pointer events to a button and checks its clicks, state and feedback scale.
 * Events are queued with the number of the frame they belong to and take effect when Frames steps
 * the runtime that far, so they must be queued before their frame is run. Frame numbers keep
 * counting through a test, so later steps use higher ones.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.UI;

public class ButtonTests
{
    // A 200 × 100 button at the centre of a 540 × 960 screen: screen x 170..370, y 430..530.
    private const float InX = 270, InY = 480, OutX = 50, OutY = 50;

    /// <summary>
    /// Each click is recorded with its frame number, so a test can tell when it fired as well as
    /// whether it did.
    /// </summary>
    private static (UiFixture Ui, Button Button, List<string> Clicks) Fixture()
    {
        var ui = new UiFixture();
        var button = ui.Button("Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add($"click@{ui.Runtime.Time.FrameCount}"));
        return (ui, button, clicks);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the events and the expected clicks. The click
    /// belongs to the frame of the release, and leaving the button does not cancel the press as
    /// long as the pointer is back before the release.
    /// </summary>
    public static TheoryData<string, (int Frame, PointerEventKind Kind, float X, float Y)[], string[]> Gestures => new()
    {
        { "press and release inside", new[] { (2, PointerEventKind.Down, InX, InY), (5, PointerEventKind.Up, InX, InY) }, new[] { "click@5" } },
        { "slide off before release", new[] { (2, PointerEventKind.Down, InX, InY), (4, PointerEventKind.Move, OutX, OutY), (5, PointerEventKind.Up, OutX, OutY) }, Array.Empty<string>() },
        { "slide off and back", new[] { (2, PointerEventKind.Down, InX, InY), (3, PointerEventKind.Move, OutX, OutY), (4, PointerEventKind.Move, InX, InY), (6, PointerEventKind.Up, InX, InY) }, new[] { "click@6" } },
        { "press outside, release inside", new[] { (2, PointerEventKind.Down, OutX, OutY), (3, PointerEventKind.Move, InX, InY), (4, PointerEventKind.Up, InX, InY) }, Array.Empty<string>() },
        { "tap within one frame", new[] { (3, PointerEventKind.Down, InX, InY), (3, PointerEventKind.Up, InX, InY) }, new[] { "click@3" } },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_the_press_and_the_release_over_the_button(string gesture, (int Frame, PointerEventKind Kind, float X, float Y)[] events, string[] expected)
    {
        var (ui, _, clicks) = Fixture();
        foreach (var e in events) ui.Pointer(e.Frame, e.Kind, e.X, e.Y);
        ui.Frames(8);
        Assert.True(expected.SequenceEqual(clicks), $"{gesture}: got [{string.Join(", ", clicks)}]");
    }

    [Fact]
    public void A_covered_or_disabled_button_does_not_click()
    {
        var (ui, button, clicks) = Fixture();
        // At the fixture's half scale the cover is 150 × 150 on screen. It is narrower than the
        // button but lies over the point being pressed.
        var cover = ui.Image("Popup", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        ui.Pointer(2, PointerEventKind.Down, InX, InY);
        ui.Pointer(3, PointerEventKind.Up, InX, InY);
        ui.Frames(4);
        Assert.Empty(clicks);

        // Removes the cover, so that only the button's own flag can stop the click in this step.
        cover.GameObject.SetActive(false);
        button.interactable = false;
        ui.Pointer(5, PointerEventKind.Down, InX, InY);
        ui.Pointer(6, PointerEventKind.Up, InX, InY);
        ui.Frames(3);
        Assert.Empty(clicks);
        Assert.Equal(ButtonState.Disabled, button.State);

        // The button itself is enabled again, which leaves the CanvasGroup on its parent as the
        // only thing blocking the click.
        button.interactable = true;
        button.RectTransform.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Pointer(8, PointerEventKind.Down, InX, InY);
        ui.Pointer(9, PointerEventKind.Up, InX, InY);
        ui.Frames(3);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Hovering_grows_the_button_and_pressing_shrinks_it_with_an_overshoot()
    {
        var (ui, button, _) = Fixture();
        ui.Pointer(1, PointerEventKind.Move, InX, InY);
        // Samples the scale on every frame, because the overshoot is over by the time the scale
        // settles and the final value alone would not show it.
        var scales = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            ui.Frames(1);
            scales.Add(button.CurrentScale);
        }
        Assert.Equal(ButtonState.Hovered, button.State);
        Assert.Equal(Button.DefaultHoverScale, scales[^1], 4);
        Assert.True(scales.Max() > Button.DefaultHoverScale + 0.002f, "the out-back ease overshoots before it settles");

        // Thirty frames have run, so frame 32 is still ahead. The next thirty leave enough time
        // for the press animation to settle.
        ui.Pointer(32, PointerEventKind.Down, InX, InY);
        ui.Frames(30);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(Button.DefaultPressedScale, button.CurrentScale, 4);
        // The feedback scale is what the screen shows: the drawn rectangle shrinks about its centre.
        var r = button.RectTransform.ScreenRect;
        Assert.Equal(200f * Button.DefaultPressedScale, r.width, 2);
        Assert.Equal(270f, r.Center.X, 2);
    }
}
