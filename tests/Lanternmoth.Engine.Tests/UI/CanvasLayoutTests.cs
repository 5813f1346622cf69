/*
 * Checks how a canvas turns the screen size into its own units and where elements then land in
 * screen pixels. Each test builds a UiFixture for one screen size; the element tests place
 * rectangles through it, run one frame, and compare ScreenRect with numbers worked out by hand.
 * Screen positions count upward from the bottom left, so a top edge is the screen height minus its
 * offset.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Expand takes the smaller of width / 1080 and height / 1920, so 1920 × 1080 gives min(1.78,
    /// 0.5625). The two Match rows use one axis alone.
    /// </summary>
    public static TheoryData<int, int, CanvasScaleMode, float> Scales => new()
    {
        // The phone's own screen, the default window, a wide window and a narrow tall one.
        { 1080, 1920, CanvasScaleMode.Expand, 1f },
        { 540, 960, CanvasScaleMode.Expand, 0.5f },
        { 1920, 1080, CanvasScaleMode.Expand, 0.5625f },
        { 540, 1170, CanvasScaleMode.Expand, 0.5f },
        { 1920, 1080, CanvasScaleMode.MatchWidth, 1920f / 1080f },
        { 540, 1170, CanvasScaleMode.MatchHeight, 1170f / 1920f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_canvas_scales_its_reference_area_to_the_screen(int width, int height, CanvasScaleMode mode, float scale)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.scaleMode = mode;

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        // The canvas spans the whole screen in its own units, so edge anchors reach the window's edges.
        Assert.Equal(width / scale, ui.Canvas.Rect.width, 2);
        Assert.Equal(height / scale, ui.Canvas.Rect.height, 2);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_elements_in_their_parent_on_any_screen()
    {
        var ui = new UiFixture(1920, 1080); // scale 0.5625: the canvas is 3413.3 × 1920 units
        // The pivot is the anchor, here the top right corner, so the left edge lies 40 + 290 units
        // in from the screen's right.
        var topRight = ui.Rect("Coins", new Vector2(1, 1), new Vector2(-40, -44), new Vector2(290, 100));
        var card = ui.Rect("Card", new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(1000, 360));
        card.pivot = new Vector2(0.5f, 0f);
        // The insets run left, bottom, right, top: 1000 - 10 - 30 = 960 units wide and 360 - 20 -
        // 40 = 300 tall.
        var fill = ui.Rect("Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, card.Transform).Stretch(10, 20, 30, 40);
        ui.Frames(1);

        float k = 0.5625f;
        AssertRect(new Rect(1920 - (40 + 290) * k, 1080 - (44 + 100) * k, 290 * k, 100 * k), topRight.ScreenRect);
        AssertRect(new Rect(960 - 500 * k, 28 * k, 1000 * k, 360 * k), card.ScreenRect);
        AssertRect(new Rect(card.ScreenRect.x + 10 * k, card.ScreenRect.y + 20 * k, 960 * k, 300 * k), fill.ScreenRect);
    }

    [Fact]
    public void A_scale_on_an_element_grows_it_and_its_children_about_its_pivot()
    {
        var ui = new UiFixture(1080, 1920);
        var panel = ui.Rect("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // This pivot is the child's top right corner, pinned to the panel's at (940, 1260);
        // doubled to 200 square, the child starts at (740, 1060).
        var child = ui.Rect("Child", new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100), panel.Transform);
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        panel.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        ui.Frames(1);

        // The pivot (screen centre, moved up 100) stays put; everything else doubles away from it.
        AssertRect(new Rect(540 - 400, 1060 - 200, 800, 400), panel.ScreenRect);
        AssertRect(new Rect(540 + 400 - 200, 1060 + 200 - 200, 200, 200), child.ScreenRect);
        Assert.Equal(new Vector2(2, 2), child.ScreenScale);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // A float third argument is a tolerance, here in pixels; the integers in the scale test
        // count decimal places.
        Assert.Equal(expected.x, actual.x, 0.01f);
        Assert.Equal(expected.y, actual.y, 0.01f);
        Assert.Equal(expected.width, actual.width, 0.01f);
        Assert.Equal(expected.height, actual.height, 0.01f);
    }
}
