using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// One straight drawing in the world plane: a line, a dashed line or a dotted path from
/// <see cref="From"/> to <see cref="To"/>, in world units. The renderer draws it under every
/// sprite; the pieces of a dashed or dotted stroke are worked out here, so what a test reads is
/// what is drawn.
/// </summary>
public readonly struct LineStroke
{
    private LineStroke(LineStyle style, Vector2 from, Vector2 to, float width, Color color, bool endCaps, float dash, float gap, float spacing)
    {
        Style = style;
        From = from;
        To = to;
        Width = width;
        Color = color;
        EndCaps = endCaps;
        DashLength = dash;
        GapLength = gap;
        DotSpacing = spacing;
    }

    public LineStyle Style { get; }

    public Vector2 From { get; }

    public Vector2 To { get; }

    /// <summary>Line thickness, or dot diameter, in world units.</summary>
    public float Width { get; }

    public Color Color { get; }

    /// <summary>Solid lines only: a round cap at each end, wider than the line.</summary>
    public bool EndCaps { get; }

    public float DashLength { get; }

    public float GapLength { get; }

    /// <summary>Wanted distance between dots; they are spread evenly, so the true spacing is close to it.</summary>
    public float DotSpacing { get; }

    public static LineStroke Line(Vector2 from, Vector2 to, float width, Color color, bool endCaps = false) =>
        new(LineStyle.Solid, from, to, width, color, endCaps, 0f, 0f, 0f);

    /// <summary>A dashed line; a dash or gap of zero or less draws it solid.</summary>
    public static LineStroke Dashed(Vector2 from, Vector2 to, float width, Color color, float dashLength, float gapLength) =>
        new(LineStyle.Dashed, from, to, width, color, false, dashLength, gapLength, 0f);

    public static LineStroke Dotted(Vector2 from, Vector2 to, float dotSize, Color color, float dotSpacing) =>
        new(LineStyle.Dotted, from, to, dotSize, color, false, 0f, 0f, dotSpacing);

    /// <summary>How many dashes a dashed stroke takes: none when its ends meet, one when drawn solid.</summary>
    public int DashCount
    {
        get
        {
            float length = Vector2.Distance(From, To);
            if (length <= 0f) return 0;
            if (IsSolidDash) return 1;
            // The tolerance keeps a length of a whole number of periods from gaining an empty last dash.
            return Math.Max(1, (int)MathF.Ceiling(length / (DashLength + GapLength) - 1e-4f));
        }
    }

    /// <summary>The ends of one dash, counted from <see cref="From"/>.</summary>
    public bool TryGetDash(int index, out Vector2 from, out Vector2 to)
    {
        from = to = default;
        if (index < 0 || index >= DashCount) return false;
        if (IsSolidDash)
        {
            (from, to) = (From, To);
            return true;
        }
        float length = Vector2.Distance(From, To);
        var dir = (To - From) / length;
        float a = index * (DashLength + GapLength);
        from = From + dir * a;
        to = From + dir * MathF.Min(a + DashLength, length);
        return true;
    }

    /// <summary>How many dots a dotted stroke takes: one when its ends meet, else at least both ends.</summary>
    public int DotCount
    {
        get
        {
            float length = Vector2.Distance(From, To);
            if (length <= 0f) return 1;
            int gaps = DotSpacing > 0f ? (int)MathF.Round(length / DotSpacing) : 1;
            return Math.Max(gaps, 1) + 1;
        }
    }

    public bool TryGetDot(int index, out Vector2 position)
    {
        position = default;
        int n = DotCount;
        if (index < 0 || index >= n) return false;
        position = n == 1 ? From : Vector2.Lerp(From, To, index / (float)(n - 1));
        return true;
    }

    private bool IsSolidDash => DashLength <= 0f || GapLength <= 0f;
}
