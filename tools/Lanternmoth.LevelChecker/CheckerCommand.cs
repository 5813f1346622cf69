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

    public const string Usage = "usage: dotnet run --project tools/Lanternmoth.LevelChecker [-- [--content DIR] [--sloppy] [--counts] [--write-setup] [LEVEL …]]";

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
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Count) root = args[++i];
            else if (args[i] == "--sloppy") sloppy = true;
            else if (args[i] == "--counts") counts = true;
            else if (args[i] == "--write-setup") writeSetup = true;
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
