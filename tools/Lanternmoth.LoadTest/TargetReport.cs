namespace Lanternmoth.LoadTest;

/// <summary>What one instance answered during a run; latencies in milliseconds, sorted.</summary>
public sealed record TargetReport(Uri Target, int Requests, int Errors, double[] SortedLatenciesMs);
