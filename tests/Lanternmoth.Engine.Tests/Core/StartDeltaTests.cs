namespace Lanternmoth.Engine.Tests.Core;

public class StartDeltaTests
{
    [Theory]
    // frames run before the object exists, time scale of its first frame, frame delta, delta its Start must see
    [InlineData(0, 1f, 1 / 60.0, 1 / 60.0)]
    [InlineData(2, 0.5f, 0.02, 0.01)]
    [InlineData(2, 0f, 0.02, 0.0)]
    public void Start_before_the_fixed_steps_sees_the_delta_of_its_own_frame(int framesBefore, float scale, double delta, double expected)
    {
        var rt = new Runtime();
        rt.StepFrames(framesBefore, delta);
        rt.Time.TimeScale = scale;
        float seen = -1f;
        var p = rt.CreateObject("P").AddComponent<Probe>();
        p.onStart = x => seen = x.Time.DeltaTime;
        rt.Step(delta);
        Assert.Equal(expected, seen, 6);
    }
}
