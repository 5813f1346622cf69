using System.Globalization;

namespace Lanternmoth.LevelChecker;

/// <summary>Of the sloppy setups run, how many won at least one, two and three stars.</summary>
public sealed record SloppyShares(int Runs, int OneStar, int TwoStars, int ThreeStars)
{
    public static SloppyShares Of(IEnumerable<RunOutcome> outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        int runs = 0, one = 0, two = 0, three = 0;
        foreach (var o in outcomes)
        {
            runs++;
            if (o.Stars >= 1) one++;
            if (o.Stars >= 2) two++;
            if (o.Stars >= 3) three++;
        }
        return new SloppyShares(runs, one, two, three);
    }

    /// <summary>The share in whole percent, 0 when nothing ran.</summary>
    public static int Percent(int count, int runs) =>
        runs == 0 ? 0 : (int)Math.Round(100.0 * count / runs, MidpointRounding.AwayFromZero);

    /// <summary>"sloppy 1★ 92% 2★ 60% 3★ 12%"</summary>
    public string Text => string.Create(CultureInfo.InvariantCulture,
        $"sloppy 1★ {Percent(OneStar, Runs)}% 2★ {Percent(TwoStars, Runs)}% 3★ {Percent(ThreeStars, Runs)}%");
}
