/*
 * Checks the pointer raycast alone, without canvas or layout: Add creates elements with a hand-set
 * rectangle, draw order and target flag, and the test asks the runtime's UI what lies under a
 * point.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.UI;

public class UiRaycastTests
{
    private sealed class RectElement : UiElement
    {
        public Vector2 min, max;
        /// <summary>
        /// Edges count as inside.
        /// </summary>
        public override bool HitTest(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    private static RectElement Add(Runtime rt, string name, string tag, int order, Vector2 min, Vector2 max, bool target = true)
    {
        rt.BeginBatch();
        var go = rt.CreateObject(name);
        go.Tag = tag;
        var e = go.AddComponent<RectElement>();
        e.min = min;
        e.max = max;
        e.DrawOrder = order;
        e.raycastTarget = target;
        rt.EndBatch();
        return e;
    }

    [Fact]
    public void Hits_come_topmost_first_and_skip_inactive_and_non_targets()
    {
        var rt = new Runtime();
        Add(rt, "Panel", "Untagged", 1, Vector2.Zero, new Vector2(100, 100));
        Add(rt, "Skills", "SkillsButton", 3, new Vector2(10, 10), new Vector2(50, 50));
        Add(rt, "Label", "Untagged", 4, new Vector2(10, 10), new Vector2(50, 50), target: false);
        var hidden = Add(rt, "Hidden", "Untagged", 5, Vector2.Zero, new Vector2(100, 100));
        hidden.GameObject.SetActive(false);
        var hits = new List<UiHit>();

        // All four rectangles contain (20, 20). Label (order 4) is no target and Hidden (order 5)
        // is inactive, which leaves orders 3 and 1.
        rt.Ui.RaycastAll(new Vector2(20, 20), hits);
        Assert.Equal(new[] { "Skills", "Panel" }, hits.Select(h => h.GameObject.Name));
        Assert.True(rt.Ui.AnyTagged(new Vector2(20, 20), "SkillsButton", hits));
        // Only Panel covers (80, 80), and its tag differs.
        Assert.False(rt.Ui.AnyTagged(new Vector2(80, 80), "SkillsButton", hits));
        // The list held hits from the first call, so it must come back emptied.
        rt.Ui.RaycastAll(new Vector2(200, 200), hits);
        Assert.Empty(hits);
    }
}
