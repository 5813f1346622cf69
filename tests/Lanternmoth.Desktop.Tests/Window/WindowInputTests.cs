/*
 * Covers scripted pointer input from both sides: a faulty input file must be refused with a
 * message that names the fault, and a valid script must drag a piece in a real window. The first
 * test goes through the command line and needs no display. The second passes its events to
 * WindowApp directly and reads the outcome from the text the run prints.
 */
using System.Numerics;
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Tests.Window;

public class WindowInputTests
{
    /// <summary>
    /// The piece has no transform and is expected at the origin, where the camera looks, so a press
    /// at (0, 0) lands within its 1 × 0.4 box.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "MainCamera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] },
              "components": [ { "type": "Camera", "orthographicSize": 5 } ] },
            { "name": "Slider", "components": [ { "type": "BoxCollider2D", "size": [1, 0.4] }, { "type": "WallMovementLimiter" } ] }
          ]
        }
        """;

    [Fact]
    public void The_window_refuses_a_bad_input_file_before_it_opens()
    {
        using var folder = new TempFolder();
        // The JSON is well formed but "tap" is not an accepted kind, so the error has to point at
        // the entry and field, [0].kind.
        var script = folder.Write("shots.json", """[ { "frame": 1, "kind": "tap", "x": 0, "y": 0 } ]""");
        var errors = new StringWriter();

        int bad = Program.Run(["--scene", "Slide", "--input", script, "--data-dir", folder.Path], new StringWriter(), errors);
        int missing = Program.Run(["--scene", "Slide", "--input", System.IO.Path.Combine(folder.Path, "none.json"), "--data-dir", folder.Path], new StringWriter(), errors);

        // Both runs share one error writer, so the codes are compared as a pair and the messages
        // are then looked up in the combined text.
        Assert.Equal((ExitCodes.BadArguments, ExitCodes.BadArguments), (bad, missing));
        Assert.Contains("shots.json: [0].kind", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("--input: no such file", errors.ToString(), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_scripted_pointer_in_world_units_drags_a_piece_in_the_window()
    {
        using var folder = new TempFolder();
        // The content root is replaced as a whole, so the sprites and fonts are copied in beside
        // the test's own scene.
        var content = System.IO.Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(System.IO.Path.Combine(content, "fonts"));
        File.Copy(System.IO.Path.Combine(RepositoryContent.Root, "sprites.json"), System.IO.Path.Combine(content, "sprites.json"));
        foreach (var font in Directory.GetFiles(System.IO.Path.Combine(RepositoryContent.Root, "fonts")))
            File.Copy(font, System.IO.Path.Combine(content, "fonts", System.IO.Path.GetFileName(font)));
        folder.Write("content/scenes/Slide.json", Scene);
        var output = new StringWriter();
        var errors = new StringWriter();

        // The release at frame 15 leaves a few of the 20 frames to run after it. The pointer
        // travels 4 units, well past the limit, so the result shows the clamp and not just the
        // drag.
        int code = WindowApp.Run(new WindowOptions
        {
            Scene = "Slide",
            Screenshot = System.IO.Path.Combine(folder.Path, "shot.png"),
            Frames = 20,
            Size = (540, 960),
            DataDir = folder.Path,
            ContentRoot = content,
            Input =
            [
                new ScriptedPointerEvent(5, PointerEventKind.Down, Vector2.Zero),
                new ScriptedPointerEvent(10, PointerEventKind.Move, new Vector2(4f, 0f)),
                new ScriptedPointerEvent(15, PointerEventKind.Up, new Vector2(4f, 0f)),
            ],
        }, output, errors);

        Assert.True(code == ExitCodes.Ok, errors.ToString());
        // The default range stops the drag 1.5 units to the right of where the piece began.
        Assert.Contains("Clamped X: 1.5", output.ToString(), StringComparison.Ordinal);
    }
}
