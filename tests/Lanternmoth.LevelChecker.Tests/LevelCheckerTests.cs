/*
 * Runs the level checker over variations of one fixture level and holds its report to expected
 * text. One test takes a sound level and matches its whole report line; the other walks a table of
 * faults, each a fixture with a few settings changed, and looks for the messages that fault must
 * give. Both go through one helper that opens the fixture's files as fresh content, registers this
 * test assembly's component types, runs the checker and prints the report before anything is
 * asserted.
 */
using Xunit.Abstractions;

namespace Lanternmoth.LevelChecker.Tests;

public class LevelCheckerTests(ITestOutputHelper output)
{
    private LevelReport Check(FixtureLevel level)
    {
        var content = GameContent.Open(level.Files());
        // Lets the "DriftsEachLoad" component, which one fault case names in its scene, be found
        // in this assembly; it has to be done before the check loads the level.
        content.Types.Register(typeof(DriftsEachLoad).Assembly);
        var report = new LevelChecker(content).Check(FixtureLevel.Name);
        foreach (var line in report.Lines()) output.WriteLine(line);
        return report;
    }

    [Theory]
    [InlineData(-1f)]
    // A pose written with a rounding error off the rail's axis is a pose on it.
    [InlineData(-1.006f)]
    public void A_sound_level_passes_and_its_line_shows_what_was_measured(float railWallY)
    {
        // The rail lies at y -1, so -1.006 is 0.006 off it and must be accepted. The fault table
        // holds the other side: at -0.8 the wall is 0.2 off and is refused.
        var report = Check(new FixtureLevel { SolvedRailWallY = railWallY });

        // Only the ball's speed and the hash are left open by the pattern. Nine balls already make
        // three stars, since the fixture's thresholds are 3, 6 and 9.
        Assert.True(report.Passed, string.Join("\n", report.Lines()));
        // Two pieces on one axis each, a nudge either way along it: four nudges.
        Assert.Matches(
            @"^Fixture01 ok: solved 3★ \(10/10 in bucket\), played 3★ \(9/10\), hinted 3★ \(9/10\), untouched 0★ \(0/10\), nudges 4/4 ok, fastest ball \d+(\.\d)? u/s, hash [0-9A-F]{8}$",
            report.Line);
    }

    /// <summary>
    /// Messages are prefixes, some cut off just before a measured value such as a speed or a hash.
    /// The slider stands clear of the stream from about x 1.116: solved at 1.12 it wins, but a 0.1
    /// nudge to 1.02 blocks the stream. Pressed at frame 10 and released at 40, the cannon has 30
    /// frames at 6 a ball, so five balls and one star. A key written twice would silently replace
    /// the earlier case.
    /// </summary>
    private static readonly Dictionary<string, (FixtureLevel Level, string[] Expected)> Faults = new()
    {
        ["untouched pieces win"] = (new FixtureLevel { SliderStartX = 2.5f, SolvedSliderX = 2.6f },
            ["the untouched pieces win three stars (9/10 in bucket): the level needs no solving"]),
        ["knife-edge solution"] = (new FixtureLevel { SolvedSliderX = 1.12f },
            ["nudged 'Slider' x-0.1 to (1.02, 0): 0★ (0/10 in bucket), not three stars; the solution is a knife-edge"]),
        ["wrong piece path"] = (new FixtureLevel { SliderPath = "Slidr" },
            ["'Slidr' names no object in the scene", "the solution wins 0★ (0/10 in bucket), not three stars"]),
        ["path of a fixed object"] = (new FixtureLevel { SliderPath = "Bucket" },
            ["'Bucket' is not a piece the player moves (it has no WallMovement, WallMovementLimiter, DraggableObject"]),
        ["rail wall off its rail"] = (new FixtureLevel { SolvedRailWallY = -0.8f },
            ["'Rail/Wall' cannot be at (-2.5, -0.8): it rides on the rail 'Rail'; the nearest place is (-2.5, -1)"]),
        ["slider past its range"] = (new FixtureLevel { SolvedSliderX = 3.5f },
            ["'Slider' cannot be at (3.5, 0): it slides along x from -3 to 3 at y 0; the nearest place is (3, 0)"]),
        ["wall too thin for the fastest ball"] = (new FixtureLevel { SliderThickness = 0.2f },
            ["'Slider' is 0.2 thick; the fastest ball ("]),
        ["bucket outside the view"] = (new FixtureLevel { BucketX = 4f },
            ["'Bucket' spans (3.2, -3.2) to (4.8, -2.8), outside the camera's 9:16 view (-3.375, -6) to (3.375, 6)"]),
        // A HUD image over the bottom-left of the 540x960 window: x -3.375 to 0, y -6 to -1.5 in the world.
        ["bucket behind the HUD"] = (new FixtureLevel { BucketX = -2.4f, ExtraObjects = CornerImage("HUD", "Corner", "") },
            ["'Bucket' ((-3.2, -3.2) to (-1.6, -2.8)) is hidden behind 'HUD/Corner' ((-3.375, -6) to (0, -1.5)) in the 9:16 window"]),
        ["bucket behind the skills button"] = (new FixtureLevel { BucketX = -2.4f, ExtraObjects = CornerImage("Skills", "Main", "\"tag\": \"SkillsButton\",") },
            ["'Bucket' ((-3.2, -3.2) to (-1.6, -2.8)) is hidden behind 'Skills/Main' ((-3.375, -6) to (0, -1.5)) in the 9:16 window"]),
        ["solution that stops firing early"] = (new FixtureLevel { ReleaseFrame = 40 },
            ["the solution wins 1★ (5/10 in bucket) undecided, not three stars"]),
        ["every fault, not just the first"] = (new FixtureLevel { MaxBalls = 5, SliderPath = "Slidr" },
            ["maxBalls is 5; a level fires between 10 and 40 balls", "the star thresholds 3, 6, 9 must rise, the third at most maxBalls (5)",
             "'Slidr' names no object in the scene"]),
        ["a run that ends differently each time"] = (new FixtureLevel { ExtraObjects = """
            { "name": "Drifter", "transform": { "position": [-4, 5] },
              "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "DriftsEachLoad" } ] },
            """ },
            ["the same run twice ended differently (hash "]),
        ["hint away from the solution"] = (new FixtureLevel { HintedSliderX = 2f },
            ["'Slider' is hinted to (2, 0) at 30° in its parent's space; the solution puts it at (2.5, 0) at 30° (0.5 away, turned 0°)"]),
        ["solved piece with no hint"] = (new FixtureLevel { SliderHinted = false },
            ["'Slider' has no HintableObject: a hint cannot solve it",
             "with every marked piece hinted in place of dragged, the solution's firing wins 0★ (0/10 in bucket), not three stars"]),
        ["movable piece the hint skips"] = (new FixtureLevel { ExtraObjects = """
            { "name": "Spare", "tag": "Wall", "layer": "Wall", "transform": { "position": [4, -4] },
              "components": [ { "type": "BoxCollider2D", "size": [0.6, 0.6] }, { "type": "WallMovementLimiter", "minRange": 0, "maxRange": 0 } ] },
            """ },
            ["'Spare' moves but has no HintableObject: a hint cannot solve it"]),
        ["no solution file"] = (new FixtureLevel { WithSolution = false },
            ["no solution: content/solutions/Fixture01.json is missing"]),
        ["unreadable solution file"] = (new FixtureLevel { SolutionText = """
            { "level": "Fixture01", "idea": "x", "pieces": [ { "path": "Slider", "position": [1] } ],
              "input": [ { "frame": 1, "kind": "tap", "x": 0, "y": 0 } ], "speed": 2 }
            """ },
            ["content/solutions/Fixture01.json: pieces[0].position: expected [x, y] in world units",
             "content/solutions/Fixture01.json: pieces[0].rotation: expected a number of degrees",
             "content/solutions/Fixture01.json: input: [0].kind: expected \"down\", \"move\" or \"up\"",
             "content/solutions/Fixture01.json: frames: required",
             "content/solutions/Fixture01.json: speed: unknown key"]),
    };

    /// <summary>
    /// The image is anchored to the bottom-left corner. Its 540 by 720 canvas units are expected to
    /// cover 3.375 by 4.5 world units, a quarter of the 540x960 window's pixels less a quarter of
    /// that height, so a canvas unit counts as half a pixel. The tag argument brings its own
    /// trailing comma, which lets an empty one leave valid JSON. The text ends in a comma like the
    /// other extra objects.
    /// </summary>
    private static string CornerImage(string canvas, string name, string tag) => $$"""
        { "name": "{{canvas}}", "components": [ { "type": "Canvas" } ], "children": [ { "name": "{{name}}", {{tag}} "components": [
          { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [0, 0], "sizeDelta": [540, 720] },
          { "type": "Image", "color": "#FFFFFFFF" } ] } ] },
        """;

    /// <summary>
    /// Hands xUnit plain strings, which it can list and run as separate cases; the test looks up
    /// the level and messages by name.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_fault_fails_the_level_and_names_what_is_wrong(string fault)
    {
        var (level, expected) = Faults[fault];

        var report = Check(level);

        Assert.False(report.Passed);
        Assert.StartsWith("Fixture01 FAILED: ", report.Line, StringComparison.Ordinal);
        // Order is not checked and further failures are allowed, so a case need only list the
        // messages that matter to it.
        foreach (var message in expected)
            Assert.True(report.Failures.Any(f => f.StartsWith(message, StringComparison.Ordinal)),
                $"no failure starting '{message}' in:\n{string.Join("\n", report.Failures)}");
    }
}
