using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class MovingPieceTests
{
    /// <summary>What a saw's spin does: turn clockwise at a steady rate.</summary>
    private sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 100f;

        protected override void Update() => Transform.RotateZ(-degreesPerSecond * Time.DeltaTime);
    }

    [Fact]
    public void A_saw_spins_while_it_travels_and_neither_motion_disturbs_the_other()
    {
        var spinning = new MoverRig(MoverKind.Saw, Vector3.Zero, new Vector3(4f, 0f, 0f));
        var plain = new MoverRig(MoverKind.Saw, Vector3.Zero, new Vector3(4f, 0f, 0f));
        spinning.Piece.AddComponent<Spin>();
        spinning.Piece.AddComponent<CircleCollider2D>().radius = 0.4f;
        spinning.Piece.Tag = "Saw";
        spinning.Run(150, 0.02);
        plain.Run(150, 0.02);

        Assert.Equal(plain.Trace, spinning.Trace);
        // 150 frames of 0.02 s at 100 degrees per second clockwise: 300 degrees, that is 60 on the dial.
        Assert.Equal(60f, spinning.Piece.Transform.EulerAngles.Z, 2);
        // The collider that kills balls travels with the picture.
        var bounds = spinning.Piece.GetComponent<CircleCollider2D>()!.Bounds;
        Assert.True(MoverRig.Near(bounds.Center, spinning.Here, 1e-4f), $"{bounds.Center} vs {spinning.Here}");
    }

    [Fact]
    public void A_sliding_cannon_carries_its_fire_point_and_keeps_its_aim()
    {
        var scene = new PieceScene();
        var start = scene.Marker("Start", -2f, -4f);
        var end = scene.Marker("End", 2f, -4f);
        Transform? firePoint = null;
        var cannon = scene.Object("Cannon", new Vector3(-2f, -4f, 0f), go =>
        {
            var fp = scene.Rt.CreateObject("FirePoint", go.Transform);
            fp.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            fp.Transform.LocalEulerAngles = new Vector3(0f, 0f, 60f);
            firePoint = fp.Transform;
            var move = go.AddComponent<CannonMovement>();
            (move.trackStart, move.trackEnd) = (start, end);
        });

        var seen = new List<float>();
        for (int f = 0; f < 130; f++)
        {
            scene.Rt.Step(1 / 60.0);
            var c = cannon.Transform.Position;
            Assert.Equal(new Vector3(c.X, c.Y + 0.6f, 0f), firePoint!.Position);
            Assert.Equal(60f, firePoint.EulerAngles.Z, 3);
            seen.Add(c.X);
        }
        Assert.Equal(2f, seen.Max(), 4);
        Assert.True(seen[^1] < 2f, "the cannon has turned back");
    }
}
