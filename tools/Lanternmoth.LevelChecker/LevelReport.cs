namespace Lanternmoth.LevelChecker;

/// <summary>What the checker found for one level: a one-line summary and every failure.</summary>
public sealed class LevelReport
{
    public LevelReport(string level, string summary, IReadOnlyList<string> failures, IReadOnlyList<string>? details = null)
    {
        Level = level;
        Summary = summary;
        Failures = failures;
        Details = details ?? [];
    }

    public string Level { get; }

    /// <summary>The measured outcomes: "solved 3★ (18/20 in bucket), untouched 1★ (7/20), …".</summary>
    public string Summary { get; }

    public IReadOnlyList<string> Failures { get; }

    /// <summary>What was asked for beyond the summary (the sloppy setups' bucket counts), a line each.</summary>
    public IReadOnlyList<string> Details { get; }

    /// <summary>The sloppy setups' shares, when they were measured.</summary>
    public SloppyShares? Sloppy { get; init; }

    public bool Passed => Failures.Count == 0;

    public string Line => $"{Level} {(Passed ? "ok" : "FAILED")}: {Summary}";

    /// <summary>The summary line, the details indented under it, then one indented line per failure.</summary>
    public IEnumerable<string> Lines()
    {
        yield return Line;
        foreach (var detail in Details) yield return "  " + detail;
        foreach (var failure in Failures) yield return "  - " + failure;
    }
}
