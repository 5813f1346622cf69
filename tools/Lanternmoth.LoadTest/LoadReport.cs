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
    double[] SortedLatenciesMs)
{
    public int Requests => Registrations + Uploads;

    public double RequestsPerSecond => Requests / Elapsed.TotalSeconds;

    public double Percentile(double fraction)
    {
        if (SortedLatenciesMs.Length == 0)
        {
            return double.NaN;
        }

        var index = (int)Math.Ceiling(fraction * SortedLatenciesMs.Length) - 1;
        return SortedLatenciesMs[Math.Clamp(index, 0, SortedLatenciesMs.Length - 1)];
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

        output.WriteLine(string.Format(c, "throughput: {0:0} requests/s", RequestsPerSecond));
        output.WriteLine(string.Format(
            c,
            "latency: p50 {0:0.00} ms, p99 {1:0.00} ms, max {2:0.00} ms",
            Percentile(0.50),
            Percentile(0.99),
            SortedLatenciesMs.Length == 0 ? double.NaN : SortedLatenciesMs[^1]));
    }
}
