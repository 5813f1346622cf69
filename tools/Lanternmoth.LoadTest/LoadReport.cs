/*
 * Holds the merged figures of one load run and prints them as text. LoadRun fills it once all
 * guests have finished; the request count, throughput and percentiles are derived from those
 * figures on demand. Print relies on the latency arrays being sorted already, both for the whole
 * run and for each target.
 */
using System.Globalization;

namespace Lanternmoth.LoadTest;

/// <summary>What one run measured; latencies are per request, in milliseconds.</summary>
public sealed record LoadReport(
    int Guests,
    TimeSpan Elapsed,
    int Registrations,
    int Uploads,
    int Errors,
    IReadOnlyDictionary<string, int> ErrorKinds,
    double[] SortedLatenciesMs,
    IReadOnlyList<TargetReport> Targets,
    Verification? Verification)
{
    /// <summary>
    /// Counts requests when they are sent, so failed ones are included here and in the throughput.
    /// </summary>
    public int Requests => Registrations + Uploads;

    public double RequestsPerSecond => Requests / Elapsed.TotalSeconds;

    public double Percentile(double fraction) => Percentile(SortedLatenciesMs, fraction);

    /// <summary>
    /// Nearest-rank percentile: the result is a latency that was really measured, not one
    /// interpolated. The array must be in ascending order; an empty one gives NaN.
    /// </summary>
    public static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        // For 10 values, 0.99 gives 9.9, rounded up to rank 10, so index 9. The clamp below keeps
        // a fraction of 0, which gives index -1, on the first value.
        var index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "guests: {0}, elapsed: {1:0.00} s", Guests, Elapsed.TotalSeconds));
        output.WriteLine(string.Format(c, "requests: {0} (registrations {1}, uploads {2}), errors: {3}", Requests, Registrations, Uploads, Errors));
        foreach (var (kind, count) in ErrorKinds.OrderByDescending(e => e.Value))
        {
            output.WriteLine(string.Format(c, "  {0}: {1}", kind, count));
        }

        // With a single target these lines would only repeat the totals.
        if (Targets.Count > 1)
        {
            foreach (var target in Targets)
            {
                output.WriteLine(string.Format(
                    c,
                    "  {0}: {1} requests ({2:0} requests/s), errors {3}, p50 {4:0.00} ms, p99 {5:0.00} ms",
                    target.Target,
                    target.Requests,
                    target.Requests / Elapsed.TotalSeconds,
                    target.Errors,
                    Percentile(target.SortedLatenciesMs, 0.50),
                    Percentile(target.SortedLatenciesMs, 0.99)));
            }
        }

        output.WriteLine(string.Format(c, "throughput: {0:0} requests/s", RequestsPerSecond));
        output.WriteLine(string.Format(
            c,
            "latency: p50 {0:0.00} ms, p99 {1:0.00} ms, max {2:0.00} ms",
            Percentile(0.50),
            Percentile(0.99),
            SortedLatenciesMs.Length == 0 ? double.NaN : SortedLatenciesMs[^1]));
        // Verification is null when the run was not asked to verify, and then no line is printed.
        if (Verification is { } v)
        {
            output.WriteLine(string.Format(
                c,
                "verified: {0} guests read back, {1} missing an upload answered 200, {2} unreachable",
                v.Checked,
                v.Lost,
                v.Unreachable));
        }
    }
}
