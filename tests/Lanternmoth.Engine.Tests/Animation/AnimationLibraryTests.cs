/*
 * Checks the loader and the animations the repository ships. One group of tests loads
 * animations.json through Shipped, which puts the library into a Runtime, builds an object for a
 * named controller and steps it by zero so the default state is entered. Those tests then fire
 * triggers, step in 60 Hz frames and read the animator's state or pose. The other group passes
 * small JSON texts straight to AnimationLibrary.Parse and checks the text of the FormatException,
 * with no runtime involved.
 */
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Engine.Tests.Animation;

public class AnimationLibraryTests
{
    /// <summary>
    /// Sixty steps of this make one second, so frame counts below turn into seconds by dividing by
    /// 60.
    /// </summary>
    private const double Frame = 1 / 60.0;

    /// <summary>Stands in for the wall component whose method a timed bounce calls back.</summary>
    public sealed class WallBounceReset : Behaviour
    {
        /// <summary>
        /// Needs an Animator on the same object, which Shipped adds. The WallTimed row below
        /// reaches Idle with no second trigger, while Wall stays in Squash until the test fires
        /// BallExit itself.
        /// </summary>
        public void ResetAnimationTrigger() => GetComponent<Animator>()!.SetTrigger("BallExit");
    }

    /// <summary>
    /// Returns an animator that has already entered its controller's default state. The library
    /// must be registered before the step, because the animator looks its controller up by name
    /// there.
    /// </summary>
    private static Animator Shipped(Runtime rt, string controller)
    {
        rt.Services.Set(AnimationLibrary.LoadFile(ShippedContent.PathOf("animations.json")));
        var go = rt.CreateObject(controller);
        go.AddComponent<WallBounceReset>();
        var anim = go.AddComponent<Animator>();
        anim.controller = controller;
        // A step of zero starts the components without spending clip time, so the tests count
        // their frames from zero.
        rt.Step(0);
        Assert.Equal(rt.Services.Get<AnimationLibrary>().FindController(controller)!.DefaultState.Name, anim.CurrentState);
        return anim;
    }

    [Theory]
    // controller, trigger fired from the default state, state right after, second trigger (or none), state a second later
    [InlineData("ResultPanel", "SlideIn", "SlideIn", null, "Shown")]
    [InlineData("Star", "StarFill", "Fill", null, "Filled")]
    [InlineData("Cannon", "Shoot", "Recoil", null, "Idle")]
    [InlineData("Wall", "BallTouch", "Squash", null, "Squash")]
    [InlineData("Wall", "BallTouch", "Squash", "BallExit", "Idle")]
    [InlineData("WallTimed", "BallTouch", "Squash", null, "Idle")]
    [InlineData("Touch", "UserTouch", "Held", null, "Held")]
    [InlineData("Touch", "UserTouch", "Held", "NoTouch", "Idle")]
    [InlineData("TutorialHand", "UserTouch", "Pressed", "NoTouch", "Pulse")]
    public void The_shipped_controllers_answer_the_triggers_the_game_fires(
        string controller, string trigger, string stateAfter, string? second, string stateLater)
    {
        // The first frame must already show the new state. With a second trigger, 11 frames (about
        // 0.18 s) pass before it is fired, and 60 more follow in both cases. The later state is
        // thus reached by clip ends, timed calls or that second trigger.
        var rt = new Runtime();
        var anim = Shipped(rt, controller);
        anim.SetTrigger(trigger);
        rt.Step(Frame);
        Assert.Equal(stateAfter, anim.CurrentState);
        if (second is not null)
        {
            rt.StepFrames(10, Frame);
            anim.SetTrigger(second);
        }
        rt.StepFrames(60, Frame);
        Assert.Equal(stateLater, anim.CurrentState);
    }

    [Fact]
    public void The_panel_rises_from_below_overshoots_and_settles()
    {
        var rt = new Runtime();
        var anim = Shipped(rt, "ResultPanel");
        anim.SetTrigger("SlideIn");
        rt.Step(Frame);
        // One frame into the slide the panel is still more than 1000 units below its rest point.
        Assert.True(anim.PositionOffset.Y < -1000f);
        float highest = float.MinValue;
        // Half a second of frames. The maximum is tracked because the overshoot is brief and the
        // final pose no longer shows it.
        for (int i = 0; i < 30; i++)
        {
            rt.Step(Frame);
            highest = MathF.Max(highest, anim.PositionOffset.Y);
        }
        Assert.True(highest > 0f, "an out-back slide passes its rest point");
        Assert.Equal(AnimationPose.Identity, anim.Pose);
    }

    [Fact]
    public void A_star_is_hidden_until_filled_then_pops_past_its_size_and_settles()
    {
        var rt = new Runtime();
        var anim = Shipped(rt, "Star");
        // The default state itself must hide the star, through both zero scale and zero alpha (W),
        // and keep it hidden over several frames.
        rt.StepFrames(10, Frame);
        Assert.Equal(0f, anim.ScaleMultiplier.X);
        Assert.Equal(0f, anim.ColorMultiplier.W);
        anim.SetTrigger("StarFill");
        float largest = 0f;
        for (int i = 0; i < 40; i++)
        {
            rt.Step(Frame);
            largest = MathF.Max(largest, anim.ScaleMultiplier.X);
        }
        Assert.True(largest > 1.1f);
        // Exact equality: once the clip is over, no remnant of scale or colour may stay on the
        // star.
        Assert.Equal(AnimationPose.Identity, anim.Pose);
    }

    [Fact]
    public void Every_problem_of_a_library_is_listed_not_only_the_first()
    {
        // Holds five faults in four places. The key in clip B has two, so a bad time must not stop
        // the ease from being checked. Controller D has empty states, yet only its missing default
        // is reported.
        const string json = """
            { "clips": { "A": { "lenght": 1 }, "B": { "tracks": { "alpha": [ { "time": "x", "value": 1, "ease": "Wobble" } ] } } },
              "controllers": { "C": { "default": "S", "states": { "S": { "clip": "Z" } } }, "D": { "states": {} } } }
            """;
        // Problems come one per line, clips before controllers, and each line carries the file
        // name. The comparison covers order and wording too.
        var e = Assert.Throws<FormatException>(() => AnimationLibrary.Parse(json, "test.json"));
        Assert.Equal(
            [
                "test.json: clips.A.lenght: unknown field 'lenght'; expected one of loop, length, tracks, events",
                "test.json: clips.B.tracks.alpha[0].time: expected a number",
                "test.json: clips.B.tracks.alpha[0].ease: unknown ease 'Wobble'",
                "test.json: controllers.C.states.S.clip: no clip named 'Z'",
                "test.json: controllers.D: missing field 'default'",
            ],
            e.Message.Split('\n'));
    }

    /// <summary>
    /// Each row has one fault and the part of the message that must name it. The last row is
    /// cut-off JSON, where only the file name prefix is expected because there is no field path to
    /// give.
    /// </summary>
    [Theory]
    [InlineData("{ \"clips\": { \"A\": { \"tracks\": { \"size\": [] } } } }", "clips.A.tracks.size: unknown property 'size'")]
    [InlineData("{ \"clips\": { \"A\": { \"tracs\": {} } } }", "clips.A.tracs: unknown field 'tracs'")]
    [InlineData("{ \"clips\": { \"A\": { \"tracks\": { \"position\": [ { \"time\": 0, \"value\": 3 } ] } } } }",
        "clips.A.tracks.position[0].value: expected 2 numbers")]
    [InlineData("{ \"clips\": { \"A\": { \"tracks\": { \"alpha\": [ { \"time\": 0, \"value\": 1, \"ease\": \"Wobble\" } ] } } } }",
        "clips.A.tracks.alpha[0].ease: unknown ease 'Wobble'")]
    [InlineData("{ \"clips\": { \"A\": { \"tracks\": { \"alpha\": [ { \"time\": 1, \"value\": 1 }, { \"time\": 0, \"value\": 0 } ] } } } }",
        "clips.A.tracks.alpha[1]: keys must be in time order")]
    [InlineData("{ \"clips\": { \"A\": { \"tracks\": { \"color\": [ { \"time\": 0, \"value\": \"#12345\" } ] } } } }",
        "clips.A.tracks.color[0].value: '#12345' is not a colour")]
    [InlineData("{ \"controllers\": { \"C\": { \"default\": \"S\", \"states\": { \"S\": { \"clip\": \"Z\" } } } } }",
        "controllers.C.states.S.clip: no clip named 'Z'")]
    [InlineData("{ \"controllers\": { \"C\": { \"default\": \"Nope\", \"states\": { \"S\": {} } } } }",
        "controllers.C: the default state names state 'Nope'")]
    [InlineData("{ \"controllers\": { \"C\": { \"default\": \"S\", \"states\": { \"S\": {} }, \"transitions\": [ { \"trigger\": \"T\", \"to\": \"Q\" } ] } } }",
        "controllers.C: the transition on 'T' names state 'Q'")]
    [InlineData("{ \"clips\": ", "test.json: ")]
    public void A_bad_library_is_refused_naming_the_file_path_and_field(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimationLibrary.Parse(json, "test.json"));
        Assert.StartsWith("test.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
