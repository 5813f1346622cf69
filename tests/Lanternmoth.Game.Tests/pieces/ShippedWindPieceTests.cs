using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.Content;

namespace Lanternmoth.Game.Tests.pieces;

/// <summary>The shipped fan, wind zone and ball prefabs together, in the scene kept for looking at them.</summary>
public class ShippedWindPieceTests
{
    private static Runtime Load()
    {
        var content = ShippedContent.Open();
        Assert.True(content.Errors.Count == 0, string.Join("\n", content.Errors));
        var rt = HeadlessHost.CreateRuntime(content, new ScriptedInputSource(), new ManualClock(new DateTime(2026, 3, 14)), seed: 0);
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        Assert.True(rt.Scenes.LoadImmediately("PiecesLook"), string.Join("\n", log.Lines));
        // Only the balls placed here: the droppers stay still.
        foreach (var dropper in rt.FindAll<BallDropper>()) dropper.Enabled = false;
        return rt;
    }

    private static Rigidbody2D Ball(Runtime rt, string prefab, Vector2 at)
    {
        var dropper = rt.FindAll<BallDropper>().First(d => d.ball!.Name == prefab);
        var ball = dropper.ball!.Instantiate(rt, new Vector3(at, 0f), Quaternion.Identity);
        return ball.GetComponent<Rigidbody2D>()!;
    }

    [Fact]
    public void A_shipped_ball_is_pushed_by_the_shipped_fan_and_wind_zone_at_their_strength()
    {
        var rt = Load();
        var fan = rt.FindFirst<FanWindManager>()!;
        var zone = rt.FindFirst<WindManager2D>()!;
        var f = fan.Transform.Position;
        var z = zone.Transform.Position;
        // Beside the fan on its left, and in the middle of the zone (turned to blow to the right).
        var byFan = Ball(rt, "BallMint", new Vector2(f.X - 1.5f, f.Y));
        var inZone = Ball(rt, "BallPink", new Vector2(z.X, z.Y));
        Assert.Equal(1f, byFan.GetComponent<WindAffected2D>()!.windResistance);

        rt.StepFrames(5, 0.02);

        // Gravity pulls down only; the wind alone moves them sideways.
        Assert.Equal(-fan.windStrength * 0.1f, byFan.Velocity.X, 3);
        Assert.Equal(zone.windStrength * 0.1f, inZone.Velocity.X, 3);
    }
}
