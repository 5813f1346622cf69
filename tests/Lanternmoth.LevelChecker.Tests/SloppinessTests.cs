using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Lanternmoth.LevelChecker.Tests;

/// <summary>
/// The sloppiness shares of the fixture level, held to what its geometry and timing give. The
/// cannon drops a straight stream at x 0; the slider, 2 by 0.6 turned 30°, reaches 1.016 left of
/// its centre, so with a 0.1 ball it stands clear of the stream from x 1.116 on. Its range ends
/// at x 3.
/// </summary>
public partial class SloppinessTests(ITestOutputHelper output)
{
    private (int One, int Two, int Three) Shares(FixtureLevel level)
    {
        var report = new LevelChecker(GameContent.Open(level.Files())) { MeasureSloppiness = true }.Check(FixtureLevel.Name);
        foreach (var line in report.Lines()) output.WriteLine(line);
        Assert.True(report.Passed, string.Join("\n", report.Lines()));
        var m = SharesText().Match(report.Line);
        Assert.True(m.Success, report.Line);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }

    [GeneratedRegex(@", sloppy 1★ (\d+)% 2★ (\d+)% 3★ (\d+)%, ")]
    private static partial Regex SharesText();

    [Theory]
    // Solved at 2.5, moved up to 0.5 either way (the range stops it at 3): always clear.
    [InlineData("far from the stream", 2.5f, 300, 100, 100, 100)]
    // Solved at 1.5, the slider lands evenly over 1.0..2.0 and blocks the stream below 1.116:
    // it wins (2.0 - 1.116) / 1.0 = 88% of the time, all or nothing.
    [InlineData("near the stream", 1.5f, 300, 88, 88, 88)]
    // Pressed at frame 10, released at 64: a ball each 6 frames fires the 10 balls with none to
    // spare. Press and release each shifted up to 18 frames makes the window 54 frames plus a
    // difference spread as a triangle over -36..36. Three stars (9 balls) need at least 48
    // frames: 1 - (30/36)² / 2 = 65%; two (6 balls) need 30: 1 - (12/36)² / 2 = 94%; one (3
    // balls) needs 12, always there.
    [InlineData("a tight fire window", 2.5f, 64, 100, 94, 65)]
    public void The_shares_match_what_the_level_allows(string why, float sliderX, int releaseFrame, int one, int two, int three)
    {
        var shares = Shares(new FixtureLevel { SolvedSliderX = sliderX, ReleaseFrame = releaseFrame });

        // A few dozen setups, each quantity in even steps: a share lands within a step or two of the exact one.
        const int tolerance = 6;
        Assert.True(Math.Abs(shares.One - one) <= tolerance && Math.Abs(shares.Two - two) <= tolerance && Math.Abs(shares.Three - three) <= tolerance,
            $"{why}: measured {shares}, expected about ({one}, {two}, {three})");
    }

    [Fact]
    public void The_same_level_measures_the_same_every_run()
    {
        var level = new FixtureLevel { SolvedSliderX = 1.5f, ReleaseFrame = 64 };

        Assert.Equal(Shares(level), Shares(level));
    }

    [Fact]
    public void The_counts_run_past_the_third_star_and_give_the_shares()
    {
        // The tight window spreads the counts over the thresholds (3, 6, 9 of 10).
        var report = new LevelChecker(GameContent.Open(new FixtureLevel { ReleaseFrame = 64 }.Files())) { ShowSloppyCounts = true }
            .Check(FixtureLevel.Name);
        foreach (var line in report.Lines()) output.WriteLine(line);
        Assert.True(report.Passed, string.Join("\n", report.Lines()));

        var m = CountsText().Match(report.Details.Single());
        Assert.True(m.Success, report.Details.Single());
        var counts = m.Groups[1].Captures.Select((c, i) => (InBucket: int.Parse(c.Value), Setups: int.Parse(m.Groups[2].Captures[i].Value))).ToList();
        Assert.Equal(SloppySample.Setups, counts.Sum(c => c.Setups));
        // A count stopped at the win would never pass the third threshold.
        Assert.Contains(counts, c => c.InBucket > 9);
        int Share(int threshold) => SloppyShares.Percent(counts.Where(c => c.InBucket >= threshold).Sum(c => c.Setups), SloppySample.Setups);
        var shares = SharesText().Match(report.Line);
        Assert.Equal((shares.Groups[1].Value, shares.Groups[2].Value, shares.Groups[3].Value),
            (Share(3).ToString(), Share(6).ToString(), Share(9).ToString()));
    }

    [GeneratedRegex(@"^sloppy in bucket(?: (\d+)×(\d+))+ of 10 \(stars at 3/6/9\); reached by 90% \d+, 70% \d+, 50% \d+, 30% \d+, 10% \d+$")]
    private static partial Regex CountsText();

    [Theory]
    // The highest count that at least the share reaches, ties counted with it.
    [InlineData(new[] { 0, 0, 5, 10, 10, 10, 10, 10, 10, 10 }, 90, 0)]
    [InlineData(new[] { 0, 0, 5, 10, 10, 10, 10, 10, 10, 10 }, 80, 5)]
    [InlineData(new[] { 0, 0, 5, 10, 10, 10, 10, 10, 10, 10 }, 70, 10)]
    [InlineData(new[] { 7, 3, 9 }, 50, 7)]
    [InlineData(new[] { 7, 3, 9 }, 100, 3)]
    [InlineData(new[] { 7, 3, 9 }, 1, 9)]
    public void A_count_is_reached_by_the_share_of_setups_at_or_above_it(int[] inBucket, int percent, int reached) =>
        Assert.Equal(reached, new SloppyCounts(inBucket, 10, (3, 6, 9)).ReachedBy(percent));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_difficulty_curve_is_reported_with_the_measured_shares(bool sloppy)
    {
        var root = Path.Combine(Path.GetTempPath(), "lanternmoth-curve-" + Guid.NewGuid().ToString("N"));
        try
        {
            new FixtureLevel { SolvedSliderX = 1.5f }.WriteTo(root);
            var text = new StringWriter();

            int exit = CheckerCommand.Run(sloppy ? ["--content", root, "--sloppy"] : ["--content", root], text, new StringWriter());

            Assert.Equal(CheckerCommand.Passed, exit);
            var lines = text.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            output.WriteLine(string.Join("\n", lines));
            int heading = lines.IndexOf(DifficultyCurve.Heading);
            if (!sloppy)
            {
                Assert.Equal(-1, heading);
                return;
            }
            // The row repeats the level line's shares; what they are is the level's business.
            Assert.True(heading >= 0, "no curve");
            var shares = SharesText().Match(lines.Single(l => l.StartsWith(FixtureLevel.Name + " ok", StringComparison.Ordinal)));
            var row = CurveRow().Match(lines[heading + 1]);
            Assert.True(row.Success, lines[heading + 1]);
            Assert.Equal((shares.Groups[1].Value, shares.Groups[2].Value, shares.Groups[3].Value), (row.Groups[1].Value, row.Groups[2].Value, row.Groups[3].Value));
            Assert.Equal((int)Math.Round(int.Parse(row.Groups[3].Value) * DifficultyCurve.BarWidth / 100.0, MidpointRounding.AwayFromZero), row.Groups[4].Value.Length);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [GeneratedRegex(@"^  Fixture01 +(\d+)% +(\d+)% +(\d+)% ?(█*)$")]
    private static partial Regex CurveRow();
}
