/*
 * Loads a level from JSON text and checks that its wall, slider and saw move to the places their
 * settings call for. The level goes into in-memory content files, a SceneLoader builds it into a
 * runtime, and one pointer script then drags the wall and the slider while the saw travels by
 * itself. Setup order matters: the loader is given to the runtime when it is created, and the log
 * is attached before loading so that a failed load can print its lines.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class PieceSceneFileTests
{
    // The camera comes last on purpose: walls must not depend on the order of a level file.
    private const string Level = """
        {
          "objects": [
            { "name": "Rail", "transform": { "position": [0, -2] },
              "components": [ { "type": "BoxCollider2D", "size": [6, 0.2], "isTrigger": true }, { "type": "RailGuide" } ],
              "children": [ { "name": "Wall", "tag": "Wall",
                "components": [ { "type": "BoxCollider2D", "size": [1, 0.4] }, { "type": "WallMovement" } ] } ] },
            { "name": "Slider", "tag": "Wall", "transform": { "position": [1, 2] },
              "components": [ { "type": "BoxCollider2D", "size": [1, 0.4] }, { "type": "Animator" },
                { "type": "WallMovementLimiter", "maxRange": 0.5, "isVertical": true, "animator": "Slider" },
                { "type": "RangeGuide" } ] },
            { "name": "SawStart", "transform": { "position": [-2, 3] } },
            { "name": "SawEnd", "transform": { "position": [2, 3] } },
            { "name": "Saw", "tag": "Saw", "transform": { "position": [-2, 3] },
              "components": [ { "type": "CircleCollider2D", "radius": 0.4 },
                { "type": "SawMovement", "moveSpeed": 4, "waitSeconds": 0.5, "trackStart": "SawStart", "trackEnd": "SawEnd" },
                { "type": "TrackGuide" } ] },
            { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] },
              "components": [ { "type": "Camera", "orthographicSize": 5 } ] }
          ]
        }
        """;

    [Fact]
    public void Pieces_built_from_a_level_file_move_as_they_do_when_built_in_code()
    {
        var files = new MemoryContentFiles().Add("layers.json", "{}").Add("scenes/Pieces.json", Level);
        var loader = new SceneLoader(files, new ComponentTypeRegistry().Register(typeof(WallMovement).Assembly));
        var input = new ScriptedInputSource();
        var rt = new Runtime(new RuntimeOptions { SceneSource = loader, Input = input });
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        Assert.True(rt.Scenes.LoadImmediately("Pieces"), string.Join("\n", log.Lines));

        var wall = rt.FindFirst<WallMovement>()!;
        var slider = rt.FindFirst<WallMovementLimiter>()!;
        var saw = rt.FindFirst<SawMovement>()!;
        Assert.NotNull(wall.parentCollider);
        // The level names the animator by its object, "Slider", and the loader has to turn that
        // name into the component itself.
        Assert.Same(slider.GetComponent<Lanternmoth.Engine.Animation.Animator>(), slider.animator);

        // The two drags follow one another: the wall is released on frame 3 before the slider is
        // pressed on frame 4. Both pull well past the limit, so the final places show the
        // clamping.
        input.Add(1, PointerEventKind.Down, new Vector2(0f, -2f));
        input.Add(2, PointerEventKind.Move, new Vector2(9f, -2f));
        input.Add(3, PointerEventKind.Up, new Vector2(9f, -2f));
        input.Add(4, PointerEventKind.Down, new Vector2(1f, 2f));
        input.Add(5, PointerEventKind.Move, new Vector2(1f, 9f));
        input.Add(6, PointerEventKind.Up, new Vector2(1f, 9f));
        rt.StepFrames(50, 0.02);

        // The rail reaches 3 from its centre and the wall is 1 wide, so its centre stops at 3 -
        // 0.5 = 2.5.
        Assert.Equal(2.5f, wall.Transform.Position.X, 4);
        // Starting at y = 2 with a maxRange of 0.5, the slider also stops at 2.5, here on the
        // upright axis.
        Assert.Equal(2.5f, slider.Transform.Position.Y, 4);
        Assert.Contains("Clamped Y: 2.5", log.Lines);
        // 4 units at 4 per second: there on frame 50, then half a second's pause.
        Assert.Equal(new Vector3(2f, 3f, 0f), saw.Transform.Position);
        // One emitter for each guide in the level: RailGuide, RangeGuide and TrackGuide.
        Assert.Equal(3, LineEmitters.For(rt).Emitters.Count);
    }
}
