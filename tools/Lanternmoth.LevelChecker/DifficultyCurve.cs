using System.Globalization;
using System.Text;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// The levels' sloppy shares side by side, in play order: how the game's difficulty runs from
/// the first level to the last, for the designer to read. Reported, never judged: a level's
/// place on the curve is a design decision, and its figures move with every change to it.
/// </summary>
public static class DifficultyCurve
{
    /// <summary>Bar cells for a share of 100 %.</summary>
    public const int BarWidth = 20;

    public const string Heading = "difficulty curve (share of careless setups keeping 1★ / 2★ / 3★; the bar is 3★):";

    /// <summary>The heading and a row per measured level; nothing when no level was measured.</summary>
    public static IEnumerable<string> Lines(IReadOnlyList<LevelReport> reports)
    {
        ArgumentNullException.ThrowIfNull(reports);
        var measured = reports.Where(r => r.Sloppy is not null).ToList();
        if (measured.Count == 0) yield break;
        yield return Heading;
        int width = measured.Max(r => r.Level.Length);
        foreach (var report in measured)
        {
            var s = report.Sloppy!;
            int three = SloppyShares.Percent(s.ThreeStars, s.Runs);
            var row = new StringBuilder("  ").Append(report.Level.PadRight(width));
            row.Append(CultureInfo.InvariantCulture,
                $" {SloppyShares.Percent(s.OneStar, s.Runs),3}% {SloppyShares.Percent(s.TwoStars, s.Runs),3}% {three,3}% ");
            row.Append('█', (int)Math.Round(three * BarWidth / 100.0, MidpointRounding.AwayFromZero));
            yield return row.ToString().TrimEnd();
        }
    }
}
