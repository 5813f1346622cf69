namespace Lanternmoth.ContactSheet.Tests;

public class LevelPlayTests
{
    [Theory]
    // The setup's drag, then the firing: one script in frame order, long enough for its last event.
    [InlineData("""
        { "level": "L", "pieces": [], "frames": 50,
          "setup": [ { "frame": 20, "kind": "down", "x": 1, "y": 0 }, { "frame": 30, "kind": "up", "x": 2, "y": 0 } ],
          "input": [ { "frame": 40, "kind": "down", "x": 0, "y": 3 }, { "frame": 90, "kind": "up", "x": 0, "y": 3 } ] }
        """, true, "20 30 40 90", 91)]
    // Written out of order, and a release and press on one frame keep their written order.
    [InlineData("""
        { "frames": 900,
          "setup": [ { "frame": 30, "kind": "up", "x": 2, "y": 0 }, { "frame": 20, "kind": "down", "x": 1, "y": 0 } ],
          "input": [ { "frame": 30, "kind": "down", "x": 0, "y": 3 }, { "frame": 60, "kind": "up", "x": 0, "y": 3 } ] }
        """, true, "20 30 30 60", 900)]
    // No setup: the firing alone, and the play says the pieces stay put.
    [InlineData("""
        { "frames": 900, "input": [ { "frame": 40, "kind": "down", "x": 0, "y": 3 }, { "frame": 90, "kind": "up", "x": 0, "y": 3 } ] }
        """, false, "40 90", 900)]
    public void The_setup_and_the_firing_play_as_one_script(string solution, bool hasSetup, string frames, int runFrames)
    {
        var play = LevelPlay.From("Level01", solution, "solutions/Level01.json", out var error);

        Assert.True(play is not null, error);
        Assert.Equal(hasSetup, play.HasSetup);
        Assert.Equal(frames, string.Join(" ", play.Events.Select(e => e.Frame)));
        Assert.Equal(runFrames, play.Frames);
        // The release of the setup comes before the press of the firing on a shared frame.
        if (frames == "20 30 30 60") Assert.Equal([Engine.PointerEventKind.Down, Engine.PointerEventKind.Up, Engine.PointerEventKind.Down, Engine.PointerEventKind.Up], play.Events.Select(e => e.Kind));
        // What the window reads is the same script.
        var again = InputScript.Parse(play.Script, "script", out _);
        Assert.Equal(play.Events, again);
    }

    [Theory]
    [InlineData("{ not json", "solutions/Level01.json: not valid JSON")]
    [InlineData("""{ "frames": 10 }""", "solutions/Level01.json: expected an object with an \"input\" list and \"frames\"")]
    [InlineData("""{ "frames": 10, "input": [ { "frame": 1, "kind": "tap", "x": 0, "y": 0 } ] }""", "solutions/Level01.json: [0].kind")]
    public void A_solution_that_does_not_read_says_why(string solution, string error)
    {
        var play = LevelPlay.From("Level01", solution, "solutions/Level01.json", out var why);

        Assert.Null(play);
        Assert.StartsWith(error, why, StringComparison.Ordinal);
    }
}
