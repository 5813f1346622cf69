/*
 * Runs the headless game end to end and judges it by exit code, printed lines, error text and what
 * stays in the data folder. Run calls HeadlessRunner inside the test process and packs the result
 * in an Outcome; tests that need a process of their own go through ChildProgram. Each test has its
 * own TempFolder, so saved progress does not leak from one to another. A finished run prints its
 * result hash last, and equal hashes are how the tests tell that two runs played out alike.
 */
using System.Text.RegularExpressions;

namespace Lanternmoth.Desktop.Tests;

public class HeadlessRunnerTests
{
    private sealed record Outcome(int Code, string[] Lines, string Errors)
    {
        /// <summary>
        /// Check Code first: a run that stopped early may have printed nothing, and indexing an
        /// empty array throws.
        /// </summary>
        public string Hash => Lines[^1];
    }

    /// <summary>
    /// The arguments must parse, or the test fails here with the parser's message. String writers
    /// stand in for the console, so output and errors can be checked apart.
    /// </summary>
    private static Outcome Run(string contentRoot, params string[] args)
    {
        Assert.True(ProgramOptions.TryParse(args, out var options, out var problem), problem);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = HeadlessRunner.Run(options, contentRoot, output, errors);
        // Dropping empty pieces matters: the text after the final newline would otherwise become
        // the last line, and Hash would read that.
        return new Outcome(code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors.ToString());
    }

    [Fact]
    public void The_demo_drops_its_balls_lets_them_settle_and_hashes_the_same_each_run()
    {
        using var data = new TempFolder();
        // All three runs share one data folder, so equal hashes also show that the preferences
        // left by the first run do not sway the second.
        string[] Demo(int seed) => ["--headless", "--scene", "Demo", "--frames", "600", "--data-dir", data.Path, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)];

        var first = Run(RepositoryContent.Root, Demo(0));
        var again = Run(RepositoryContent.Root, Demo(0));
        var reseeded = Run(RepositoryContent.Root, Demo(1));

        Assert.True(first.Code == ExitCodes.Ok, first.Errors);
        // Comparing whole sequences pins the count and the order: balls 1 to 12, each announced
        // once.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"Spawned ball {i}"), first.Lines.Where(l => l.StartsWith("Spawned", StringComparison.Ordinal)));
        // The line before the hash. 600 frames must be enough for all twelve balls to land and
        // come to rest.
        Assert.Equal("Balls at rest: 12", first.Lines[^2]);
        Assert.Matches(new Regex("^Result hash: [0-9A-F]{8}$"), first.Hash);
        Assert.Equal(first.Hash, again.Hash);
        // The hash must see where the balls are: another seed drops them elsewhere.
        Assert.NotEqual(first.Hash, reseeded.Hash);
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.db")));
    }

    [Fact]
    public void Stats_print_each_phase_and_the_speed_and_leave_the_hash_last_and_unchanged()
    {
        using var data = new TempFolder();
        string[] demo = ["--headless", "--scene", "Demo", "--frames", "120", "--data-dir", data.Path, "--seed", "3"];
        var plain = Run(RepositoryContent.Root, demo);
        // Same seed and folder, with only --stats added, so a different hash would mean that
        // measuring disturbs the simulation.
        var timed = Run(RepositoryContent.Root, [.. demo, "--stats"]);

        Assert.True(timed.Code == ExitCodes.Ok, timed.Errors);
        Assert.Equal(plain.Hash, timed.Hash);
        int header = Array.FindIndex(timed.Lines, l => l == "Frame times over 120 frames, microseconds (mean, p95):");
        Assert.True(header >= 0, string.Join("\n", timed.Lines));
        // The phase rows lie between the header and the last two lines, speed and hash. With 20
        // lines and the header at index 10, they are indexes 11 to 17.
        var rows = timed.Lines[(header + 1)..^2];
        // The name is matched lazily up to the two numbers, so a name with spaces such as "Start
        // and Update" stays whole. Both numbers need exactly one decimal.
        var phase = new Regex(@"^(?<name>.+?)\s+(?<mean>\d+\.\d)\s+(?<p95>\d+\.\d)$");
        Assert.All(rows, r => Assert.Matches(phase, r));
        var names = rows.Select(r => phase.Match(r).Groups["name"].Value).ToArray();
        // Intersect keeps the order of names, so this proves that the four phases are present and
        // in this order, while other phases may stand between them.
        Assert.Equal(["FixedUpdate", "physics", "Start and Update", "whole frame"], names.Intersect(["FixedUpdate", "physics", "Start and Update", "whole frame"]));
        Assert.Equal("whole frame", names[^1]);
        Assert.Matches(new Regex(@"^Speed: \d+x real time$"), timed.Lines[^2]);
    }

    [Fact]
    public void Without_a_seed_each_run_draws_its_own_and_names_it_so_it_can_be_repeated()
    {
        using var data = new TempFolder();
        string[] Demo(params string[] more) => ["--headless", "--scene", "Demo", "--frames", "120", "--data-dir", data.Path, .. more];
        // Takes the text between the prefix and the next space, so words after the number do no
        // harm. Null means that no seed was announced.
        static int? SeedOf(Outcome run)
        {
            var line = run.Lines.FirstOrDefault(l => l.StartsWith("Random seed: ", StringComparison.Ordinal));
            return line is null ? null : int.Parse(line["Random seed: ".Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }

        var first = Run(RepositoryContent.Root, Demo());
        var second = Run(RepositoryContent.Root, Demo());
        Assert.True(first.Code == ExitCodes.Ok, first.Errors);
        // Two missing seed lines would both give null and fail here as well.
        Assert.NotEqual(SeedOf(first), SeedOf(second));
        Assert.NotEqual(first.Hash, second.Hash);

        // Feeding the announced number back must replay the first run, which shows that the
        // printed seed is the one really used.
        var repeated = Run(RepositoryContent.Root, Demo("--seed", SeedOf(first)!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(first.Hash, repeated.Hash);
        // A seed that was given is not announced.
        Assert.Null(SeedOf(repeated));
    }

    [Fact]
    public async Task The_shipped_example_input_drags_the_wall_and_wins_level_2()
    {
        // As the README takes it: a data folder that has played (lives to play with) and has seen today's daily popups.
        using var data = new TempFolder();
        // The block closes the store before the child process opens the same folder. Passing
        // Assert.Fail as the error callback turns any storage error into a test failure.
        using (var prefs = new Lanternmoth.Engine.Storage.SqlitePreferences(data.Path, e => Assert.Fail(e)))
        {
            var today = Lanternmoth.Engine.Storage.StoredTime.Format(DateTime.Now);
            prefs.SetString("LastRewardOpenTime", today);
            prefs.SetString("LastSpinOpenTime", today);
            prefs.SetInt("Life", 3);
        }
        // The file is read from the repository, so a change to it, or to the level it plays, can
        // break this test.
        var example = Path.Combine(RepositoryContent.Root, "examples", "drag-and-fire.json");

        // A process of its own: a level run here would meet the live level another test left behind.
        var (code, output, errors) = await ChildProgram.RunAsync("--headless", "--scene", "Level02", "--frames", "330", "--input", example, "--data-dir", data.Path, "--seed", "0");

        Assert.True(code == ExitCodes.Ok, errors);
        // The win is read from saved progress, opened only after the child has exited. The run's
        // output serves as the failure message.
        using var after = new Lanternmoth.Engine.Storage.SqlitePreferences(data.Path, e => Assert.Fail(e));
        Assert.True(after.GetInt("LevelStars2") == 3, output);
    }

    [Fact]
    public async Task The_shipped_purchase_loop_buys_a_hint_for_coins_and_earns_another_from_a_sponsored_video()
    {
        using var data = new TempFolder();
        using (var prefs = new Lanternmoth.Engine.Storage.SqlitePreferences(data.Path, e => Assert.Fail(e)))
        {
            var today = Lanternmoth.Engine.Storage.StoredTime.Format(DateTime.Now);
            prefs.SetString("LastRewardOpenTime", today);
            prefs.SetString("LastSpinOpenTime", today);
            prefs.SetInt("Life", 3);
            prefs.SetInt("Gems", 250);
            // Hints is kept as text, unlike Gems, so it must be written and read with the string
            // calls.
            prefs.SetString("Hints", "0");
        }
        var example = Path.Combine(RepositoryContent.Root, "examples", "buy-hint-loop.json");

        var (code, output, errors) = await ChildProgram.RunAsync("--headless", "--scene", "Level03", "--frames", "700", "--input", example, "--data-dir", data.Path, "--seed", "0");

        Assert.True(code == ExitCodes.Ok, errors);
        using var after = new Lanternmoth.Engine.Storage.SqlitePreferences(data.Path, e => Assert.Fail(e));
        // 200 of the 250 gems are spent. The bought hint is used up, so the one left is the hint
        // earned from the video.
        Assert.True((after.GetInt("Gems"), after.GetString("Hints")) == (50, "1"), output);
        // Bought, used, run out again, then earned by watching to the end and closing.
        Assert.Equal(2, Regex.Matches(output, "Not enough hints").Count);
        // Only white space may stand between the two messages, so the reward must follow the hint
        // directly.
        Assert.Matches(new Regex("Hint given by watching ad\\s+Reward Given for watching ad"), output);
        Assert.Contains("Rewarded Ad full screen content closed.", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_run_ended_by_SIGTERM_quits_flushes_and_still_prints_its_hash()
    {
        using var data = new TempFolder();
        // --realtime holds the run to the clock, so a million frames are far from done when the
        // signal arrives.
        using var run = ChildProgram.Start("--headless", "--realtime", "--scene", "Demo", "--frames", "1000000", "--data-dir", data.Path);
        using var ending = ChildProgram.EndOnDispose(run);
        // One token bounds the wait for the seed line, the kill command and the exit, so a child
        // that hangs cancels the test and does not block it.
        using var timeout = new CancellationTokenSource(ChildProgram.Patience);
        // The seed line comes once the run listens for the signal.
        while (await run.StandardOutput.ReadLineAsync(timeout.Token) is { } line && !line.StartsWith("Random seed: ", StringComparison.Ordinal)) { }

        // Process.Kill would end the child by force with no chance to flush, so the kill command
        // sends the signal. This needs a Unix-like system.
        using (var kill = ChildProgram.StartProcess("kill", ["-TERM", run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync(timeout.Token);
        // Output is drained before waiting for the exit; a child blocked on a full pipe would
        // never get there.
        var rest = await run.StandardOutput.ReadToEndAsync(timeout.Token);
        await run.WaitForExitAsync(timeout.Token);

        Assert.True(run.ExitCode == ExitCodes.Ok, $"exit {run.ExitCode}: {rest}{await run.StandardError.ReadToEndAsync()}");
        Assert.Contains("Quitting on SIGTERM.", rest, StringComparison.Ordinal);
        // Nothing but white space may follow the hash, even when a signal ends the run.
        Assert.Matches(new Regex("Result hash: [0-9A-F]{8}\\s*$"), rest);
    }

    [Fact]
    public void Without_a_scene_the_run_starts_at_build_index_0()
    {
        using var content = new TempFolder();
        // The order in this list is the build index: Start is 0 and Later is 1.
        content.Write("scenes.json", """["Start", "Later"]""");
        content.Write("prefabs/Pebble.json", """{ "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D" } ] }""");
        content.Write("scenes/Start.json", """{ "objects": [ { "name": "D", "components": [ { "type": "BallDropper", "ball": "Pebble", "maxBalls": 1 } ] } ] }""");
        content.Write("scenes/Later.json", """{ "objects": [] }""");
        using var data = new TempFolder();

        var run = Run(content.Path, "--headless", "--frames", "3", "--data-dir", data.Path, "--seed", "0");

        Assert.True(run.Code == ExitCodes.Ok, run.Errors);
        // Every line but the hash. Later has no objects and could not spawn a ball, so this one
        // line proves that Start was the scene that ran.
        Assert.Equal(new[] { "Spawned ball 1" }, run.Lines[..^1]);
    }

    [Fact]
    public void A_scene_that_does_not_check_stops_the_run_before_the_first_frame()
    {
        using var content = new TempFolder();
        content.Write("scenes.json", """["Broken"]""");
        // maxBalls holds text where a whole number belongs; the expected error names the file, the
        // object, the component and the field.
        content.Write("scenes/Broken.json", """{ "objects": [ { "name": "D", "components": [ { "type": "BallDropper", "maxBalls": "lots" } ] } ] }""");
        using var data = new TempFolder();

        var run = Run(content.Path, "--headless", "--frames", "60", "--data-dir", data.Path);

        Assert.Equal(ExitCodes.BadContent, run.Code);
        Assert.Contains("content/scenes/Broken.json: D/BallDropper.maxBalls: expected a whole number", run.Errors, StringComparison.Ordinal);
        // No --seed was given, yet not even a seed line appears: the content check comes before
        // anything is printed.
        Assert.Empty(run.Lines);
    }

    [Fact]
    public void A_bad_input_file_is_a_bad_argument()
    {
        using var files = new TempFolder();
        // Only the kind is wrong here, so the expected text is the whole error output. Write
        // returns the path, which goes to --input below.
        var script = files.Write("shots.json", """[ { "frame": 1, "kind": "tap", "x": 0, "y": 0 } ]""");

        var bad = Run(RepositoryContent.Root, "--headless", "--scene", "Demo", "--frames", "1", "--data-dir", files.Path, "--input", script);
        var missing = Run(RepositoryContent.Root, "--headless", "--scene", "Demo", "--frames", "1", "--data-dir", files.Path, "--input", Path.Combine(files.Path, "none.json"));

        // The message names the file without its folder and counts entries from zero.
        Assert.Equal((ExitCodes.BadArguments, "shots.json: [0].kind: expected \"down\", \"move\" or \"up\" (or \"keydown\" or \"keyup\" with a key)"), (bad.Code, bad.Errors.Trim()));
        Assert.Equal(ExitCodes.BadArguments, missing.Code);
        Assert.Contains("--input: no such file", missing.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_data_folder_that_takes_no_new_file_still_boots_on_the_saved_progress()
    {
        using var data = new TempFolder();
        // Progress is saved while the folder still works; the directories made below would get in
        // the way of this write.
        using (var saved = new Lanternmoth.Engine.Storage.SqlitePreferences(data.Path, line => Assert.Fail(line)))
        {
            saved.SetInt("ReachedLevel", 2);
            saved.SetInt("Life", 2);
        }
        // As root nothing is read-only, so the folder refuses by having a directory where each file must go.
        foreach (var name in new[] { "install-id", "push-token", "prefs.db-wal" })
        {
            // prefs.db-wal is where SQLite puts its write-ahead log. With a directory there the
            // log cannot be created, though prefs.db itself is still there to read.
            Directory.CreateDirectory(System.IO.Path.Combine(data.Path, name));
        }
        // Port 0 asks the system for a free port. Once the listener stops, nothing answers there,
        // so backend calls are refused quickly and stay on this machine.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var refused = $"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}";
        probe.Stop();

        // A process of its own: the backend address is fixed for a process once a call has used
        // it, and an earlier in-process run here may already have called the default one.
        var (code, output, errors) = await ChildProgram.RunAsync("--headless", "--frames", "240", "--data-dir", data.Path, "--backend", refused);
        // Split the same way as in Run, so that whole lines can be compared.
        var run = new Outcome(code, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors);

        Assert.True(run.Code == ExitCodes.Ok, run.Errors);
        // Single, not Contains: each trouble is reported once, however many saves are tried during
        // the 240 frames.
        Assert.Single(run.Lines, l => l.Contains("will not be saved", StringComparison.Ordinal));
        Assert.Single(run.Lines, l => l.Contains("Could not keep the device identifier", StringComparison.Ordinal));
        Assert.Single(run.Lines, l => l.Contains("Could not keep the push token", StringComparison.Ordinal));
        // The boot reads the saved lives, not a fresh install's.
        Assert.Contains("Load by Index & Life: 2", run.Lines);
    }

    [Fact]
    public void A_second_run_on_a_data_folder_in_use_says_so_and_stops_before_touching_it()
    {
        using var data = new TempFolder();
        // The test itself plays the first run and holds the lock until the method ends.
        using var first = Lanternmoth.Engine.Storage.DataFolderLock.TryAcquire(data.Path, out _);

        var second = Run(RepositoryContent.Root, "--headless", "--scene", "Demo", "--frames", "10", "--data-dir", data.Path);

        Assert.Equal(ExitCodes.BadArguments, second.Code);
        Assert.Contains("already running on the data folder", second.Errors, StringComparison.Ordinal);
        Assert.Empty(second.Lines);
        // A demo run that gets past the lock creates prefs.db, so its absence shows that the
        // folder was left alone.
        Assert.False(File.Exists(System.IO.Path.Combine(data.Path, "prefs.db")));
    }
}
