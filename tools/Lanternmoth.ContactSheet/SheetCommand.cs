using System.Diagnostics;
using System.Globalization;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game;

namespace Lanternmoth.ContactSheet;

/// <summary>
/// The command line: [--out FILE] [--shots DIR] [LEVEL …]. Plays each level of the scene list (or
/// the named ones) by its solution in the program's window, one process a level, saves a picture
/// at the level's telling frame and tiles them, labelled with their numbers, into one image (by
/// default docs/levels.png of the repository); --shots also keeps each picture as level-NN.png.
/// </summary>
public static class SheetCommand
{
    public const int Done = 0;
    public const int Failed = 1;
    public const int BadArguments = 2;

    public const string Usage = "usage: dotnet run --project tools/Lanternmoth.ContactSheet [-- [--out FILE] [--shots DIR] [LEVEL …]]";

    /// <summary>The runtime's seed in the window and in the headless run alike, so both go through the same frames.</summary>
    public const int Seed = 0;

    /// <summary>Guards against a child that never ends; not a speed expectation.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        string? sheetFile = null, shots = null;
        var only = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Count) sheetFile = args[++i];
            else if (args[i] == "--shots" && i + 1 < args.Count) shots = args[++i];
            else if (args[i].StartsWith('-'))
            {
                errors.WriteLine($"unknown option '{args[i]}'");
                errors.WriteLine(Usage);
                return BadArguments;
            }
            else only.Add(args[i]);
        }
        sheetFile ??= Path.Combine(RepositoryRoot() ?? Environment.CurrentDirectory, "docs", "levels.png");

        // The program beside the tool plays the content beside it; the solutions are read from the same copy.
        var contentRoot = GameContent.DefaultRoot;
        var content = GameContent.Open(contentRoot);
        var levels = content.Catalog.Scenes.Skip(1).ToList();
        var unknown = only.Where(name => !levels.Contains(name)).ToList();
        if (unknown.Count > 0)
        {
            errors.WriteLine($"not in content/scenes.json: {string.Join(", ", unknown)}");
            return BadArguments;
        }

        var work = Path.Combine(Path.GetTempPath(), "lanternmoth-sheet-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var tiles = new List<(string, string)>();
            int failed = 0;
            foreach (var level in only.Count > 0 ? only : levels)
            {
                int number = levels.IndexOf(level) + 1;
                var picture = Shoot(content, level, work, output, errors);
                if (picture is null)
                {
                    failed++;
                    continue;
                }
                tiles.Add((string.Create(CultureInfo.InvariantCulture, $"Level {number}"), picture));
                if (shots is not null)
                {
                    Directory.CreateDirectory(shots);
                    File.Copy(picture, Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"level-{number:00}.png")), overwrite: true);
                }
            }
            if (tiles.Count == 0)
            {
                errors.WriteLine("no level could be pictured");
                return Failed;
            }
            SheetTiler.Write(tiles, Path.Combine(contentRoot, "fonts", "Comfortaa-Bold.ttf"), sheetFile);
            output.WriteLine($"{tiles.Count} levels on {sheetFile}{(failed > 0 ? $", {failed} failed" : "")}");
            return failed == 0 ? Done : Failed;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The level's picture in <paramref name="work"/>, or null after saying why there is none.</summary>
    private static string? Shoot(GameContent content, string level, string work, TextWriter output, TextWriter errors)
    {
        var solutionPath = $"solutions/{level}.json";
        if (content.Files.ReadText(solutionPath) is not { } text)
        {
            errors.WriteLine($"{level}: no content/{solutionPath}");
            return null;
        }
        if (LevelPlay.From(level, text, $"content/{solutionPath}", out var error) is not { } play)
        {
            errors.WriteLine(error);
            return null;
        }
        int frame = TellingFrame.Of(content, play, Seed);

        var data = Path.Combine(work, level);
        Directory.CreateDirectory(data);
        // A player with lives who has seen today's daily popups: nothing covers the level.
        using (var prefs = new SqlitePreferences(data, e => errors.WriteLine($"{level}: {e}")))
        {
            var today = StoredTime.Format(DateTime.Now);
            prefs.SetString(StoreKeys.LastRewardOpenTime, today);
            prefs.SetString(StoreKeys.LastSpinOpenTime, today);
            prefs.SetInt(StoreKeys.Life, 3);
        }
        var input = Path.Combine(work, level + ".json");
        File.WriteAllText(input, play.Script);
        var picture = Path.Combine(work, level + ".png");
        var (code, log) = RunProgram("--scene", level, "--frames", frame.ToString(CultureInfo.InvariantCulture), "--screenshot", picture,
            "--input", input, "--data-dir", data, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--ads", "off");
        if (code != 0 || !File.Exists(picture))
        {
            errors.WriteLine($"{level}: the program ended with code {code} and no picture");
            errors.WriteLine(log);
            return null;
        }
        output.WriteLine($"{level}: frame {frame}{(play.HasSetup ? "" : ", no setup in its solution: the pieces stay where the level puts them")}");
        return picture;
    }

    private static (int Code, string Log) RunProgram(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lanternmoth.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(Patience))
        {
            child.Kill(entireProcessTree: true);
            return (-1, "gave up waiting for the program");
        }
        return (child.ExitCode, stdout.Result + stderr.Result);
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return dir.FullName;
        return null;
    }
}
