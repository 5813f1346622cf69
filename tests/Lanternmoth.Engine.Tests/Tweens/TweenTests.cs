/*
 * Covers the ease curves and the tweens that use them, from creation through delay, start,
 * completion and kill. Most tests make a Runtime, add tweens through rt.Tweens(), step frames of a
 * fixed length and compare the target's value with one worked out by hand. A tween reads its start
 * value at its first update after any delay, unless From sets it, so the order of creating, moving
 * and stepping is part of what is tested.
 */
using System.Numerics;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine.Tests.Tweens;

public class TweenTests
{
    private const double Frame = 0.125; // exact in binary, so sampled times are exact too

    private sealed class Fader : IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    private sealed class Widget : IAnchoredMovable
    {
        public Vector2 AnchoredPosition { get; set; }
    }

    /// <summary>
    /// Unset gives the same value as OutQuad, which makes that the default. In and Out curves
    /// mirror each other, so their rows at 0.5 add up to 1: OutBack 1.0876975 and InBack
    /// -0.0876975, for example. The back and elastic rows also show that eased progress may leave
    /// the range 0 to 1.
    /// </summary>
    [Theory]
    // ease, progress, eased progress worked out by hand from the curve's formula
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// Lists the values from the enum itself, so a newly added ease is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_lands_exactly_on_the_end_value(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));

        var rt = new Runtime();
        var t = rt.CreateObject("T").Transform;
        var end = new Vector3(3.3f, -7.1f, 0.7f);
        var tween = rt.Tweens().Move(t, end, 0.7f).SetEase(ease);
        // One second of frames outlasts the 0.7 s tween, so the checks below also show that the
        // target stays on the end value after completion.
        rt.StepFrames(60, 1 / 60.0); // steps that do not divide the duration
        Assert.Equal(end, t.Position);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Case, hyphens and underscores make no difference to the match, and an empty name succeeds as
    /// Unset instead of being refused.
    /// </summary>
    [Theory]
    [InlineData("OutBack", Ease.OutBack)]
    [InlineData("outBack", Ease.OutBack)]
    [InlineData("out-back", Ease.OutBack)]
    [InlineData("in_out_quad", Ease.InOutQuad)]
    [InlineData("", Ease.Unset)]
    public void Ease_names_read_as_designers_write_them(string name, Ease expected)
    {
        Assert.True(Eases.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    /// <summary>
    /// The "3" case matters because Enum.TryParse accepts numeric text, so a parser that merely
    /// passed the name on would let it through.
    /// </summary>
    [Theory]
    [InlineData("wobbly")]
    [InlineData("3")]
    public void Unknown_ease_names_are_refused(string name) => Assert.False(Eases.TryParse(name, out _));

    [Fact]
    public void A_move_samples_its_ease_from_the_start_value_found_at_its_first_update()
    {
        var rt = new Runtime();
        var t = rt.CreateObject("T").Transform;
        var tween = rt.Tweens().Move(t, new Vector3(10, 0, 0), 1f); // default ease: out-quad
        // The tween therefore covers 8 units, from 2 to 10. At t = 1/8 the eased progress is 1 -
        // (7/8)² = 15/64, which gives 2 + 8 × 15/64 = 3.875.
        t.Position = new Vector3(2, 0, 0); // moved after the tween was made, before it first ran

        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rt.Step(Frame);
            xs.Add(t.Position.X);
        }

        // 2 + 8 × (1 − (1 − t)²) at t = 1/8 … 1
        Assert.Equal(new[] { 3.875f, 5.5f, 6.875f, 8f, 8.875f, 9.5f, 9.875f, 10f }, xs);
        Assert.Equal(new Vector3(2, 0, 0), tween.StartValue);
    }

    [Fact]
    public void Local_moves_scales_and_anchored_moves_drive_their_own_values()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("P").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var child = rt.CreateObject("C", parent).Transform;
        var widget = new Widget { AnchoredPosition = new Vector2(0, -40) };
        var tweens = rt.Tweens();
        tweens.MoveLocal(child, new Vector3(0, 4, 0), 0.5f).SetEase(Ease.Linear);
        tweens.Scale(child, 2f, 0.5f).SetEase(Ease.Linear);
        tweens.MoveAnchored(widget, new Vector2(0, 40), 0.5f).SetEase(Ease.Linear);

        // Two frames are 0.25 s, half of each tween: scale goes from 1 to 1.5 and the anchored
        // position from -40 to 0. The parent's 100 appears only in the world position, which shows
        // that MoveLocal leaves the parent's offset alone.
        rt.StepFrames(2, Frame);
        Assert.Equal(new Vector3(0, 2, 0), child.LocalPosition);
        Assert.Equal(new Vector3(100, 2, 0), child.Position);
        Assert.Equal(new Vector3(1.5f), child.LocalScale);
        Assert.Equal(Vector2.Zero, widget.AnchoredPosition);
    }

    [Fact]
    public void A_fade_from_a_value_sets_it_at_once_and_rises_from_there()
    {
        var rt = new Runtime();
        var image = new Fader { Alpha = 0.6f };
        // From replaces the current 0.6 as the start and writes it before any frame runs, so the
        // image never shows its old alpha. One frame is then 0.125 / 0.5 = 0.25 of the way.
        rt.Tweens().Fade(image, 1f, 0.5f).From(0f).SetEase(Ease.Linear);
        Assert.Equal(0f, image.Alpha);
        rt.Step(Frame);
        Assert.Equal(0.25f, image.Alpha);
        rt.StepFrames(3, Frame);
        Assert.Equal(1f, image.Alpha);
    }

    [Fact]
    public void A_float_tween_drives_its_setter()
    {
        var rt = new Runtime();
        float fill = 0f;
        // The arguments are getter, setter, end value and duration. The duration of 0.25 s is two
        // frames, so the first lands halfway, on 0.4.
        rt.Tweens().To(() => fill, v => fill = v, 0.8f, 0.25f).SetEase(Ease.Linear);
        rt.Step(Frame);
        Assert.Equal(0.4f, fill);
        rt.Step(Frame);
        Assert.Equal(0.8f, fill);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_and_delays_unless_they_ignore_it()
    {
        var rt = new Runtime();
        var scaled = rt.CreateObject("S").Transform;
        var delayed = rt.CreateObject("D").Transform;
        var menu = rt.CreateObject("M").Transform;
        var tweens = rt.Tweens();
        tweens.Move(scaled, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        tweens.Move(delayed, new Vector3(8, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        tweens.Move(menu, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();

        rt.Step(Frame);
        Assert.Equal(1f, scaled.Position.X);
        Assert.Equal(0f, delayed.Position.X);

        rt.Time.TimeScale = 0f;
        // Twenty frames are 2.5 s of unscaled time, more than enough for the menu tween to finish
        // while the other two stand still.
        rt.StepFrames(20, Frame);
        Assert.Equal(1f, scaled.Position.X);
        Assert.Equal(0f, delayed.Position.X);
        Assert.Equal(8f, menu.Position.X);

        rt.Time.TimeScale = 1f;
        // The first tween has now had three scaled frames, 3/8 of 8. The delayed one used two
        // frames on its 0.25 s delay and one on moving: 0.125 / 0.5 of 8 is 2.
        rt.StepFrames(2, Frame);
        Assert.Equal(3f, scaled.Position.X);
        Assert.Equal(2f, delayed.Position.X); // its delay ended after the first of these frames
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_when_the_delay_is_over()
    {
        var rt = new Runtime();
        var t = rt.CreateObject("T").Transform;
        var tween = rt.Tweens().Move(t, new Vector3(10, 0, 0), 0.25f).SetDelay(0.25f).SetEase(Ease.Linear);
        rt.Step(Frame);
        t.Position = new Vector3(6, 0, 0); // still waiting: this is where it will start from
        // This frame uses up exactly the rest of the delay, so the target is still at 6. The next
        // one covers half of the way from 6 to 10 and gives 8.
        rt.Step(Frame);
        Assert.Equal(6f, t.Position.X);
        rt.Step(Frame);
        Assert.Equal(8f, t.Position.X);
        Assert.Equal(new Vector3(6, 0, 0), tween.StartValue);
    }

    [Fact]
    public void Completion_runs_once_and_a_tween_made_in_it_starts_next_frame()
    {
        var rt = new Runtime();
        var t = rt.CreateObject("T").Transform;
        var tweens = rt.Tweens();
        int done = 0;
        ValueTween<Vector3>? back = null;
        // The callback adds a tween while the manager is still advancing the others. The new tween
        // must not be advanced in that same frame, or it would already have moved off 4; its
        // Elapsed of 0 below proves this.
        tweens.Move(t, new Vector3(4, 0, 0), 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            done++;
            back = tweens.Move(t, Vector3.Zero, 0.25f).SetEase(Ease.Linear);
        });
        rt.StepFrames(2, Frame);
        Assert.Equal(1, done);
        Assert.Equal(4f, t.Position.X);
        Assert.Equal(0f, back!.Elapsed);
        rt.Step(Frame);
        Assert.Equal(2f, t.Position.X);
        rt.StepFrames(5, Frame);
        Assert.Equal(1, done);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_stops_or_completes_its_tweens_only()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("A");
        var b = rt.CreateObject("B").Transform;
        var tweens = rt.Tweens();
        int completedA = 0, completedB = 0;
        tweens.Move(a.Transform, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completedA++);
        tweens.Scale(a.Transform, 3f, 1f).SetEase(Ease.Linear).OnComplete(() => completedA++);
        tweens.Move(b, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completedB++);
        rt.Step(Frame);

        // Kill returns how many tweens it stopped. Without complete it leaves the value where it
        // was, at 1 after one frame, and does not run OnComplete.
        Assert.Equal(2, tweens.Kill(a)); // the object covers the tweens on its transform
        rt.StepFrames(2, Frame);
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.Equal(0, completedA);
        Assert.False(tweens.IsTweening(a.Transform));

        // With complete set, the target jumps from 3, its value after three frames, to the end
        // value, and OnComplete runs once. The later frames check that it does not run again.
        Assert.Equal(1, tweens.Kill(b, complete: true));
        Assert.Equal(8f, b.Position.X);
        Assert.Equal(1, completedB);
        rt.StepFrames(10, Frame);
        Assert.Equal(1, completedB);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_silently()
    {
        var rt = new Runtime();
        var log = new MemoryLogSink();
        // Collects log entries, so the test can tell a quiet stop from one that reports a problem.
        rt.Log.AddSink(log);
        var go = rt.CreateObject("Doomed");
        int completed = 0;
        var tween = rt.Tweens().Move(go.Transform, new Vector3(8, 0, 0), 0.5f).OnComplete(() => completed++);
        rt.Step(Frame);
        rt.Destroy(go);
        rt.StepFrames(10, Frame);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, completed);
        Assert.Equal(0, rt.Tweens().ActiveCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Advancing_allocates_nothing_while_tweens_run()
    {
        var rt = new Runtime();
        var t = rt.CreateObject("T").Transform;
        var image = new Fader();
        var tweens = rt.Tweens();
        // Durations of 100 s keep the three tweens running through roughly 10 s of advancing, so
        // the measurement never includes a completion.
        tweens.Move(t, new Vector3(100, 0, 0), 100f).SetEase(Ease.OutBack);
        tweens.Fade(image, 0f, 100f);
        tweens.ShakeRotation(t, 100f, 30f, 10, 90f);
        // One advance before the baseline keeps first-update work, such as reading start values,
        // out of the measured count.
        tweens.Advance(1 / 60f, 1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) tweens.Advance(1 / 60f, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, tweens.ActiveCount);
    }
}
