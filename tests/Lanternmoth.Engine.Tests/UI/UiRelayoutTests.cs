using System.Numerics;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Engine.Tests.UI;

/// <summary>
/// The layout is only made again when something it reads changed: every kind of change a game
/// makes to a settled UI must still show in the next frame's rectangles and draw list.
/// </summary>
public class UiRelayoutTests
{
    // A 200 × 100 card (400 × 200 canvas units at scale 0.5) in the middle of a 540 × 960 screen, with a badge inside it.
    public sealed record Scene(UiFixture Ui, RectTransform Card, Image Badge, GameObject Hidden);

    private static Scene Settled()
    {
        var ui = new UiFixture();
        var card = ui.Image("Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200)).RectTransform;
        var badge = ui.Image("Badge", new Vector2(0f, 0f), new Vector2(50, 50), new Vector2(40, 40), card.Transform);
        var hidden = ui.Image("Hidden", new Vector2(1f, 1f), Vector2.Zero, new Vector2(20, 20), card.Transform).GameObject;
        hidden.SetActive(false);
        ui.Frames(3);
        return new Scene(ui, card, badge, hidden);
    }

    private static string Describe(Scene s)
    {
        var ui = UiSystem.For(s.Ui.Runtime);
        var r = s.Badge.RectTransform.ScreenRect;
        var names = string.Join(",", ui.DrawList.Select(e => e.GameObject.Name));
        return FormattableString.Invariant($"badge {r.x:0.##},{r.y:0.##} {r.width:0.##}x{r.height:0.##} turned {s.Badge.RectTransform.DrawRotation:0.##} alpha {s.Badge.DrawColor.a:0.##} draws {names}");
    }

    public static TheoryData<string, Action<Scene>> Changes => new()
    {
        { "anchored position field", s => s.Card.anchoredPosition = new Vector2(100, 0) },
        { "size delta field", s => s.Card.sizeDelta = new Vector2(800, 200) },
        { "anchors and pivot", s => { s.Card.anchorMin = s.Card.anchorMax = s.Card.pivot = Vector2.Zero; } },
        { "transform position", s => s.Card.Transform.LocalPosition = new Vector3(0, 60, 0) },
        { "transform scale", s => s.Card.Transform.LocalScale = new Vector3(2, 2, 1) },
        // A turn is drawn (the badge turns with its card), not laid out.
        { "transform turn", s => s.Card.Transform.LocalRotation = MathX.FromZ(30) },
        { "canvas group alpha", s => s.Card.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f },
        { "child shown", s => s.Hidden.SetActive(true) },
        { "element disabled", s => s.Badge.Enabled = false },
        { "child destroyed", s => s.Ui.Runtime.Destroy(s.Badge.GameObject) },
        { "child reparented", s => s.Badge.Transform.SetParent(s.Ui.Canvas.Transform, false) },
        { "child added", s => s.Ui.Image("Extra", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), s.Card.Transform) },
        { "screen resized", s => s.Ui.Runtime.Screen.Width = 1080 },
        { "canvas reference resolution", s => s.Ui.Canvas.referenceResolution = new Vector2(540, 960) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_settled_ui_shows_in_the_next_layout(string change, Action<Scene> apply)
    {
        // The same change on another UI, laid out from scratch after its frame, is what the frame must show.
        var fresh = Settled();
        apply(fresh);
        fresh.Ui.Frames(2);
        UiSystem.For(fresh.Ui.Runtime).Layout();
        string expected = Describe(fresh);

        var settled = Settled();
        string before = Describe(settled);
        apply(settled);
        // Two frames: a destroy only takes effect at the end of the first.
        settled.Ui.Frames(2);
        string after = Describe(settled);

        Assert.NotEqual(before, expected);
        Assert.True(expected == after, $"{change}: expected '{expected}', got '{after}'");
    }

    [Fact]
    public void An_animator_playing_over_the_ui_moves_it_frame_by_frame()
    {
        var s = Settled();
        s.Ui.Runtime.Services.Set(AnimationLibrary.Parse("""
            { "clips": { "Slide": { "tracks": { "position": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [60, 0] } ] } } },
              "controllers": { "Card": { "default": "Still", "states": { "Still": {}, "Sliding": { "clip": "Slide" } },
                "transitions": [ { "from": "Still", "trigger": "Go", "to": "Sliding" } ] } } }
            """, "card.json"));
        var animator = s.Card.GameObject.AddComponent<Animator>();
        animator.controller = "Card";
        s.Ui.Frames(2);
        float x0 = s.Badge.RectTransform.ScreenRect.x;

        animator.SetTrigger("Go");
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            s.Ui.Frames(1);
            seen.Add(s.Badge.RectTransform.ScreenRect.x);
        }
        Assert.True(seen[0] >= x0 && seen.Zip(seen.Skip(1)).All(p => p.Second > p.First), $"from {x0}: {string.Join(", ", seen)}");
    }
}
