/*
 * Checks that a cannon sliding along a track takes its fire point with it and that each ball
 * appears where the fire point stood when the shot was made. The test adds CannonMovement to the
 * cannon of a loaded level, presses on open field without releasing and steps 90 frames. In each
 * frame it notes the fire point first, then steps, then compares, because after the step the
 * cannon has already slid on. The lists gathered in the loop are judged at the end.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.pieces;

[Collection(SceneSingletons.Name)]
public class SlidingCannonTests
{
    [Fact]
    public void A_sliding_cannon_fires_every_ball_from_where_its_fire_point_has_got_to()
    {
        var level = new LevelScene(new LevelOptions { MaxBalls = 20, ThirdStar = 99 }).Load();
        var cannon = level.Cannon;
        var firePoint = level.FirePoint;
        var rt = level.Rt;
        var left = rt.CreateObject("CannonStart");
        left.Transform.Position = new Vector3(-1.5f, cannon.Transform.Position.Y, 0f);
        var right = rt.CreateObject("CannonEnd");
        right.Transform.Position = new Vector3(1.5f, cannon.Transform.Position.Y, 0f);
        var move = cannon.GameObject.AddComponent<CannonMovement>();
        (move.trackStart, move.trackEnd) = (left.Transform, right.Transform);
        // Taken before the first step, so the loop can demand the same offset and angle in each
        // frame while the cannon moves.
        var mount = firePoint.Position - cannon.Transform.Position;
        float aim = firePoint.EulerAngles.Z;

        level.Down(LevelScene.OpenField, 2);
        var spawnedAt = new List<(Vector2 Ball, Vector2 FirePoint)>();
        var cannonX = new List<float>();
        int fired = cannon.ballsFired;
        for (int f = 0; f < 90; f++)
        {
            // A shot happens in the cannon's Update, before the mover's routine slides it on.
            var before = PieceScene.Flat(firePoint);
            level.Step();
            // Ended balls are reused for later shots, so a shot is told by the count, and its ball
            // is the one nearest where the fire point was.
            if (cannon.ballsFired != fired)
            {
                fired = cannon.ballsFired;
                var shot = rt.FindAll<CannonBall>().MinBy(b => Vector2.Distance(PieceScene.Flat(b.Transform), before))!;
                spawnedAt.Add((PieceScene.Flat(shot.Transform), before));
            }
            Assert.Equal(cannon.Transform.Position + mount, firePoint.Position);
            Assert.Equal(aim, firePoint.EulerAngles.Z, 3);
            cannonX.Add(cannon.Transform.Position.X);
        }

        Assert.True(spawnedAt.Count >= 15, $"{spawnedAt.Count} shots");
        Assert.All(spawnedAt, s => Assert.Equal(s.FirePoint, s.Ball));
        // Without this, a cannon that stood still would pass the check above, since ball and fire
        // point would agree at one spot.
        Assert.True(spawnedAt.Select(s => s.Ball.X).Distinct().Count() > 10, "the balls leave from along the track");
        Assert.Equal(1.5f, cannonX.Max(), 4);
        Assert.True(cannonX[^1] < 1.5f, "the cannon has turned back");
    }
}
