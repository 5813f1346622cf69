using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.levels;

/// <summary>
/// Level 30 is built so that a player who cannot time the stream against the patrolling saw is
/// helped by a destroyer: fired at the wrong moment the blade takes part of the stream, and with
/// the saw spent the same firing fills the bucket.
/// </summary>
[Collection(SceneSingletons.Name)]
public class DestroyerHelpTests
{
    private const string Scene = "Level30";

    /// <summary>Frames to start firing at that are not the solution's: one while the saw comes back, one a full patrol later.</summary>
    public static TheoryData<int> OffTimeFirings => new() { 130, 400 };

    [Theory]
    [MemberData(nameof(OffTimeFirings))]
    public void Fired_off_time_the_saw_costs_the_third_star_and_a_destroyer_gives_it_back(int fireFrame)
    {
        Assert.True(Play(fireFrame, spendDestroyer: false) < 3, "the saw should take part of a stream fired off time");
        Assert.Equal(3, Play(fireFrame, spendDestroyer: true));
    }

    private static int Play(int fireFrame, bool spendDestroyer)
    {
        var solution = Solution.Read(Scene);
        var level = new ShippedLevel(Scene);
        foreach (var piece in solution.Pieces) level.Place(piece);
        level.Play(1);
        if (spendDestroyer)
        {
            DestroyerSystem.instance!.ToggleDestroyerSystem();
            level.Play(1);
            // The saw moves on its patrol; the tap goes where it stands now, and it moves far less than its radius in two frames.
            var saw = level.Find("Saw");
            var at = new Vector2(saw.Transform.Position.X, saw.Transform.Position.Y);
            int frame = level.Rt.Time.FrameCount;
            level.Pointer.Add(frame + 1, PointerEventKind.Down, at);
            level.Pointer.Add(frame + 2, PointerEventKind.Up, at);
            level.Play(30);
            Assert.False(saw.ActiveSelf);
        }
        Assert.True(level.Rt.Time.FrameCount < fireFrame);
        var field = solution.Input[0].World;
        level.Pointer.Add(fireFrame, PointerEventKind.Down, field);
        level.Pointer.Add(fireFrame + 240, PointerEventKind.Up, field);
        level.PlayUntilDecided(1500);
        return level.Level.totalStarCollected;
    }
}
