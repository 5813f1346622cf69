using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Draws a pipe straight from its colliders, so what is seen is what a ball rolls through: every
/// edge chain on the pipe and its children is a wall, and when the pipe has exactly two chains
/// of the same length the bore between them is filled, segment by segment along their middle.
/// It follows the pipe as it turns.
/// </summary>
public sealed class PipeGuide : LineEmitter
{
    public Color wallColor = Color.FromRgb24(0xBFC5F2);
    public float wallWidth = 0.14f;
    public Color boreColor = Color.FromRgb24(0x34367A);

    /// <summary>How many side-by-side strokes fill the bore.</summary>
    public const int BoreLanes = 6;

    private readonly List<EdgeCollider2D> _walls = new();
    private bool _collected;

    /// <summary>The pipe's wall chains, in the order they are drawn; read once, as a pipe keeps its shape.</summary>
    public IReadOnlyList<EdgeCollider2D> Walls
    {
        get
        {
            if (!_collected)
            {
                GameObject.GetComponentsInChildren(_walls);
                _collected = true;
            }
            return _walls;
        }
    }

    public override void EmitLines(LineBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var walls = Walls;
        if (walls.Count == 2 && walls[0].points.Length == walls[1].points.Length && walls[0].points.Length >= 2)
            EmitBore(batch, walls[0], walls[1]);
        for (int w = 0; w < walls.Count; w++)
        {
            var c = walls[w];
            if (!c.Enabled) continue;
            for (int i = 1; i < c.points.Length; i++) batch.Add(LineStroke.Line(World(c, i - 1), World(c, i), wallWidth, wallColor));
        }
    }

    /// <summary>
    /// The bore as <see cref="BoreLanes"/> opaque lanes side by side between the two walls: one
    /// wide stroke would round off past the pipe's open ends, and translucent strokes would
    /// darken where segments overlap. Each lane stops half its width short of the open ends, so
    /// its round cap ends there.
    /// </summary>
    private void EmitBore(LineBatch batch, EdgeCollider2D a, EdgeCollider2D b)
    {
        int last = a.points.Length - 1;
        for (int lane = 0; lane < BoreLanes; lane++)
        {
            float f = (lane + 0.5f) / BoreLanes;
            var from = Vector2.Lerp(World(a, 0), World(b, 0), f);
            for (int i = 1; i <= last; i++)
            {
                var to = Vector2.Lerp(World(a, i), World(b, i), f);
                // A little wider than a lane, so no seam shows between neighbours.
                float width = Vector2.Distance(World(a, i), World(b, i)) / BoreLanes * 1.25f;
                var s = from;
                var e = to;
                var dir = MathX.Normalized(to - from);
                if (i == 1) s += dir * (width * 0.5f);
                if (i == last) e -= dir * (width * 0.5f);
                batch.Add(LineStroke.Line(s, e, width, boreColor));
                from = to;
            }
        }
    }

    /// <summary>A chain point in the world plane.</summary>
    public static Vector2 World(EdgeCollider2D chain, int index)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var p = chain.Transform.TransformPoint(new Vector3(chain.points[index] + chain.offset, 0f));
        return new Vector2(p.X, p.Y);
    }
}
