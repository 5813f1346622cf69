using Lanternmoth.Engine;
using Lanternmoth.Testing;
using Xunit.Abstractions;

namespace Lanternmoth.LevelChecker.Tests;

/// <summary>
/// The whole game played through its scene flow from the boot screen, on the shipped content;
/// a shortened scene list where a case needs only a level or two.
/// </summary>
public sealed class PlaythroughTests(ITestOutputHelper output) : IDisposable
{
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (var folder in _folders)
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternmoth-playthrough-test-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        return folder;
    }

    private readonly List<string> _said = [];

    private PlaythroughResult Play(Playthrough run)
    {
        var result = run.Run(line =>
        {
            _said.Add(line);
            output.WriteLine(line);
        });
        foreach (var line in result.Lines()) output.WriteLine(line);
        return result;
    }

    /// <summary>The shipped content with a scene list of its own and some solutions replaced.</summary>
    private static GameContent Shortened(string[] levels, params (string Level, string Solution)[] solutions)
    {
        var files = new ContentOverlay(new ContentFolder(RepositoryContent.Root))
            .Add("scenes.json", $"[\"Boot\", {string.Join(", ", levels.Select(l => $"\"{l}\""))}]");
        foreach (var (level, solution) in solutions) files.Add(SolutionFile.PathOf(level), solution);
        return GameContent.Open(files);
    }

    [Fact]
    public void A_fresh_player_plays_every_level_of_the_scene_list_to_the_finished_screen_and_the_script_alone_does_it_again()
    {
        var content = GameContent.Open(RepositoryContent.Root);
        var run = new Playthrough(content, Folder());

        var result = Play(run);

        Assert.True(result.Passed, string.Join("\n", result.Lines()));
        Assert.Equal(run.Levels, result.Levels.Select(l => l.Level));
        int n = run.Levels.Count;
        Assert.Equal($"\"All {n} levels done\", \"{3 * n} / {3 * n}\"", result.FinishedScreen);
        // The recorded pointer, replayed with nothing looking on, as the window's --input replays it.
        Assert.Equal(result.FinishedScreen, new Playthrough(content, Folder()).Replay(result.Script, result.Frames));
    }

    [Fact]
    public void A_level_its_solution_does_not_win_stops_the_run_there_and_says_so()
    {
        var solution = File.ReadAllText(Path.Combine(RepositoryContent.Root, SolutionFile.PathOf("Level02")));
        var withoutFiring = System.Text.RegularExpressions.Regex.Replace(solution, @"""input"": \[[^\]]*\]", "\"input\": []");
        var run = new Playthrough(Shortened(["Level01", "Level02", "Level03"], ("Level02", withoutFiring)), Folder());

        var result = Play(run);

        Assert.False(result.Finished);
        Assert.Equal(["Level01"], result.Levels.Select(l => l.Level));
        Assert.StartsWith("Level02 was not won by its solution: 0★ (0/", result.StuckAt, StringComparison.Ordinal);
    }

    [Theory]
    // The daily cards stand in front of the first level, so its script starts late: Level02 has
    // nothing moving and is simply played later; Level05's saw comes back to where it was after a
    // whole period; Level10's sliding cannon and swinging saw share no period within the longest
    // shift, so the level is restarted from the pause card (shown, not asserted: a retuned mover
    // may change which way it goes, and either way the level must be won).
    [InlineData("Level02", ", nothing in it moving")]
    [InlineData("Level05", null)]
    [InlineData("Level10", null)]
    public void A_run_from_a_reached_level_boots_into_it_answers_its_cards_and_still_wins_it(string from, string? late)
    {
        var run = new Playthrough(Shortened(["Level01", from, "Level11"]), Folder(), from: from);

        var result = Play(run);

        Assert.True(result.Passed, string.Join("\n", result.Lines()));
        Assert.Equal([from, "Level11"], result.Levels.Select(l => l.Level));
        Assert.Contains(_said, l => l.StartsWith($"  tapped {from}: the daily reward, Collect", StringComparison.Ordinal));
        Assert.Contains(_said, l => l.StartsWith($"  {from}'s script ", StringComparison.Ordinal) && (late is null || l.EndsWith(late, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_data_folder_that_is_not_empty_is_refused_so_every_run_starts_as_a_fresh_player()
    {
        var folder = Folder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "left-over"), "");

        var result = new Playthrough(Shortened(["Level01"]), folder).Run();

        Assert.False(result.Finished);
        Assert.Contains("is not empty: a playthrough starts as a fresh player", result.StuckAt, StringComparison.Ordinal);
    }
}
