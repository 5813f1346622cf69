using System.Globalization;

namespace Lanternmoth.LevelChecker;

/// <summary>Of the sloppy setups run, how many won at least one, two and three stars.</summary>
public sealed record SloppyShares(int Runs, int OneStar, int TwoStars, int ThreeStars)
{
    /// <summary>The shares the level's thresholds give to the bucket counts of the runs.</summary>
    public static SloppyShares Of(SloppyCounts counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        int one = 0, two = 0, three = 0;
        foreach (int n in counts.InBucket)
        {
            int stars = counts.StarsFor(n);
            if (stars >= 1) one++;
            if (stars >= 2) two++;
            if (stars >= 3) three++;
        }
        return new SloppyShares(counts.InBucket.Count, one, two, three);
    }

    /// <summary>The share in whole percent, 0 when nothing ran.</summary>
    public static int Percent(int count, int runs) =>
        runs == 0 ? 0 : (int)Math.Round(100.0 * count / runs, MidpointRounding.AwayFromZero);

    /// <summary>"sloppy 1★ 92% 2★ 60% 3★ 12%"</summary>
    public string Text => string.Create(CultureInfo.InvariantCulture,
        $"sloppy 1★ {Percent(OneStar, Runs)}% 2★ {Percent(TwoStars, Runs)}% 3★ {Percent(ThreeStars, Runs)}%");
}
