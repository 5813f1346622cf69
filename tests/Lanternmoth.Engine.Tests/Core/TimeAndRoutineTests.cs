/*
 * Checks how frame deltas turn into game time, fixed steps and coroutine resumes. The tests step a
 * bare Runtime with chosen deltas and read either the time counters or the frame numbers that
 * Probe.Routine logs. A routine started after frame n logs start@n, which is the base for the
 * expected resume frames.
 */
namespace Lanternmoth.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    /// <summary>
    /// The count is total game time divided by 0.02, rounded down: 60 frames of 1/60 s make 1 s and
    /// 50 steps. One frame of 1 s counts as 1/3 s, or 16.67 steps, so 16.
    /// </summary>
    [Theory]
    // frame delta, frames, expected fixed steps in total
    [InlineData(1 / 60.0, 60, 50)]
    [InlineData(0.02, 10, 10)]
    [InlineData(0.01, 10, 5)]
    [InlineData(0.05, 4, 10)]
    [InlineData(1.0, 1, 16)] // clamped to 1/3 s
    [InlineData(0.0, 5, 0)]
    public void Fixed_steps_follow_game_time(double delta, int frames, int expectedSteps)
    {
        var rt = new Runtime();
        rt.StepFrames(frames, delta);
        Assert.Equal(expectedSteps, rt.Time.FixedStepCount);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_timed_waits_but_not_updates_or_frame_waits()
    {
        var rt = new Runtime();
        var j = new List<string>();
        var p = rt.CreateObject("P").AddComponent<Probe>();
        p.journal = j;
        var timed = new List<string>();
        var framed = new List<string>();
        rt.Step(0.02);
        rt.Time.TimeScale = 0f;
        p.StartCoroutine(p.Routine(timed, new WaitForSeconds(0.1f)));
        p.StartCoroutine(p.Routine(framed, null, null));
        long steps = rt.Time.FixedStepCount;
        j.Clear();
        // At scale zero these frames, 2 to 31, add no game time, so the timed wait does not
        // advance while the frame waits end in frames 2 and 3.
        rt.StepFrames(30, 0.02);
        Assert.Equal(steps, rt.Time.FixedStepCount);
        Assert.Equal(30, j.Count(l => l == ".Update"));
        Assert.Equal(new[] { "start@1" }, timed);
        Assert.Equal(new[] { "start@1", "resume@2", "resume@3" }, framed);

        rt.Time.TimeScale = 1f;
        rt.StepFrames(6, 0.02);
        // Time runs again from frame 32, and five frames of 0.02 make up the 0.1 s wait, which
        // ends in frame 36.
        Assert.Equal(new[] { "start@1", "resume@36" }, timed);
    }

    /// <summary>
    /// The wait takes as many whole frames as are needed to cover it, and at least one: 0.05 s at
    /// 0.02 needs 2.5, so three frames after frame 1 is frame 4.
    /// </summary>
    [Theory]
    // wait seconds, frame delta, frame on which the routine resumes (started on frame 1)
    [InlineData(0f, 0.02, 2)]
    [InlineData(0.02f, 0.02, 2)]
    [InlineData(0.05f, 0.02, 4)]
    [InlineData(0.1f, 1 / 60.0, 7)]
    public void Timed_waits_count_from_the_end_of_the_frame_that_yields_them(float seconds, double delta, int resumeFrame)
    {
        var rt = new Runtime();
        var p = rt.CreateObject("P").AddComponent<Probe>();
        var log = new List<string>();
        rt.Step(delta);
        p.StartCoroutine(p.Routine(log, new WaitForSeconds(seconds)));
        rt.StepFrames(10, delta);
        Assert.Equal(new[] { "start@1", $"resume@{resumeFrame}" }, log);
    }

    [Fact]
    public void A_nested_routine_resumes_its_parent_after_it_has_finished()
    {
        var rt = new Runtime();
        var p = rt.CreateObject("P").AddComponent<Probe>();
        var outer = new List<string>();
        var inner = new List<string>();
        p.StartCoroutine(p.Routine(outer, p.Routine(inner, null, null)));
        rt.StepFrames(5);
        Assert.Equal(new[] { "start@0", "resume@1", "resume@2" }, inner);
        // The inner routine ends in frame 2, and its parent goes on one frame later, not in the
        // same one.
        Assert.Equal(new[] { "start@0", "resume@3" }, outer);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_does_nothing_and_warns()
    {
        var rt = new Runtime();
        var sink = new MemoryLogSink();
        rt.Log.AddSink(sink);
        var go = rt.CreateObject("Off");
        var p = go.AddComponent<Probe>();
        go.SetActive(false);
        var log = new List<string>();
        // The array is spelled out because a lone null would be taken as the whole params array
        // instead of one wait.
        Assert.Null(p.StartCoroutine(p.Routine(log, new object?[] { null })));
        Assert.Empty(log);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("inactive"));
    }

    [Fact]
    public void Delta_inside_fixed_update_is_the_fixed_step_and_frame_delta_is_scaled()
    {
        var rt = new Runtime();
        float seenFixed = -1f;
        var p = rt.CreateObject("P").AddComponent<DeltaProbe>();
        // Overwritten at each fixed step. The initial -1 would remain, and fail the test, if none
        // ran; here 0.1 s at half scale gives 0.05 s and two steps.
        p.seen = d => seenFixed = d;
        rt.Time.TimeScale = 0.5f;
        rt.Step(0.1);
        Assert.Equal(0.02f, seenFixed);
        Assert.Equal(0.05f, rt.Time.DeltaTime, 5);
        Assert.Equal(0.05, rt.Time.Time, 6);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public Action<float>? seen;
        protected internal override void FixedUpdate() => seen?.Invoke(Time.DeltaTime);
    }
}
