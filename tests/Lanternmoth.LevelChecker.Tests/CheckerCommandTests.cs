/*
 * Runs the checker's command as a user would, against a fixture level written to a folder of its
 * own, and checks the exit code and the lines printed. Each test writes the fixture, calls
 * CheckerCommand.Run with --content set to that folder, reads the captured output and deletes the
 * folder in a finally block, also when an assert fails.
 */
namespace Lanternmoth.LevelChecker.Tests;

public class CheckerCommandTests
{
    /// <summary>
    /// The fixture name picks the level: knife-edge solves with the slider at x 1.12. Tilted by 30
    /// degrees it reaches cos 30 * 1 + sin 30 * 0.3 = 1.016 to each side, so its left corner is at
    /// 0.104, just past a ball of radius 0.1 falling at x 0. Nudged by -0.1 the corner is at 0.004,
    /// in the balls' way.
    /// </summary>
    [Theory]
    [InlineData("sound", new string[0], CheckerCommand.Passed, "1 levels checked, 0 failed")]
    [InlineData("knife-edge", new string[0], CheckerCommand.LevelsFailed, "  - nudged 'Slider' x-0.1")]
    [InlineData("sound", new[] { "Fixture01" }, CheckerCommand.Passed, "Fixture01 ok: ")]
    [InlineData("sound", new[] { "--sloppy", "Fixture01" }, CheckerCommand.Passed,
        "Fixture01 ok: solved 3★ (10/10 in bucket), played 3★ (9/10), hinted 3★ (9/10), untouched 0★ (0/10), nudges 4/4 ok, sloppy 1★ 100% 2★ 100% 3★ 100%, ")]
    [InlineData("sound", new[] { "Level99" }, CheckerCommand.BadArguments, "not in content/scenes.json: Level99")]
    [InlineData("sound", new[] { "--fast" }, CheckerCommand.BadArguments, "unknown option '--fast'")]
    // The fixture's boot scene is empty: it never hands over to a level.
    [InlineData("sound", new[] { "--playthrough" }, CheckerCommand.LevelsFailed, "STUCK at frame 1201: the boot scene 'Boot' did not hand over to a level in 1200 frames")]
    [InlineData("sound", new[] { "--playthrough", "--from", "Level99" }, CheckerCommand.BadArguments, "not in content/scenes.json: Level99")]
    [InlineData("sound", new[] { "--from", "Fixture01" }, CheckerCommand.BadArguments, "--from, --data-dir, --script and --window-data go with --playthrough")]
    public void The_exit_code_says_whether_every_level_passed(string fixture, string[] args, int code, string line)
    {
        var root = Path.Combine(Path.GetTempPath(), "lanternmoth-checker-" + Guid.NewGuid().ToString("N"));
        try
        {
            (fixture == "sound" ? new FixtureLevel() : new FixtureLevel { SolvedSliderX = 1.12f }).WriteTo(root);
            var output = new StringWriter();
            var errors = new StringWriter();

            int exit = CheckerCommand.Run(["--content", root, .. args], output, errors);

            Assert.Equal(code, exit);
            // The expected line may come on either writer, so both are searched; only the start of
            // a line has to match, so an expected text may leave out its tail.
            var lines = (output + "\n" + errors).Split('\n');
            Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Write_setup_writes_the_setup_into_the_solution_file_and_checks_the_level_with_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "lanternmoth-checker-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Starts from a solution without a setup, so one found in the file at the end can only
            // come from the command.
            new FixtureLevel { WithSetup = false }.WriteTo(root);
            var output = new StringWriter();

            int exit = CheckerCommand.Run(["--content", root, "--write-setup"], output, new StringWriter());

            Assert.Equal(CheckerCommand.Passed, exit);
            var lines = output.ToString().Split('\n');
            Assert.Contains(lines, l => l.StartsWith("Fixture01 setup written: the firing moved ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Fixture01 ok: solved 3★ (10/10 in bucket), played 3★", StringComparison.Ordinal));
            var written = SolutionFile.Parse(File.ReadAllText(Path.Combine(root, "solutions", "Fixture01.json")), "written", out _);
            Assert.NotNull(written?.Setup);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
