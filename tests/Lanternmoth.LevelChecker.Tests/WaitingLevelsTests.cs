using Lanternmoth.Engine;
using Lanternmoth.Testing;
using Xunit.Abstractions;

namespace Lanternmoth.LevelChecker.Tests;

public class WaitingLevelsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Levels that ship with a solution but are not yet in the scene list (the menus count the
    /// list) are checked as if they followed it, so they are proven before they are listed.
    /// </summary>
    [Fact]
    public void Levels_with_a_solution_waiting_outside_the_scene_list_pass_the_checker()
    {
        var shipped = new ContentFolder(RepositoryContent.Root);
        var listed = GameContent.Open(shipped).Catalog.Scenes;
        var waiting = shipped.List("solutions")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(name => !listed.Contains(name) && shipped.ReadText($"scenes/{name}.json") is not null)
            .Order(StringComparer.Ordinal)
            .ToList();
        if (waiting.Count == 0) return;
        var list = string.Join(", ", listed.Concat(waiting).Select(n => $"\"{n}\""));
        var content = GameContent.Open(new ContentOverlay(shipped).Add("scenes.json", $"[{list}]"));

        var checker = new LevelChecker(content);
        var failed = new List<string>();
        foreach (var level in waiting)
        {
            var report = checker.Check(level);
            foreach (var line in report.Lines()) output.WriteLine(line);
            if (!report.Passed) failed.AddRange(report.Lines());
        }
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}
