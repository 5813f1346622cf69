/*
 * Checks what is drawn each frame without drawing it: the pose a `SpriteRenderer` takes between
 * physics steps, the order in which `RenderRegistry` returns sprites, and the material value that
 * `MaterialFloat` moves over time. Each test builds its own `Runtime`, advances it by fixed frame
 * times where time matters, and compares the result with numbers worked out by hand.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void Drawing_follows_a_moving_body_between_its_last_two_physics_states()
    {
        var rt = new Runtime();
        // With gravity on, the body would fall and the check that the child stays at a height of 1
        // would fail.
        rt.Physics.Gravity = Vector2.Zero;
        var ball = rt.CreateObject("Ball");
        ball.AddComponent<CircleCollider2D>().radius = 0.2f;
        var body = ball.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(10f, 0f);
        var picture = rt.CreateObject("Picture", ball.Transform);
        picture.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sr = picture.AddComponent<SpriteRenderer>();

        rt.StepFrames(3, 1.0 / 60.0); // 0.05 s of game time: two steps of 0.02 s, 0.01 s into the third
        Assert.Equal(0.5f, rt.InterpolationAlpha, 3);
        float x = body.Position.X;
        var (pos, _) = sr.DrawPose(rt.InterpolationAlpha);
        // Half way from the previous step (0.2 units back) to the latest, the child keeps its offset.
        Assert.Equal(x - 0.1f, pos.X, 3);
        Assert.Equal(1f, pos.Y, 3);
        Assert.Equal(x - 0.2f, sr.DrawPose(0f).Position.X, 3);
        Assert.Equal(x, sr.DrawPose(1f).Position.X, 3);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_in_the_order_they_were_enabled()
    {
        var rt = new Runtime();
        SpriteRenderer Make(string name, int order)
        {
            var sr = rt.CreateObject(name).AddComponent<SpriteRenderer>();
            sr.sortingOrder = order;
            return sr;
        }
        var back = Make("Back", -5);
        Make("BallA", 10);
        var wall = Make("Wall", 2);
        Make("BallB", 10);
        // Asks the registry afresh on each call, so the second check sees the changed order and
        // the deactivated object.
        string[] Order() => RenderRegistry.For(rt).SortedSprites().Select(s => s.GameObject.Name).ToArray();

        Assert.Equal(new[] { "Back", "Wall", "BallA", "BallB" }, Order());
        wall.sortingOrder = 20;
        back.GameObject.SetActive(false);
        Assert.Equal(new[] { "BallA", "BallB", "Wall" }, Order());
    }

    [Fact]
    public void A_material_float_moves_towards_its_target_at_its_rate_within_its_bounds()
    {
        var rt = new Runtime();
        var liquid = new Material("Liquid", Material.LiquidShader);
        var driver = rt.CreateObject("Liquid").AddComponent<MaterialFloat>();
        driver.material = liquid;
        driver.value = 0.2f;
        driver.target = 0.2f;
        driver.ratePerSecond = 0.5f;

        rt.StepFrames(1, 0.1);
        Assert.Equal(0.2f, liquid.GetFloat("_FillLevel"), 4);
        // Each `Add` raises the target, not the current value, so two calls before the next frame
        // add up: 0.2 + 0.25 + 0.25 = 0.7.
        driver.Add(0.25f);
        driver.Add(0.25f);
        // 2 frames of 0.1 s at 0.5 per second move the value by 0.1, from 0.2 to 0.3.
        rt.StepFrames(2, 0.1);
        Assert.Equal(0.3f, liquid.GetFloat("_FillLevel"), 4);
        // Ten frames could move it by 0.5, to 0.8, but it stops at the target of 0.7.
        rt.StepFrames(10, 0.1);
        Assert.Equal(0.7f, liquid.GetFloat("_FillLevel"), 4);
        driver.Add(5f);
        rt.StepFrames(10, 0.1);
        Assert.Equal(1f, liquid.GetFloat("_FillLevel"), 4);
        // `Set` reaches the material at once: no frame is stepped before the check.
        driver.Set(0f);
        Assert.Equal(0f, liquid.GetFloat("_FillLevel"));
    }
}
