/*
 * Checks that mouse callbacks reach the collider that was pressed, and that the camera converts
 * between screen and world. A compact script is parsed into pointer events, the runtime plays them
 * against walls A and B, and a MouseJournal on each wall records the callbacks in order.
 */
using System.Numerics;
using static Lanternmoth.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternmoth.Engine.Tests.Physics;

public class PointerRoutingTests
{
    private sealed class MouseJournal : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnMouseDown() => seen.Add("Down");
        protected internal override void OnMouseDrag() => seen.Add("Drag");
        protected internal override void OnMouseUp() => seen.Add("Up");
    }

    /// <summary>
    /// In the first case Down comes in frame 1, Drag in frames 2 and 3, and Up alone in frame 4.
    /// Drag therefore needs a held button, not movement. A press at x = 0 falls between the walls,
    /// so moving onto B and releasing there reports nothing.
    /// </summary>
    [Theory]
    // events as frame:kind:x, expected journals of A (at x=-2) and B (at x=2)
    [InlineData("1:down:-2 3:move:2 4:up:2", "Down,Drag,Drag,Up", "")]
    [InlineData("1:down:-2 1:up:-2", "Down,Up", "")]
    [InlineData("1:down:0 2:move:2 3:up:2", "", "")]
    [InlineData("1:down:2 2:up:-2", "", "Down,Up")]
    public void Press_release_and_drag_go_to_the_collider_pressed(string script, string expectA, string expectB)
    {
        var input = new ScriptedInputSource();
        foreach (var e in script.Split(' '))
        {
            var p = e.Split(':');
            var kind = p[1] switch { "down" => PointerEventKind.Down, "up" => PointerEventKind.Up, _ => PointerEventKind.Move };
            input.Add(int.Parse(p[0]), kind, new Vector2(float.Parse(p[2]), 0));
        }
        var rt = new Runtime(new RuntimeOptions { Input = input });
        Camera(rt);
        var a = Wall(rt, new Vector2(-2, 0), Vector2.One, "A").AddComponent<MouseJournal>();
        var b = Wall(rt, new Vector2(2, 0), Vector2.One, "B").AddComponent<MouseJournal>();
        // Two frames beyond the last scripted event would expose a Drag or Up that came too late.
        rt.StepFrames(6);
        // "Up" is delivered to the pressed object wherever the release happens.
        Assert.Equal(expectA, string.Join(",", a.seen));
        Assert.Equal(expectB, string.Join(",", b.seen));
    }

    [Fact]
    public void Screen_and_world_convert_through_the_orthographic_camera()
    {
        var rt = new Runtime();
        var cam = Camera(rt, 5f);
        rt.Screen.Width = 540;
        rt.Screen.Height = 960;
        var w = cam.ScreenToWorldPoint(new Vector3(540, 960, 0));
        // The top right pixel maps to half the height, 5, and to that times the aspect ratio: 5 ×
        // 540 / 960 = 2.8125. The world origin lands mid-screen, at (270, 480).
        Assert.Equal(5f * 540f / 960f, w.X, 4);
        Assert.Equal(5f, w.Y, 4);
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        Assert.Equal(270f, s.X, 3);
        Assert.Equal(480f, s.Y, 3);
    }
}
