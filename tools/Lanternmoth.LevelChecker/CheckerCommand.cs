using System.Diagnostics;
using System.Globalization;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// The command line: [--content DIR] [--sloppy] [--counts] [--write-setup] [LEVEL …]. Without a
/// folder it checks the repository's content, found from the working folder up, else the copy
/// beside the program; without names, every level of the scene list. --sloppy adds each level's
/// sloppiness shares, --counts those and a line of the sloppy setups' bucket counts under each
/// level. --write-setup first writes each level's "setup" from its poses into its solution file
/// (moving the firing after it where it must), then checks the level.
/// </summary>
public static class CheckerCommand
{
    public const int Passed = 0;
    public const int LevelsFailed = 1;
    public const int BadArguments = 2;

    public const string Usage = "usage: dotnet run --project tools/Lanternmoth.LevelChecker [-- [--content DIR] [--sloppy] [--counts] [--write-setup] [LEVEL …]] | [-- --playthrough [--from LEVEL] [--data-dir DIR] [--script FILE] [--window-data DIR]]";

    /// <returns><see cref="Passed"/>, <see cref="LevelsFailed"/> or <see cref="BadArguments"/>.</returns>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        string? root = null;
        var only = new List<string>();
        bool sloppy = false, counts = false;
        bool writeSetup = false;
        bool playthrough = false;
        string? from = null, dataDir = null, script = null, windowData = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Count) root = args[++i];
            else if (args[i] == "--sloppy") sloppy = true;
            else if (args[i] == "--counts") counts = true;
            else if (args[i] == "--write-setup") writeSetup = true;
            else if (args[i] == "--playthrough") playthrough = true;
            else if (args[i] == "--from" && i + 1 < args.Count) from = args[++i];
            else if (args[i] == "--data-dir" && i + 1 < args.Count) dataDir = args[++i];
            else if (args[i] == "--script" && i + 1 < args.Count) script = args[++i];
            else if (args[i] == "--window-data" && i + 1 < args.Count) windowData = args[++i];
            else if (args[i].StartsWith('-'))
            {
                errors.WriteLine($"unknown option '{args[i]}'");
                errors.WriteLine(Usage);
                return BadArguments;
            }
            else only.Add(args[i]);
        }
        root ??= RepositoryContent() ?? GameContent.DefaultRoot;
        if (!Directory.Exists(root))
        {
            errors.WriteLine($"no content folder at '{root}'");
            return BadArguments;
        }

        if (playthrough) return Playthrough(root, from, dataDir, script, windowData, output, errors);
        if (from is not null || dataDir is not null || script is not null || windowData is not null)
        {
            errors.WriteLine("--from, --data-dir, --script and --window-data go with --playthrough");
            errors.WriteLine(Usage);
            return BadArguments;
        }
        var checker = new LevelChecker(GameContent.Open(root)) { MeasureSloppiness = sloppy, ShowSloppyCounts = counts };
        if (writeSetup)
        {
            var names = only.Count == 0 ? checker.Levels : only;
            var missing = names.Where(name => !checker.Levels.Contains(name)).ToList();
            if (missing.Count > 0)
            {
                errors.WriteLine($"not in content/scenes.json: {string.Join(", ", missing)}");
                return BadArguments;
            }
            if (!WriteSetups(root, names, output)) return LevelsFailed;
            // Checked as written: the content is read again from the folder.
            checker = new LevelChecker(GameContent.Open(root)) { MeasureSloppiness = sloppy, ShowSloppyCounts = counts };
            only = [.. names];
        }
        var unknown = only.Where(name => !checker.Levels.Contains(name)).ToList();
        if (unknown.Count > 0)
        {
            errors.WriteLine($"not in content/scenes.json: {string.Join(", ", unknown)}");
            return BadArguments;
        }
        var wall = Stopwatch.StartNew();
        void Print(LevelReport report)
        {
            foreach (var line in report.Lines()) output.WriteLine(line);
        }
        var reports = new List<LevelReport>();
        if (only.Count == 0) reports.AddRange(checker.CheckAll(Print));
        else
            foreach (var name in only)
            {
                var report = checker.Check(name);
                Print(report);
                reports.Add(report);
            }
        foreach (var line in DifficultyCurve.Lines(reports)) output.WriteLine(line);
        int failed = reports.Count(r => !r.Passed);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{reports.Count} levels checked, {failed} failed, in {wall.Elapsed.TotalSeconds:0.0} s"));
        return failed == 0 ? Passed : LevelsFailed;
    }

    /// <summary>
    /// The whole game played through the scene flow from the boot screen, a line for each thing
    /// the hand did and each level won, then the end; the run's pointer events written as one
    /// input script when asked, and a data folder that starts the window's run as this one started.
    /// </summary>
    private static int Playthrough(string root, string? from, string? dataDir, string? script, string? windowData, TextWriter output, TextWriter errors)
    {
        var folder = dataDir ?? Path.Combine(Path.GetTempPath(), "lanternmoth-playthrough-" + Guid.NewGuid().ToString("N"));
        var run = new Playthrough(GameContent.Open(root), folder, from);
        if (from is not null && !run.Levels.Contains(from))
        {
            errors.WriteLine($"not in content/scenes.json: {from}");
            return BadArguments;
        }
        if (windowData is not null)
        {
            Directory.CreateDirectory(windowData);
            if (Directory.EnumerateFileSystemEntries(windowData).Any())
            {
                errors.WriteLine($"the window's data folder '{windowData}' is not empty: the window's run starts as a fresh player too");
                return BadArguments;
            }
            // The store the window starts with is the one this run starts with.
            using var prefs = new Lanternmoth.Engine.Storage.SqlitePreferences(windowData, errors.WriteLine);
            run.SeedStore(prefs);
            prefs.Flush();
        }
        var wall = Stopwatch.StartNew();
        output.WriteLine($"Playthrough from the boot screen{(from is null ? "" : $", reached level {from}")}, fresh data folder, clock {LevelRig.ClockStart:yyyy-MM-dd HH:mm}, seed {Lanternmoth.LevelChecker.Playthrough.Seed}");
        PlaythroughResult result;
        try
        {
            result = run.Run(line => output.WriteLine("  " + line));
        }
        finally
        {
            if (dataDir is null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        foreach (var line in result.Lines()) output.WriteLine(line);
        if (script is not null)
        {
            File.WriteAllText(script, SetupWriter.FormatScript(result.Script));
            output.WriteLine($"input script: {script}, {result.Script.Count} events over {result.Frames} frames; to watch it: " +
                $"dotnet run --project src/Lanternmoth.Desktop -- --input {script} --frames {result.Frames} --seed {Lanternmoth.LevelChecker.Playthrough.Seed} " +
                $"--data-dir {(windowData ?? "FRESH_FOLDER")} --backend http://127.0.0.1:9 --screenshot finished.png");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playthrough {(result.Passed ? "ok" : "FAILED")} in {wall.Elapsed.TotalSeconds:0.0} s"));
        return result.Passed ? Passed : LevelsFailed;
    }

    /// <summary>Writes each level's setup into its solution file; false when one could not be written.</summary>
    private static bool WriteSetups(string root, IReadOnlyList<string> levels, TextWriter output)
    {
        var writer = new SetupWriter(GameContent.Open(root));
        bool all = true;
        foreach (var level in levels)
        {
            var result = writer.Write(level);
            if (result.Text is { } text)
            {
                File.WriteAllText(Path.Combine(root, SolutionFile.PathOf(level)), text);
                output.WriteLine($"{level} setup written: {string.Join("; ", result.Notes)}");
            }
            else
            {
                all = false;
                output.WriteLine($"{level} setup NOT written:");
                foreach (var failure in result.Failures) output.WriteLine("  - " + failure);
            }
        }
        return all;
    }

    private static string? RepositoryContent()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
