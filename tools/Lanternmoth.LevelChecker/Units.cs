using System.Globalization;
using System.Numerics;

namespace Lanternmoth.LevelChecker;

/// <summary>Numbers as the report shows them, the same on every machine.</summary>
internal static class Units
{
    public static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Point(Vector2 p) => $"({Text(p.X)}, {Text(p.Y)})";

    public static string Signed(float v) => (v >= 0f ? "+" : "") + Text(v);
}
