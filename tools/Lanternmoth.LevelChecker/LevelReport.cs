namespace Lanternmoth.LevelChecker;

/// <summary>What the checker found for one level: a one-line summary and every failure.</summary>
public sealed class LevelReport
{
    public LevelReport(string level, string summary, IReadOnlyList<string> failures)
    {
        Level = level;
        Summary = summary;
        Failures = failures;
    }

    public string Level { get; }

    /// <summary>The measured outcomes: "solved 3★ (18/20 in bucket), untouched 1★ (7/20), …".</summary>
    public string Summary { get; }

    public IReadOnlyList<string> Failures { get; }

    public bool Passed => Failures.Count == 0;

    public string Line => $"{Level} {(Passed ? "ok" : "FAILED")}: {Summary}";

    /// <summary>The summary line, then one indented line per failure.</summary>
    public IEnumerable<string> Lines()
    {
        yield return Line;
        foreach (var failure in Failures) yield return "  - " + failure;
    }
}
