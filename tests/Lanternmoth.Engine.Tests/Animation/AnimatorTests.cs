/*
 * Drives the animator through a small door controller whose clip times are simple fractions, so
 * states, offsets and events can be worked out by hand. Door parses the library, builds the object
 * and runs the starting step; a test then sets triggers or calls Play, steps the runtime and reads
 * the result. Triggers are only acted on while stepping, so the order of setting, clearing and
 * stepping matters. Two tests build their own runtime instead, for the shipped cannon and for a
 * missing controller.
 */
using System.Numerics;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums such as 0.25 and 0.5 hit the clip keys
    /// without rounding and floats can be compared for equality.
    /// </summary>
    private const double Frame = 0.125;

    // A door that opens on "Open" only from Closed, swings back on "Close", and blinks while it is open.
    private const string Library = """
    {
      "clips": {
        "Swing": { "tracks": { "rotation": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 90 } ] },
                   "events": [ { "time": 0.25, "call": "Note", "arg": "half" } ] },
        "Blink": { "loop": true, "tracks": { "alpha": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 0 } ] },
                   "events": [ { "time": 0, "call": "Note", "arg": "blink" } ] },
        "Shut":  { "tracks": { "position": [ { "time": 0, "value": [0, 0] }, { "time": 0.25, "value": [2, 0] } ] } }
      },
      "controllers": {
        "Door": {
          "default": "Closed",
          "states": { "Closed": {}, "Opening": { "clip": "Swing", "next": "Open" }, "Open": { "clip": "Blink" },
                      "Shutting": { "clip": "Shut" } },
          "transitions": [
            { "from": "Closed", "trigger": "Open", "to": "Opening" },
            { "from": "Open", "trigger": "Close", "to": "Shutting" },
            { "from": "*", "trigger": "Reset", "to": "Closed" }
          ]
        }
      }
    }
    """;

    /// <summary>
    /// Clip events find Note by its name and pass their "arg" as the string, so renaming the method
    /// here means changing the JSON too.
    /// </summary>
    public sealed class Listener : Behaviour
    {
        public List<string> heard = new();

        public void Note(string what) => heard.Add(what);
    }

    /// <summary>
    /// The sink is added first so that warnings from the start are caught as well. The library and
    /// the controller name must both be in place before the zero step, which leaves the door in
    /// Closed.
    /// </summary>
    private static (Runtime rt, Animator anim, Listener ears) Door(MemoryLogSink? log = null)
    {
        var rt = new Runtime();
        if (log is not null) rt.Log.AddSink(log);
        rt.Services.Set(AnimationLibrary.Parse(Library, "door.json"));
        var go = rt.CreateObject("Door");
        var ears = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>();
        anim.controller = "Door";
        rt.Step(0); // Start looks the controller up
        return (rt, anim, ears);
    }

    [Fact]
    public void A_set_trigger_waits_until_a_transition_takes_it_and_reset_clears_it()
    {
        var (rt, anim, _) = Door();
        anim.SetTrigger("Close"); // nothing leaves Closed on "Close"
        rt.StepFrames(3, Frame);
        Assert.Equal("Closed", anim.CurrentState);
        Assert.True(anim.IsTriggerSet("Close"));

        anim.SetTrigger("Open");
        rt.Step(Frame);
        Assert.Equal("Opening", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Open"));
        Assert.True(anim.IsTriggerSet("Close")); // one transition per frame; "Close" is still waiting

        // The first frame of the swing has been played already. Three more bring it to 0.5 s and
        // into Open, and the fourth takes the waiting "Close".
        rt.StepFrames(4, Frame); // the swing ends and moves on to Open, where "Close" is finally taken
        Assert.Equal("Shutting", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Close"));

        // Reset could leave from any state through "*", so staying in Shutting shows that the
        // cleared trigger was really gone before the step.
        anim.SetTrigger("Reset");
        anim.ResetTrigger("Reset");
        rt.StepFrames(2, Frame);
        Assert.Equal("Shutting", anim.CurrentState);
    }

    [Fact]
    public void Setting_and_clearing_in_one_frame_leaves_only_the_last_trigger_set()
    {
        var (rt, anim, _) = Door();
        // Clearing a trigger that is not set does no harm and does not block setting it later in
        // the same frame. Closed has no transition on "Close", so that one stays set after the
        // step.
        anim.ResetTrigger("Close");
        anim.SetTrigger("Open");
        anim.ResetTrigger("Open");
        anim.SetTrigger("Close");
        rt.Step(Frame);
        Assert.Equal("Closed", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Open"));
        Assert.True(anim.IsTriggerSet("Close"));
    }

    [Fact]
    public void A_one_shot_clip_plays_through_its_keys_then_goes_to_its_next_state()
    {
        var (rt, anim, _) = Door();
        anim.SetTrigger("Open");
        var rotations = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            rt.Step(Frame);
            rotations.Add(anim.RotationOffset);
        }
        // The frame that takes the trigger also advances the clip: 90 * 0.125 / 0.5 = 22.5. The
        // fourth frame reaches 0.5 s and switches to Open, so only three values belong to the
        // swing.
        Assert.Equal(new[] { 22.5f, 45f, 67.5f }, rotations.Take(3));
        Assert.Equal("Open", anim.CurrentState);
        Assert.Equal(0f, anim.RotationOffset); // Open's clip has no rotation track
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_one_shot_without_next_holds_its_last_frame()
    {
        var (rt, anim, _) = Door();
        // Play enters the state directly, without a trigger or a transition from Closed.
        anim.Play("Open");
        var alphas = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rt.Step(Frame);
            alphas.Add(anim.ColorMultiplier.W);
        }
        // Alpha is 1 - t / 0.5. The fourth frame lands on 0.5 s, which wraps to 0 and shows 1
        // rather than the end value 0.
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 1f, 0.75f, 0.5f }, alphas);

        anim.SetTrigger("Close");
        // Ten frames are 1.25 s, far beyond the 0.25 s clip. Shutting names no next state, so its
        // last position stays.
        rt.StepFrames(10, Frame);
        Assert.Equal("Shutting", anim.CurrentState);
        Assert.Equal(new Vector2(2, 0), anim.PositionOffset);
    }

    [Fact]
    public void Clip_events_call_the_named_method_each_time_the_clip_passes_them()
    {
        var (rt, anim, ears) = Door();
        anim.SetTrigger("Open");
        rt.StepFrames(4, Frame); // the swing passes 0.25 s once, then Open begins
        Assert.Equal(new[] { "half" }, ears.heard);
        // An event at time 0 is heard when a frame plays on from it, not on arrival. Open was
        // entered at 0 without a blink, and the eighth frame wraps to 0 again without a third one.
        rt.StepFrames(8, Frame); // two cycles of the blink, each starting at its event
        Assert.Equal(new[] { "half", "blink", "blink" }, ears.heard);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
        var log = new MemoryLogSink();
        var (rt, anim, ears) = Door(log);
        rt.Destroy(ears);
        rt.Step(Frame);
        anim.Play("Open");
        // Twelve frames are 1.5 s, three cycles of the blink, so its event comes up repeatedly
        // while only one warning may be logged.
        rt.StepFrames(12, Frame);
        Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator_unless_it_plays_on_unscaled_time()
    {
        var (rt, anim, _) = Door();
        anim.SetTrigger("Open");
        rt.Step(Frame);
        rt.Time.TimeScale = 0f;
        // The swing stays at its first frame's 22.5 degrees. After the switch to unscaled time one
        // frame adds another 22.5, so the five frozen frames are not caught up.
        rt.StepFrames(5, Frame);
        Assert.Equal(22.5f, anim.RotationOffset);

        anim.useUnscaledTime = true;
        rt.Step(Frame);
        Assert.Equal(45f, anim.RotationOffset);
    }

    [Fact]
    public void Reactivating_starts_over_from_the_default_state_and_keeps_set_triggers()
    {
        var (rt, anim, _) = Door();
        anim.Play("Open");
        rt.Step(Frame);
        anim.GameObject.SetActive(false);
        // Set while the object is inactive: the trigger must be stored, survive the return to
        // Closed and be taken by the next step.
        anim.SetTrigger("Open");
        rt.StepFrames(3, Frame);
        Assert.Equal("Open", anim.CurrentState); // not advanced while inactive
        anim.GameObject.SetActive(true);
        // Checked before any step, since activation itself puts the animator back to the default
        // state.
        Assert.Equal("Closed", anim.CurrentState);
        rt.Step(Frame);
        Assert.Equal("Opening", anim.CurrentState);
    }

    [Fact]
    public void Animation_offsets_are_drawn_over_the_transform_and_never_move_it_or_its_body()
    {
        var rt = new Runtime();
        rt.Services.Set(AnimationLibrary.LoadFile(ShippedContent.PathOf("animations.json")));
        var go = rt.CreateObject("Cannon");
        go.Transform.Position = new Vector3(1, 2, 0);
        // The quarter turn makes local and world axes differ, so an offset applied without the
        // rotation would show up in the drawn position below.
        go.Transform.LocalRotation = MathX.FromZ(90f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var anim = go.AddComponent<Animator>();
        // Assigns the controller object itself instead of a name to be looked up at the start.
        anim.Controller = rt.Services.Get<AnimationLibrary>().FindController("Cannon");

        rt.Step(0.02);
        anim.SetTrigger("Shoot");
        rt.StepFrames(3, 0.02); // the recoil peaks at 0.05 s
        Assert.Equal("Recoil", anim.CurrentState);
        Assert.True(anim.PositionOffset.X < -0.1f);
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.Position);
        // The kinematic body is checked apart from the transform, since the recoil must not reach
        // physics either.
        Assert.Equal(new Vector2(1, 2), body.Position);

        anim.GetVisualLocalPose(out var drawn, out var rotation, out _);
        // the barrel points up (local x turned by 90°), so the recoil pulls the drawing down
        Assert.Equal(1f, drawn.X, 4);
        // With a quarter turn a local offset (x, 0) becomes (0, x): an offset of -0.2 would be
        // drawn at (1, 1.8).
        Assert.Equal(2f + anim.PositionOffset.X, drawn.Y, 4);
        Assert.Equal(go.Transform.LocalRotation, rotation);

        rt.StepFrames(20, 0.02);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(AnimationPose.Identity, anim.Pose);
    }

    [Fact]
    public void A_missing_controller_warns_and_leaves_the_object_as_drawn()
    {
        var log = new MemoryLogSink();
        var rt = new Runtime();
        rt.Log.AddSink(log);
        // An empty library makes the lookup fail. The trigger set before the start must do no
        // harm, and three frames may log only one warning.
        rt.Services.Set(new AnimationLibrary());
        var anim = rt.CreateObject("X").AddComponent<Animator>();
        anim.controller = "Nope";
        anim.SetTrigger("SlideIn");
        rt.StepFrames(3, Frame);
        Assert.Null(anim.CurrentState);
        Assert.Equal(AnimationPose.Identity, anim.Pose);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Advancing_allocates_nothing_while_states_play_and_change()
    {
        var (rt, anim, ears) = Door();
        // Advancing the system directly keeps the rest of a runtime step out of the measurement.
        var system = rt.Animators();
        rt.Destroy(ears); // event calls go through reflection; the steady path is what is measured
        rt.Step(0);

        void Cycle()
        {
            // Each hundred frames run the door once round: the 0.5 s swing is over well before
            // "Close" at 60, the 0.25 s shut before "Reset" at 90, and Closed is ready for the
            // next "Open". Both passes therefore do the same work.
            for (int i = 0; i < 600; i++)
            {
                if (i % 100 == 0) anim.SetTrigger("Open");
                if (i % 100 == 60) anim.SetTrigger("Close");
                if (i % 100 == 90) anim.SetTrigger("Reset");
                system.Advance(1 / 60f, 1 / 60f);
            }
        }

        Cycle(); // the first pass binds events and sizes the trigger set
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
