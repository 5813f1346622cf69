/*
 * Runs the checker over the levels in the repository's content folder and fails with the report
 * lines of those that did not pass.
 */
using Xunit.Abstractions;

namespace Lanternmoth.LevelChecker.Tests;

public class ShippedLevelsTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_shipped_level_passes_the_checker()
    {
        var checker = new LevelChecker(GameContent.Open(RepositoryContent.Root));

        var reports = checker.CheckAll(report =>
        {
            foreach (var line in report.Lines()) output.WriteLine(line);
        });

        // With no reports at all, the check below would pass without having tested anything.
        Assert.NotEmpty(reports);
        var failed = reports.Where(r => !r.Passed).SelectMany(r => r.Lines()).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}
