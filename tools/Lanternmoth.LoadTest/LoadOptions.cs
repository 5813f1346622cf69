/*
 * Turns the command line into one checked set of load settings. Parse walks the arguments once,
 * with Value and Number moving the shared index past each option's value, then holds every target
 * to LoopbackGuard before it builds the record. Malformed input leaves as an ArgumentException or
 * UriFormatException, which the program answers with the usage text and exit code 2.
 */
using System.Globalization;

namespace Lanternmoth.LoadTest;

/// <summary>Command line of the load tool; every run is bounded in time and in request count.</summary>
public sealed record LoadOptions(
    IReadOnlyList<Uri> Targets, int Guests, TimeSpan Duration, TimeSpan Warmup, int MaxRequests, bool ServerLog, bool Verify)
{
    public const string Usage =
        "usage: Lanternmoth.LoadTest [--targets http://127.0.0.1:PORT[,http://127.0.0.1:PORT2...]] [--guests 32] " +
        "[--seconds 10] [--warmup 3] [--max-requests 2000000] [--verify] [--server-log]\n" +
        "Without --targets (or --url, one target) an in-process backend is started on a free loopback port with a " +
        "temporary data folder. --verify reads every guest back at the end and counts answered uploads missing.";

    private const int MaxGuests = 1024;
    /// <summary>
    /// Caps --seconds and --warmup separately, so the two phases together can last 240 seconds.
    /// </summary>
    private const int MaxSeconds = 120;

    public static LoadOptions Parse(string[] args)
    {
        var targets = new List<Uri>();
        var guests = 32;
        var seconds = 10;
        var warmup = 3;
        var maxRequests = 2_000_000;
        var serverLog = false;
        var verify = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--url":
                case "--targets":
                    // Targets add up over repeated options and blank entries between commas are
                    // dropped, while a repeated number option keeps its last value. A list still
                    // empty at the end selects the in-process backend.
                    foreach (var target in Value(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        targets.Add(new Uri(target, UriKind.Absolute));
                    }

                    break;
                case "--verify":
                    verify = true;
                    break;
                case "--guests":
                    guests = Number(args, ref i, 1, MaxGuests);
                    break;
                case "--seconds":
                    seconds = Number(args, ref i, 1, MaxSeconds);
                    break;
                case "--warmup":
                    warmup = Number(args, ref i, 0, MaxSeconds);
                    break;
                case "--max-requests":
                    maxRequests = Number(args, ref i, 1, int.MaxValue);
                    break;
                case "--server-log":
                    serverLog = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument {args[i]}");
            }
        }

        foreach (var target in targets)
        {
            LoopbackGuard.Require(target);
        }

        return new LoadOptions(
            targets, guests, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(warmup), maxRequests, serverLog, verify);
    }

    /// <summary>
    /// Moves the caller's index first, so i stands on the value afterwards and the loop's own i++
    /// goes on to the next option. When the option comes last, i equals args.Length and args[i - 1]
    /// is still the option's name.
    /// </summary>
    private static string Value(string[] args, ref int i) =>
        ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value");

    private static int Number(string[] args, ref int i, int min, int max)
    {
        var text = Value(args, ref i);
        // NumberStyles.None accepts digits only, so "-1", "+5" and "1,000" fail here just as a
        // value outside the range does.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ArgumentException($"{args[i - 1]} must be a number from {min} to {max}");
        }

        return value;
    }
}
