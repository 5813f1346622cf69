using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.pieces;

/// <summary>A press on a card (here the day's reward, open over the level) is the card's: the piece under it stays put.</summary>
[Collection(SceneSingletons.Name)]
public class PressesOnCardsTests
{
    [Theory]
    // level, piece, the pointer's way while held (a drag or a hold in place)
    [InlineData("Level01", "Rail/Wall", 1.2f, false)]
    [InlineData("Level01", "Rail/Wall", 1.2f, true)]
    [InlineData("Level11", "Track/Piece", 1.2f, false)]
    [InlineData("Level11", "Track/Piece", 1.2f, true)]
    [InlineData("Level12", "Plank", 0f, false)]
    [InlineData("Level12", "Plank", 0f, true)]
    public void A_piece_under_an_open_card_does_not_move_when_pressed(string scene, string path, float drag, bool cardOpen)
    {
        var level = new ShippedLevel(scene, dailyPopupsSeen: !cardOpen);
        level.Play(30);
        Assert.Equal(cardOpen, level.Find("Panels/DailyReward").ActiveSelf);
        var piece = level.Find(path).Transform;
        var (position, rotation) = (piece.Position, piece.EulerAngles.Z);

        var at = new Vector2(position.X, position.Y);
        int frame = level.Rt.Time.FrameCount;
        level.Pointer.Add(frame + 1, PointerEventKind.Down, at);
        level.Pointer.Add(frame + 20, PointerEventKind.Move, at + new Vector2(drag, 0f));
        level.Pointer.Add(frame + 40, PointerEventKind.Up, at + new Vector2(drag, 0f));
        level.Play(45);

        bool moved = Vector3.Distance(position, piece.Position) > 0.05f || MathF.Abs(rotation - piece.EulerAngles.Z) > 1f;
        Assert.Equal(!cardOpen, moved);
    }
}
