using System.Numerics;

namespace Lanternmoth.Engine.Tests.UI;

public class UiDrawOrderTests
{
    private static string[] HitsAt(UiFixture ui, float x, float y)
    {
        var hits = new List<UiHit>();
        ui.Runtime.Ui.RaycastAll(new Vector2(x, y), hits);
        return hits.Select(h => h.GameObject.Name).ToArray();
    }

    [Fact]
    public void The_raycast_meets_what_is_drawn_last_first()
    {
        var ui = new UiFixture(1080, 1920);
        var panel = ui.Image("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        ui.Image("Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), panel.Transform);
        var label = ui.Rect("Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), panel.Transform).GameObject.AddComponent<Text>();
        ui.Image("Later", new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(300, 300));
        var popupCanvas = ui.Runtime.CreateObject("Popup");
        popupCanvas.AddComponent<Canvas>().sortingOrder = 5;
        var popup = ui.Image("Dim", Vector2.Zero, Vector2.Zero, Vector2.Zero, popupCanvas.Transform);
        popup.RectTransform.Stretch();
        popupCanvas.SetActive(false);
        ui.Frames(1);

        // Children draw after their parent, later siblings after earlier ones; labels let the pointer through.
        Assert.Equal(new[] { "Icon", "Panel" }, HitsAt(ui, 540, 960));
        Assert.Equal(new[] { "Later", "Panel" }, HitsAt(ui, 740, 960));
        Assert.Equal(new[] { "Panel", "Icon", "Label", "Later" }, UiSystem.For(ui.Runtime).DrawList.Select(e => e.GameObject.Name));
        Assert.False(label.raycastTarget);

        // A canvas with a higher sorting order covers the first one entirely.
        popupCanvas.SetActive(true);
        ui.Frames(1);
        Assert.Equal(new[] { "Dim", "Icon", "Panel" }, HitsAt(ui, 540, 960));

        // A group that lets raycasts through hides its subtree from the pointer, not from the screen.
        popupCanvas.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.Frames(1);
        Assert.Equal(new[] { "Icon", "Panel" }, HitsAt(ui, 540, 960));
        Assert.Contains(popup, UiSystem.For(ui.Runtime).DrawList);
    }
}
