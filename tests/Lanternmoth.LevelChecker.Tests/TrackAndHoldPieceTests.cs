using Lanternmoth.Engine;
using Xunit.Abstractions;

namespace Lanternmoth.LevelChecker.Tests;

/// <summary>
/// The fixture level with a track piece, a hold piece and a pipe's handle beside the stream,
/// each posed in the solution in its own terms: a distance along the track, an angle. Each is
/// marked for a hint with the pose the passing solution gives it (the pipe's on the pipe it turns).
/// </summary>
public class TrackAndHoldPieceTests(ITestOutputHelper output)
{
    private const string Pieces = """
        { "name": "TrackStart", "transform": { "position": [-4, 1] } },
        { "name": "TrackEnd", "transform": { "position": [0, 1] } },
        { "name": "Block", "tag": "Wall", "layer": "Wall", "transform": { "position": [-4, 1] },
          "components": [ { "type": "BoxCollider2D", "size": [0.8, 0.8] },
            { "type": "DraggableObject", "trackStart": "TrackStart", "trackEnd": "TrackEnd" },
            { "type": "HintableObject", "perfectLocalPosition": [-3, 1] } ] },
        { "name": "Plank", "tag": "Wall", "layer": "Wall", "transform": { "position": [-3.5, -2.8] },
          "components": [ { "type": "BoxCollider2D", "size": [1, 0.6] }, { "type": "RotateOnHold" },
            { "type": "HintableObject", "perfectLocalPosition": [-3.5, -2.8], "perfectLocalRotation": 45 } ] },
        { "name": "Tube", "transform": { "position": [3.6, 4.5] },
          "components": [ { "type": "EdgeCollider2D", "points": [[-0.3, 0], [0.3, 0]] },
            { "type": "HintableObject", "perfectLocalPosition": [3.6, 4.5], "perfectLocalRotation": 90 } ] },
        { "name": "Handle", "layer": "Wall", "transform": { "position": [3.6, 5.2] },
          "components": [ { "type": "CircleCollider2D", "radius": 0.3, "isTrigger": true }, { "type": "RotatePipeOnHold", "pipe": "Tube" } ] },
        """;

    private static FixtureLevel Level(string poses) => new()
    {
        ExtraObjects = Pieces,
        SolutionText = $$"""
                { "level": "Fixture01", "idea": "slide the tilted wall out of the stream",
                  "pieces": [ { "path": "Slider", "position": [2.5, 0], "rotation": 30 }, {{poses}},
                    { "path": "Rail/Wall", "position": [-2.5, -1], "rotation": 0 } ],
                  "input": [ { "frame": 10, "kind": "down", "x": -2, "y": 2 }, { "frame": 300, "kind": "up", "x": -2, "y": 2 } ],
                  "frames": 900 }
                """,
    };

    private LevelReport Check(string poses)
    {
        var report = new LevelChecker(GameContent.Open(Level(poses).Files())).Check(FixtureLevel.Name);
        foreach (var line in report.Lines()) output.WriteLine(line);
        return report;
    }

    [Fact]
    public void Each_kind_of_pose_puts_its_piece_where_the_drag_or_hold_would()
    {
        using var rig = LevelRig.Load(GameContent.Open(Level("").Files()), FixtureLevel.Name, [], 0, out var error);
        Assert.NotNull(rig);
        void Pose(PiecePose p) => MovablePiece.On(rig.Find(p.Path)!)!.Place(p);
        Pose(PiecePose.Track("Block", 2.5f));
        Pose(PiecePose.Turned("Plank", 45f));
        Pose(PiecePose.Turned("Handle", 90f));
        Assert.Equal(new System.Numerics.Vector3(-1.5f, 1f, 0f), rig.Find("Block")!.Transform.Position);
        Assert.Equal(45f, rig.Find("Plank")!.Transform.EulerAngles.Z, 3);
        // The handle turns its pipe, not itself.
        Assert.Equal(90f, rig.Find("Tube")!.Transform.EulerAngles.Z, 3);
        Assert.Equal(0f, rig.Find("Handle")!.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_sloppy_hand_moves_each_kind_its_own_way_and_only_as_far_as_its_rules_allow()
    {
        using var rig = LevelRig.Load(GameContent.Open(Level("").Files()), FixtureLevel.Name, [], 0, out var error);
        Assert.NotNull(rig);
        PiecePose Sloppy(PiecePose p, float along, float degrees) => MovablePiece.On(rig.Find(p.Path)!)!.Sloppy(p, along, degrees);
        var v = (float x, float y) => new System.Numerics.Vector2(x, y);

        // Along the track; past its end the track stops it.
        Assert.Equal(1.5f, Sloppy(PiecePose.Track("Block", 1f), 0.5f, 10f).Distance);
        Assert.Equal(4f, Sloppy(PiecePose.Track("Block", 3.8f), 0.5f, 10f).Distance);
        // Turned, not moved, for a plank and for a pipe's handle.
        Assert.Equal(PiecePose.Turned("Plank", 35f), Sloppy(PiecePose.Turned("Plank", 45f), 0.5f, -10f));
        Assert.Equal(PiecePose.Turned("Handle", 100f), Sloppy(PiecePose.Turned("Handle", 90f), -0.5f, 10f));
        // Walls slide along their rail or range and keep their angle: the rail wall (-3.7 to -2.3)
        // and the slider (-3 to 3) each stop at their end.
        Assert.Equal(PiecePose.Wall("Rail/Wall", v(-2.9f, -1f), 0f), Sloppy(PiecePose.Wall("Rail/Wall", v(-2.5f, -1f), 0f), -0.4f, 10f));
        Assert.Equal(PiecePose.Wall("Rail/Wall", v(-2.3f, -1f), 0f), Sloppy(PiecePose.Wall("Rail/Wall", v(-2.5f, -1f), 0f), 0.5f, 10f));
        Assert.Equal(PiecePose.Wall("Slider", v(3f, 0f), 30f), Sloppy(PiecePose.Wall("Slider", v(2.8f, 0f), 30f), 0.5f, 10f));
    }

    [Fact]
    public void Track_and_hold_poses_are_placed_and_nudged_along_the_track_and_by_two_degrees()
    {
        var report = Check("""
            { "path": "Block", "distance": 1 }, { "path": "Plank", "rotation": 45 }, { "path": "Handle", "rotation": 90 }
            """);
        Assert.True(report.Passed, string.Join("\n", report.Lines()));
        // The slider and the rail wall along x either way, the block along its track either way, each
        // turned piece 2° either way.
        Assert.Contains("nudges 10/10 ok", report.Line);
    }

    [Fact]
    public void A_track_piece_posed_into_the_stream_blocks_it_so_the_pose_is_really_applied()
    {
        var report = Check("""{ "path": "Block", "distance": 4 }""");
        Assert.False(report.Passed);
        Assert.Contains(report.Failures, f => f.StartsWith("the solution wins 0★", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "path": "Block", "distance": 4.5 }""", "'Block' cannot be 4.5 along its track: the track runs from 0 to 4")]
    [InlineData("""{ "path": "Block", "position": [-3, 1], "rotation": 0 }""", "'Block' is posed by \"distance\" along its track, not by position, rotation")]
    [InlineData("""{ "path": "Plank", "position": [-3.5, -2.8], "rotation": 10 }""", "'Plank' is posed by \"rotation\" alone, not by position, rotation")]
    [InlineData("""{ "path": "Slider", "distance": 1 }""", "'Slider' is posed twice")]
    [InlineData("""{ "path": "Block", "distance": 1, "rotation": 3 }""", "content/solutions/Fixture01.json: pieces[1]: a track piece takes \"distance\" alone")]
    public void A_pose_the_piece_cannot_take_is_refused_in_its_own_terms(string pose, string expected)
    {
        var report = Check(pose);
        Assert.False(report.Passed);
        Assert.True(report.Failures.Any(f => f.Contains(expected, StringComparison.Ordinal)),
            $"no failure with '{expected}' in:\n{string.Join("\n", report.Failures)}");
    }
}
