using System.Numerics;
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Tests.Window;

public class WindowInputTests
{
    private const string Scene = """
        {
          "objects": [
            { "name": "MainCamera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] },
              "components": [ { "type": "Camera", "orthographicSize": 5 } ] },
            { "name": "Slider", "components": [ { "type": "BoxCollider2D", "size": [1, 0.4] }, { "type": "WallMovementLimiter" } ] }
          ]
        }
        """;

    [DisplayFact]
    public void A_scripted_pointer_in_world_units_drags_a_piece_in_the_window()
    {
        using var folder = new TempFolder();
        var content = System.IO.Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(System.IO.Path.Combine(content, "fonts"));
        File.Copy(System.IO.Path.Combine(RepositoryContent.Root, "sprites.json"), System.IO.Path.Combine(content, "sprites.json"));
        foreach (var font in Directory.GetFiles(System.IO.Path.Combine(RepositoryContent.Root, "fonts")))
            File.Copy(font, System.IO.Path.Combine(content, "fonts", System.IO.Path.GetFileName(font)));
        folder.Write("content/scenes/Slide.json", Scene);
        var output = new StringWriter();
        var errors = new StringWriter();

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
