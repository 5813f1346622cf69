using System.Globalization;
using System.Text;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// The bucket counts of a level's sloppy setups, each run past the third star to the last ball,
/// with the thresholds the level sets: what a designer reads to place the thresholds.
/// </summary>
/// <param name="InBucket">Balls in the bucket, one count per setup.</param>
/// <param name="MaxBalls">The level's shot budget.</param>
/// <param name="Thresholds">The first, second and third star's bucket counts.</param>
public sealed record SloppyCounts(IReadOnlyList<int> InBucket, int MaxBalls, (int First, int Second, int Third) Thresholds)
{
    /// <summary>The shares of setups whose count reaches what <see cref="ReachedBy"/> reports.</summary>
    public static readonly IReadOnlyList<int> ReachedShares = [90, 70, 50, 30, 10];

    /// <summary>Stars a run with <paramref name="inBucket"/> balls in the bucket wins: one for each threshold it reaches.</summary>
    public int StarsFor(int inBucket) =>
        (inBucket >= Thresholds.First ? 1 : 0) + (inBucket >= Thresholds.Second ? 1 : 0) + (inBucket >= Thresholds.Third ? 1 : 0);

    /// <summary>
    /// The highest bucket count that at least <paramref name="percent"/> % of the setups reach:
    /// a threshold set there is won by that share of careless setups (or more, when counts tie).
    /// </summary>
    public int ReachedBy(int percent)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(percent, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(percent, 100);
        if (InBucket.Count == 0) return 0;
        var falling = InBucket.OrderByDescending(n => n).ToArray();
        int needed = (int)Math.Ceiling(percent / 100.0 * falling.Length);
        return falling[needed - 1];
    }

    /// <summary>"in bucket 0×6 12×2 15×32 of 15 (stars at 5/10/14); reached by 90% 0, 70% 15, 50% 15, 30% 15, 10% 15"</summary>
    public string Text
    {
        get
        {
            var text = new StringBuilder("in bucket");
            foreach (var group in InBucket.GroupBy(n => n).OrderBy(g => g.Key))
                text.Append(CultureInfo.InvariantCulture, $" {group.Key}×{group.Count()}");
            text.Append(CultureInfo.InvariantCulture, $" of {MaxBalls} (stars at {Thresholds.First}/{Thresholds.Second}/{Thresholds.Third}); reached by");
            for (int i = 0; i < ReachedShares.Count; i++)
                text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")} {ReachedShares[i]}% {ReachedBy(ReachedShares[i])}");
            return text.ToString();
        }
    }
}
