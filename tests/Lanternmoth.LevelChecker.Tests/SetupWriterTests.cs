/*
 * Has the setup writer turn a solution's poses into pointer gestures, and tests both the gestures
 * and the checker's judgement of setups. The writer tests start from a fixture without a setup,
 * write its solution and parse the result; where the pieces' final places matter, they play the
 * setup alone on a freshly loaded level and read where the pieces stand. The checker test instead
 * feeds in hand-written setups, or none, and expects a pass or one particular failure. Times are
 * frames, 60 to the second.
 */
using Lanternmoth.Engine;
using Xunit.Abstractions;

namespace Lanternmoth.LevelChecker.Tests;

/// <summary>
/// The setup writer on the fixture level: the gestures it writes, where they leave the pieces
/// when played, and how the checker judges a setup that does not do its job.
/// </summary>
public class SetupWriterTests(ITestOutputHelper output)
{
    /// <summary>
    /// A plank turned by holding it. The hint's 45° need not agree with the poses tried below,
    /// because this level goes only through the writer and the rig, not through the checker's hint
    /// rules.
    /// </summary>
    private const string HoldPieces = """
        { "name": "Plank", "tag": "Wall", "layer": "Wall", "transform": { "position": [-3.5, -2.8] },
          "components": [ { "type": "BoxCollider2D", "size": [1, 0.6] }, { "type": "RotateOnHold" },
            { "type": "HintableObject", "perfectLocalPosition": [-3.5, -2.8], "perfectLocalRotation": 45 } ] },
        """;

    /// <summary>
    /// Something that moves by itself, placed at (4, 4), well away from the stream at x 0, so that
    /// it affects the timing of the firing and not its path.
    /// </summary>
    private const string Spinner = """
        { "name": "Spinner", "transform": { "position": [4, 4] },
          "components": [ { "type": "BoxCollider2D", "size": [1, 0.2] }, { "type": "AutoRotate", "rotationSpeed": 120 } ] },
        """;

    /// <summary>
    /// Fails at once with the writer's own messages if nothing was written, so callers can rely on
    /// the result's text. Parsing that text also shows that the writer's output is a readable
    /// solution file.
    /// </summary>
    private static SolutionFile Written(FixtureLevel level, out SetupWriter.Result result)
    {
        var files = level.Files();
        result = new SetupWriter(GameContent.Open(files)).Write(FixtureLevel.Name);
        Assert.True(result.Written, string.Join("\n", result.Failures));
        return SolutionFile.Parse(result.Text!, "written", out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>The written setup played on the untouched fixture until its last event.</summary>
    private static LevelRig Played(FixtureLevel level, SolutionFile solution)
    {
        var content = GameContent.Open(level.Files());
        var rig = LevelRig.Load(content, FixtureLevel.Name, solution.Setup!, 0, out var error) ?? throw new InvalidOperationException(error);
        // Steps exactly as many frames as the last setup event's number, which leaves the firing
        // out. An empty setup would throw in Max. The caller owns the rig returned and has to
        // dispose it.
        for (int f = solution.Setup!.Max(e => e.Frame); f > 0; f--) rig.Step();
        return rig;
    }

    [Fact]
    public void A_pose_at_the_rails_end_is_dragged_past_it_and_the_rail_stops_the_wall_there()
    {
        // The rail runs from -4 to -2 and the wall is 0.6 wide: its centre stops at -2.3.
        var level = new FixtureLevel { SolvedRailWallX = -2.3f, WithSetup = false };
        var solution = Written(level, out _);

        // The last release belongs to the rail wall. It lies at the rail's end, -2, which is 0.3
        // beyond where the wall's centre can go, so the stop and not the pointer decides the final
        // place.
        var release = solution.Setup!.Last(e => e.Kind == PointerEventKind.Up);
        Assert.Equal(-2f, release.World.X, 3);
        using var rig = Played(level, solution);
        Assert.Equal(-2.3f, rig.Find("Rail/Wall")!.Transform.Position.X, 3);
        // The slider, dragged first to a place inside its range, stands there.
        Assert.Equal(2.5f, rig.Find("Slider")!.Transform.Position.X, 3);
    }

    [Theory]
    // pose, frames held at 100°/s (5/3° a frame) counter-clockwise from 0°
    [InlineData(45f, 27)]
    [InlineData(-30f, 198)]
    [InlineData(90.5f, 54)]
    public void A_hold_lasts_the_frames_its_counter_clockwise_turn_takes(float pose, int frames)
    {
        // Only the plank is posed, so the setup holds its press and release and nothing else. The
        // pose is formatted with the invariant culture because a decimal comma in 90.5 would break
        // the JSON.
        var level = new FixtureLevel
        {
            ExtraObjects = HoldPieces,
            SolutionText = $$"""
                { "level": "Fixture01", "idea": "x",
                  "pieces": [ { "path": "Plank", "rotation": {{pose.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ],
                  "input": [ { "frame": 10, "kind": "down", "x": -2, "y": 2 }, { "frame": 300, "kind": "up", "x": -2, "y": 2 } ],
                  "frames": 900 }
                """,
            WithSetup = false,
        };
        var solution = Written(level, out _);

        var setup = solution.Setup!;
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Up], setup.Select(e => e.Kind));
        // A hold turns one way only, so -30° is reached as 330°: 330 / (5/3) = 198 frames. For
        // 90.5° the quotient is 54.3, and 54 frames give 90°.
        Assert.Equal(frames, setup[1].Frame - setup[0].Frame);
        using var rig = Played(level, solution);
        float angle = rig.Find("Plank")!.Transform.EulerAngles.Z;
        // Whole frames can miss the pose by at most half a frame's turn, 100/120 = 0.83°; the 0.01
        // is for float error. DeltaAngle makes 330° and -30° count as equal.
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(angle, pose)), 0f, 100f / 120f + 0.01f);
    }

    [Theory]
    // a moving part beside the stream, and the shift of the firing the writer gives
    [InlineData(false)]
    [InlineData(true)]
    public void A_firing_that_starts_before_the_setup_ends_moves_later_by_whole_periods_of_what_moves(bool spinner)
    {
        var level = new FixtureLevel { ExtraObjects = spinner ? Spinner : "", WithSetup = false };
        var solution = Written(level, out var result);
        output.WriteLine(string.Join("\n", result.Notes));

        int end = solution.Setup!.Max(e => e.Frame);
        int first = solution.Input.Min(e => e.Frame);
        Assert.InRange(first - end, SetupTimeline.BeforeFiring, int.MaxValue);
        // The fixture's firing is first written at frame 10, so this is how far the writer moved
        // it.
        int shift = first - 10;
        // The spinner turns 120°/s: it stands as it stood every 3 s, 180 frames. With nothing
        // moving, the shift is the least that clears the setup in whole 0.1 s physics cycles.
        if (spinner) Assert.Equal(180, shift);
        else
        {
            Assert.Equal(0, shift % MoverPhase.StepCycle);
            // The upper bound is what makes the shift the least one: with a gap any larger, a
            // whole cycle less would still have cleared the setup.
            Assert.InRange(first - end, SetupTimeline.BeforeFiring, SetupTimeline.BeforeFiring + MoverPhase.StepCycle - 1);
        }
        Assert.Equal(900 + shift, solution.Frames);
        // Press and release move together, so the firing keeps its 290 frames and with them its
        // number of balls.
        Assert.Equal(300 - 10, solution.Input.Max(e => e.Frame) - first);
        // Written again, it stays: the firing already starts after the setup.
        var again = new SetupWriter(GameContent.Open(level.Files().Add($"solutions/{FixtureLevel.Name}.json", result.Text!))).Write(FixtureLevel.Name);
        Assert.Equal(result.Text, again.Text);
    }

    /// <summary>
    /// Wraps a setup, given as a JSON array, in a full solution for the fixture. The release
    /// follows the press by 290 frames, as in the fixture's own firing. The default start at 200 is
    /// well after the drags end at 66. The fixture has a property of the same name, which the cases
    /// below set to false.
    /// </summary>
    private static string WithSetup(string setup, int firstFire = 200) => $$"""
        { "level": "Fixture01", "idea": "slide the tilted wall out of the stream",
          "pieces": [ { "path": "Slider", "position": [2.5, 0], "rotation": 30 }, { "path": "Rail/Wall", "position": [-2.5, -1], "rotation": 0 } ],
          "setup": {{setup}},
          "input": [ { "frame": {{firstFire}}, "kind": "down", "x": -2, "y": 2 }, { "frame": {{firstFire + 290}}, "kind": "up", "x": -2, "y": 2 } ],
          "frames": 1100 }
        """;

    /// <summary>Both pieces dragged home: the slider from 0 to <paramref name="sliderTo"/>, the rail wall from -3 to -2.5.</summary>
    private static string Drags(float sliderTo, float pressY = 0f) => $$"""
        [ { "frame": 20, "kind": "down", "x": 0, "y": {{pressY.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
          { "frame": 30, "kind": "move", "x": {{sliderTo.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "y": 0 },
          { "frame": 36, "kind": "up", "x": {{sliderTo.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "y": 0 },
          { "frame": 50, "kind": "down", "x": -3, "y": -1 }, { "frame": 60, "kind": "move", "x": -2.5, "y": -1 },
          { "frame": 66, "kind": "up", "x": -2.5, "y": -1 } ]
        """;

    /// <summary>
    /// A null message means the level must pass. The slider's pose is x 2.5: a drag to 2.42 is 0.08
    /// off, within the 0.1 nudge, and passes, while one to 2 is 0.5 off and fails. A press at y 2
    /// misses the slider at y 0 and fires the cannon instead. A firing at frame 60 comes before the
    /// last release at 66.
    /// </summary>
    private static readonly Dictionary<string, (FixtureLevel Level, string? Expected)> Setups = new()
    {
        ["a hand-written setup that sets both poses"] = (new FixtureLevel { SolutionText = WithSetup(Drags(2.5f)), WithSetup = false }, null),
        ["a drag within a nudge of the pose"] = (new FixtureLevel { SolutionText = WithSetup(Drags(2.42f)), WithSetup = false }, null),
        ["a drag that stops short"] = (new FixtureLevel { SolutionText = WithSetup(Drags(2f)), WithSetup = false },
            "after the setup 'Slider' stands at (2, 0), (-0.5, 0) from its pose (2.5, 0): the setup does not set its pose"),
        ["a press beside the piece, on the open field"] = (new FixtureLevel { SolutionText = WithSetup(Drags(2.5f, pressY: 2f)), WithSetup = false },
            "the setup fired "),
        ["a firing that starts before the setup ends"] = (new FixtureLevel { SolutionText = WithSetup(Drags(2.5f), firstFire: 60), WithSetup = false },
            "content/solutions/Fixture01.json: the firing starts at frame 60, before the setup ends at frame 66: run `dotnet run --project tools/Lanternmoth.LevelChecker -- --write-setup Fixture01`"),
        ["no setup at all"] = (new FixtureLevel { WithSetup = false },
            "content/solutions/Fixture01.json has no \"setup\", the drags and holds that set its pieces: run `dotnet run --project tools/Lanternmoth.LevelChecker -- --write-setup Fixture01` to write it from the poses"),
    };

    public static TheoryData<string> SetupNames => new(Setups.Keys);

    [Theory]
    [MemberData(nameof(SetupNames))]
    public void The_checker_plays_the_setup_and_holds_each_piece_to_its_pose(string name)
    {
        var (level, expected) = Setups[name];

        var report = new LevelChecker(GameContent.Open(level.Files())).Check(FixtureLevel.Name);
        foreach (var line in report.Lines()) output.WriteLine(line);

        if (expected is null)
        {
            Assert.True(report.Passed, string.Join("\n", report.Lines()));
            // Shows that the level was also won from the dragged positions, not only from the
            // exact poses.
            Assert.Contains("played 3★", report.Line);
            return;
        }
        Assert.False(report.Passed);
        Assert.True(report.Failures.Any(f => f.StartsWith(expected, StringComparison.Ordinal)),
            $"no failure starting '{expected}' in:\n{string.Join("\n", report.Failures)}");
    }
}
