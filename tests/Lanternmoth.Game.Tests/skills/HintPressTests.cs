using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.skills;

/// <summary>The tap that spends a hint is the hint's: held and moved, it neither drags nor turns the piece the hint is gliding home.</summary>
[Collection(SceneSingletons.Name)]
public class HintPressTests
{
    public static TheoryData<string, string, string> Pieces => new()
    {
        // level, what the player presses, the piece that glides
        { "Level01", "Rail/Wall", "Rail/Wall" },
        { "Level02", "Slider", "Slider" },
        { "Level11", "Track/Piece", "Track/Piece" },
        { "Level12", "Plank", "Plank" },
        { "Level13", "Pipe/Handle", "Pipe/Tube" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_press_that_spends_a_hint_leaves_the_piece_to_its_glide(string scene, string pressed, string glides)
    {
        var level = new ShippedLevel(scene);
        level.Play(5);
        var menu = SkillsUI.instance!;
        int hints = menu.hintsCount;
        Assert.True(hints > 0);
        HintSystem.instance!.ToggleHintSystem();
        var piece = level.Find(glides).GetComponent<HintableObject>()!;
        Assert.False(piece.IsPositionAndRotationExact());

        var at = level.Find(pressed).Transform.Position;
        var press = new Vector2(at.X, at.Y);
        int f = level.Rt.Time.FrameCount;
        level.Pointer.Add(f + 1, PointerEventKind.Down, press);
        // The finger slides off a little, as a tap held too long does, and stays down.
        for (int i = 1; i <= 10; i++) level.Pointer.Add(f + 1 + i, PointerEventKind.Move, press + new Vector2(0.12f * i, -0.08f * i));
        level.Play(120);

        Assert.Equal(hints - 1, menu.hintsCount);
        Assert.True(piece.IsPositionAndRotationExact(),
            $"{glides} at {piece.Transform.LocalPosition}, {piece.Transform.LocalEulerAngles.Z}°; its hint pose is {piece.perfectLocalPosition}");

        // Once let go, the next press drags or turns the piece as ever.
        level.Pointer.Add(level.Rt.Time.FrameCount + 1, PointerEventKind.Up, press + new Vector2(1.2f, -0.8f));
        level.Play(2);
        var before = (piece.Transform.LocalPosition, piece.Transform.LocalEulerAngles.Z);
        var grab = level.Find(pressed).Transform.Position;
        var again = new Vector2(grab.X, grab.Y);
        f = level.Rt.Time.FrameCount;
        level.Pointer.Add(f + 1, PointerEventKind.Down, again);
        for (int i = 1; i <= 10; i++) level.Pointer.Add(f + 1 + i, PointerEventKind.Move, again + new Vector2(0.1f * i, 0.1f * i));
        level.Play(30);
        Assert.NotEqual(before, (piece.Transform.LocalPosition, piece.Transform.LocalEulerAngles.Z));
    }
}
