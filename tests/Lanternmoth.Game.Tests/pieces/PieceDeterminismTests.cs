using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class PieceDeterminismTests
{
    /// <summary>
    /// Every kind of piece in one level: a rail wall and a limiter wall dragged by a script, the
    /// four movers, and falling balls that bounce off the walls and the saw.
    /// </summary>
    private static List<(string, Vector3, float)> Play()
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, new Vector3(0f, -1f, 0f), 6f, turn: 15f);
        WallRig.RailWall(scene, rail, Vector3.Zero);
        WallRig.LimiterWall(scene, new Vector3(1f, -3f, 0f));
        var kinds = new[] { MoverKind.Eased, MoverKind.Saw, MoverKind.Cannon, MoverKind.WindUp };
        for (int i = 0; i < kinds.Length; i++)
        {
            var a = scene.Marker($"A{i}", -2f, 1f + i);
            var b = scene.Marker($"B{i}", 2f, 1.5f + i);
            var kind = kinds[i];
            scene.Object(kind.ToString(), new Vector3(-2f, 1f + i, 0f), go =>
            {
                MoverRig.Add(go, kind, a, b, waitSeconds: 0.1f * i, movingToEnd: true);
                go.AddComponent<CircleCollider2D>().radius = 0.3f;
            });
        }
        for (int i = 0; i < 6; i++)
            WallRig.Ball(scene, new Vector2(-1.5f + i * 0.6f, 4.5f), new Vector2(0.3f * (i - 3), 0f));
        foreach (var ball in scene.Rt.FindAll<Rigidbody2D>()) ball.gravityScale = 1f;

        scene.Down(10, 0f, -1f);
        scene.Move(20, 1.5f, -0.5f);
        scene.Move(40, -1f, -1.2f);
        scene.Up(50, -1f, -1.2f);
        scene.Down(60, 1f, -3f);
        scene.Move(70, 2.2f, -3f);
        scene.Move(90, 0f, -2f);
        scene.Up(100, 0f, -2f);
        scene.Rt.StepFrames(240);

        var poses = new List<(string, Vector3, float)>();
        foreach (var t in scene.Rt.FindAll<Transform>())
            poses.Add((t.GameObject.Name, t.Position, t.EulerAngles.Z));
        return poses;
    }

    [Fact]
    public void The_same_input_gives_the_same_final_poses()
    {
        var first = Play();
        var second = Play();
        Assert.Equal(first, second);
        // The script really played: both walls were dragged and the balls fell.
        Assert.Equal(0f, first.Single(p => p.Item1 == "LimiterWall").Item2.X, 3);
        Assert.NotEqual(new Vector3(0f, -1f, 0f), first.Single(p => p.Item1 == "Wall").Item2);
        Assert.Contains(first, p => p.Item1 == "Ball" && p.Item2.Y < 4f);
    }
}
