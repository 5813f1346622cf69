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
}
