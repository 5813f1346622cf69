/*
 * Runs scripted key events through a real Runtime and checks what its Keyboard reports after each
 * step. Each case turns five frames into a string with one letter per frame, so a wrong edge or
 * hold shows up at its exact position. Events are queued in a ScriptedInputSource before the
 * runtime is built, and frames are numbered from 1, matching the first Step. A second test covers
 * a source that supplies no keys and a script that mixes pointer and key events.
 */
namespace Lanternmoth.Engine.Tests.Input;

/// <summary>Keys as a frame sees them: edges for one frame, held in between, from a scripted source.</summary>
public class KeyboardTests
{
    public static TheoryData<string, (int Frame, bool Down)[], string> Cases => new()
    {
        // events on Space, then per frame 1..5: D went down, U went up, H held, . nothing
        { "press and hold", [(2, true)], ".DHHH" },
        { "press, release later", [(2, true), (4, false)], ".DHU." },
        { "press and release in one frame", [(3, true), (3, false)], "..B.." },
        { "a second press while held is no edge", [(1, true), (3, true), (4, false)], "DHHU." },
        { "a release while up is no edge", [(2, false)], "....." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Edges_last_one_frame_and_a_held_key_reads_held(string name, (int Frame, bool Down)[] events, string expected)
    {
        var input = new ScriptedInputSource();
        foreach (var (frame, down) in events) input.AddKey(frame, Key.Space, down);
        var rt = new Runtime(new RuntimeOptions { Input = input });
        var seen = new System.Text.StringBuilder();
        for (int f = 1; f <= 5; f++)
        {
            rt.Step(1.0 / 60.0);
            var k = rt.Keyboard;
            bool down = k.GetKeyDown(Key.Space), up = k.GetKeyUp(Key.Space);
            // B has to be tested first: when both edges fall in one frame, the D test would also
            // match and hide the release.
            seen.Append(down && up ? 'B' : down ? 'D' : up ? 'U' : k.GetKey(Key.Space) ? 'H' : '.');
            Assert.False(k.GetKey(Key.Enter) || k.GetKeyDown(Key.Enter), name);
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void A_source_without_keys_leaves_every_key_up_and_keys_do_not_move_the_pointer()
    {
        var rt = new Runtime(new RuntimeOptions { Input = new NoInputSource() });
        rt.Step(1.0 / 60.0);
        Assert.Equal(default, rt.Keyboard.State);

        var input = new ScriptedInputSource();
        input.Add(1, PointerEventKind.Down, new System.Numerics.Vector2(3f, 4f));
        input.AddKey(2, Key.Tab, down: true);
        var scripted = new Runtime(new RuntimeOptions { Input = input });
        // The press of frame 1 must still be held in frame 2, with the pointer still at (3, 4),
        // when Tab goes down.
        scripted.StepFrames(2);
        Assert.True(scripted.Keyboard.GetKeyDown(Key.Tab));
        Assert.True(scripted.Input.GetMouseButton(0));
        Assert.Equal(new System.Numerics.Vector3(3f, 4f, 0f), scripted.Input.MousePosition);
    }
}
