/*
 * Pins the order of moments inside a single frame by sending one ball through them all. Journal, a
 * behaviour on the ball, and Recorder, a frame system, append to the same list, so calls from both
 * sources form one sequence. The test sets the stage in frame 1, clears the list, then runs frame
 * 2 and compares the whole list.
 */
using System.Collections;
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Journal : Behaviour
    {
        public List<string> log = new();
        public bool destroyInUpdate;
        protected internal override void FixedUpdate() => log.Add("FixedUpdate");
        protected internal override void OnCollisionEnter2D(Collision2D collision) => log.Add("Contact");
        protected internal override void OnMouseDown() => log.Add("MouseDown");
        protected internal override void Update()
        {
            log.Add("Update");
            // Destroyed here, not before the frame: a marked object hears no more contacts.
            if (destroyInUpdate) Destroy(GameObject);
        }
        protected internal override void OnDestroy() => log.Add("OnDestroy");

        public IEnumerator Routine()
        {
            while (true)
            {
                // Yields before its first entry, so starting the routine between frames writes
                // nothing and the entry falls in the next frame.
                yield return null;
                log.Add("Routine");
            }
        }
    }

    private sealed class Recorder(List<string> log) : IFrameSystem
    {
        public void Advance(float deltaTime, float unscaledDeltaTime) => log.Add("FrameSystem");
    }

    [Fact]
    public void One_frame_runs_its_moments_in_the_written_order()
    {
        var input = new ScriptedInputSource();
        // Timed for frame 2, the frame under test, at the same coordinates as the ball.
        input.Add(2, PointerEventKind.Down, new Vector2(0, 0.35f));
        var rt = new Runtime(new RuntimeOptions { Input = input });
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();

        // A ball resting just above a floor touches it in the first physics step of frame 2.
        var floor = rt.CreateObject("Floor");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.2f);
        var ball = rt.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.35f, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        var j = ball.AddComponent<Journal>();
        rt.AddFrameSystem(new Recorder(j.log));
        // Shorter than one 0.02 fixed step, so no physics runs yet; frame 2 brings the total to
        // 0.03 and runs one step.
        rt.Step(0.01);
        j.StartCoroutine(j.Routine());
        rb.Velocity = new Vector2(0, -5f);
        // Emptied in place because Recorder holds this very list; a new list would miss its entry.
        j.log.Clear();

        j.destroyInUpdate = true;
        rt.Step(0.02);

        Assert.Equal(new[] { "FixedUpdate", "Contact", "MouseDown", "Update", "Routine", "FrameSystem", "OnDestroy" }, j.log);
    }
}
