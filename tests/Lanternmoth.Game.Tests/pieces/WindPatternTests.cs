using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

/// <summary>A wind's strength seen in its streaks' pattern (how many, how quick), never in its colour alone.</summary>
public class WindPatternTests
{
    [Theory]
    // strength, tiers of streaks
    [InlineData(0.5f, 1)]
    [InlineData(5.9f, 1)]
    [InlineData(6f, 2)]
    [InlineData(-8f, 2)]
    [InlineData(12f, 3)]
    [InlineData(40f, 3)]
    public void Each_step_of_strength_adds_a_set_of_streaks_up_to_three(float strength, int tiers)
    {
        Assert.Equal(tiers, new WindStreaks().Tiers(strength));
    }

    private static int Streaks(bool fan, float strength)
    {
        var scene = new PieceScene();
        scene.Rt.Physics.Gravity = Vector2.Zero;
        scene.Object("Wind", Vector3.Zero, go =>
        {
            if (fan) (go.AddComponent<FanWindManager>().windStrength, go.GetComponent<FanWindManager>()!.windRadius) = (strength, 3f);
            else (go.AddComponent<WindManager2D>().windStrength, go.GetComponent<WindManager2D>()!.windAreaSize) = (strength, new Vector2(5f, 2f));
            go.AddComponent<WindStreaks>().streakCount = 6;
        });
        var batch = new LineBatch();
        // Streaks fade in and out along the reach: count them over a second of frames.
        int solid = 0;
        for (int f = 0; f < 60; f++)
        {
            scene.Rt.StepFrames(1);
            batch.Collect(scene.Rt);
            for (int i = 0; i < batch.Count; i++)
                if (batch[i].Style == LineStyle.Solid && batch[i].Width >= 0.08f) solid++;
        }
        return solid;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_strong_wind_draws_more_streaks_than_a_gentle_one_in_the_same_colour(bool fan)
    {
        int gentle = Streaks(fan, 2f);
        int strong = Streaks(fan, 14f);
        Assert.True(gentle > 0);
        Assert.True(strong > 2 * gentle, $"gentle {gentle}, strong {strong}");
    }
}
