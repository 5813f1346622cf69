using System.Text.RegularExpressions;

namespace Lanternmoth.Desktop.Tests;

public class HeadlessRunnerTests
{
    private sealed record Outcome(int Code, string[] Lines, string Errors)
    {
        public string Hash => Lines[^1];
    }

    private static Outcome Run(string contentRoot, params string[] args)
    {
        Assert.True(ProgramOptions.TryParse(args, out var options, out var problem), problem);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = HeadlessRunner.Run(options, contentRoot, output, errors);
        return new Outcome(code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors.ToString());
    }

    [Fact]
    public void The_demo_drops_its_balls_lets_them_settle_and_hashes_the_same_each_run()
    {
        using var data = new TempFolder();
        string[] Demo(int seed) => ["--headless", "--scene", "Demo", "--frames", "600", "--data-dir", data.Path, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)];

        var first = Run(RepositoryContent.Root, Demo(0));
        var again = Run(RepositoryContent.Root, Demo(0));
        var reseeded = Run(RepositoryContent.Root, Demo(1));

        Assert.True(first.Code == ExitCodes.Ok, first.Errors);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"Spawned ball {i}"), first.Lines.Where(l => l.StartsWith("Spawned", StringComparison.Ordinal)));
        Assert.Equal("Balls at rest: 12", first.Lines[^2]);
        Assert.Matches(new Regex("^Result hash: [0-9A-F]{8}$"), first.Hash);
        Assert.Equal(first.Hash, again.Hash);
        // The hash must see where the balls are: another seed drops them elsewhere.
        Assert.NotEqual(first.Hash, reseeded.Hash);
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.db")));
    }

    [Fact]
    public void Without_a_scene_the_run_starts_at_build_index_0()
    {
        using var content = new TempFolder();
        content.Write("scenes.json", """["Start", "Later"]""");
        content.Write("prefabs/Pebble.json", """{ "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D" } ] }""");
        content.Write("scenes/Start.json", """{ "objects": [ { "name": "D", "components": [ { "type": "BallDropper", "ball": "Pebble", "maxBalls": 1 } ] } ] }""");
        content.Write("scenes/Later.json", """{ "objects": [] }""");
        using var data = new TempFolder();

        var run = Run(content.Path, "--headless", "--frames", "3", "--data-dir", data.Path);

        Assert.True(run.Code == ExitCodes.Ok, run.Errors);
        Assert.Equal(new[] { "Spawned ball 1" }, run.Lines[..^1]);
    }

    [Fact]
    public void A_scene_that_does_not_check_stops_the_run_before_the_first_frame()
    {
        using var content = new TempFolder();
        content.Write("scenes.json", """["Broken"]""");
        content.Write("scenes/Broken.json", """{ "objects": [ { "name": "D", "components": [ { "type": "BallDropper", "maxBalls": "lots" } ] } ] }""");
        using var data = new TempFolder();

        var run = Run(content.Path, "--headless", "--frames", "60", "--data-dir", data.Path);

        Assert.Equal(ExitCodes.BadContent, run.Code);
        Assert.Contains("content/scenes/Broken.json: D/BallDropper.maxBalls: expected a whole number", run.Errors, StringComparison.Ordinal);
        Assert.Empty(run.Lines);
    }

    [Fact]
    public void A_bad_input_file_is_a_bad_argument()
    {
        using var files = new TempFolder();
        var script = files.Write("shots.json", """[ { "frame": 1, "kind": "tap", "x": 0, "y": 0 } ]""");

        var bad = Run(RepositoryContent.Root, "--headless", "--scene", "Demo", "--frames", "1", "--data-dir", files.Path, "--input", script);
        var missing = Run(RepositoryContent.Root, "--headless", "--scene", "Demo", "--frames", "1", "--data-dir", files.Path, "--input", Path.Combine(files.Path, "none.json"));

        Assert.Equal((ExitCodes.BadArguments, "shots.json: [0].kind: expected \"down\", \"move\" or \"up\""), (bad.Code, bad.Errors.Trim()));
        Assert.Equal(ExitCodes.BadArguments, missing.Code);
        Assert.Contains("--input: no such file", missing.Errors, StringComparison.Ordinal);
    }
}
