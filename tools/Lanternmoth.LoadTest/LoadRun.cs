/*
 * Drives simulated guests against one or more targets and merges what they saw into a LoadReport.
 * RunAsync starts a GuestAsync loop per guest; each loop asks MaySend for leave, sends through
 * SendAsync and records into its own Tally. The guests share only the request counter and the
 * clients, so tallies need no locks and are merged after all loops have ended. VerifyAsync then
 * reads the accounts back, if asked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Lanternmoth.LoadTest;

/// <summary>
/// Simulated guests, each on its own loop: register once, then upload progress as a
/// player would after every level, as fast as the server answers. Guest i starts on target
/// i mod n; when its target stops answering (refused or dropped connection) it moves on to
/// the next one, as a client behind a load balancer would. New requests stop at the
/// deadline or when the request budget is spent; the HTTP timeout bounds the tail.
/// </summary>
public sealed class LoadRun(IReadOnlyList<HttpClient> targets, int guestCount, TimeSpan duration, int maxRequests)
{
    /// <summary>
    /// Requests granted so far by this instance, raised by all guests at once. It is not reset, so
    /// each phase needs a LoadRun of its own to get a full budget.
    /// </summary>
    private int _issued;

    public async Task<LoadReport> RunAsync(bool verify)
    {
        var started = Stopwatch.GetTimestamp();
        // The deadline is in Stopwatch ticks, the unit GetTimestamp returns, so guests compare it
        // without converting.
        var deadline = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var guests = Enumerable.Range(0, guestCount)
            .Select(i => Task.Run(() => GuestAsync(i, deadline)))
            .ToArray();
        var tallies = await Task.WhenAll(guests);
        // Taken after the last guest ends, so it includes answers that arrive past the deadline,
        // but before verification, whose time must not lower the throughput.
        var elapsed = Stopwatch.GetElapsedTime(started);

        // The position of a client in targets is also the index into each tally's per-target
        // arrays, so the two must keep the same order.
        var perTarget = targets
            .Select((client, t) => new TargetReport(
                client.BaseAddress!,
                tallies.Sum(g => g.Requests[t]),
                tallies.Sum(g => g.Errors[t]),
                Sorted(tallies.SelectMany(g => g.LatenciesMs[t]))))
            .ToArray();
        var errorKinds = tallies
            .SelectMany(t => t.ErrorKinds)
            .GroupBy(e => e.Key)
            .ToDictionary(g => g.Key, g => g.Sum(e => e.Value));
        var verification = verify ? await VerifyAsync(tallies) : null;
        return new LoadReport(
            guestCount,
            elapsed,
            tallies.Sum(t => t.Registrations),
            tallies.Sum(t => t.Uploads),
            errorKinds.Values.Sum(),
            errorKinds,
            Sorted(tallies.SelectMany(t => t.LatenciesMs.SelectMany(l => l))),
            perTarget,
            verification);
    }

    private static double[] Sorted(IEnumerable<double> values)
    {
        var array = values.ToArray();
        Array.Sort(array);
        return array;
    }

    /// <summary>
    /// The clock is tested first, so a call after the deadline spends no budget. The increment is
    /// atomic: with a budget of 100, exactly 100 calls see a number up to 100, however the guests
    /// interleave.
    /// </summary>
    private bool MaySend(long deadline) =>
        Stopwatch.GetTimestamp() < deadline && Interlocked.Increment(ref _issued) <= maxRequests;

    private async Task<Tally> GuestAsync(int index, long deadline)
    {
        // The Guid gives each guest a new device id in every run, so warm-up accounts are not met
        // again in the measured run.
        var tally = new Tally(targets.Count, $"load-{index}-{Guid.NewGuid():N}") { Target = index % targets.Count };
        var level = 0;
        while (MaySend(deadline))
        {
            if (tally.Email is null)
            {
                tally.Registrations++;
                var body = await SendAsync(tally, "/api/user/create/guest",
                [
                    new("mobile_id", tally.MobileId),
                    new("device_name", "load test"),
                    new("os_version", "loopback"),
                    new("os_system", "android"),
                ]);
                // A failed registration leaves Email null, so the next pass registers again with
                // the same device id, provided MaySend still allows it.
                tally.Email = body is null ? null : ReadUser(body).Email;
                continue;
            }

            // Rises on every attempt, answered or not, so each upload carries more coins than the
            // one before. That lets verification tell from the stored coins how far the server
            // got.
            level++;
            tally.Uploads++;
            var coins = level * 10;
            var answer = await SendAsync(tally, "/api/save/user/data",
            [
                new("emailId", tally.Email),
                new("scores", "0"),
                new("levels", Math.Min(level, 100_000).ToString(CultureInfo.InvariantCulture)),
                new("coins", coins.ToString(CultureInfo.InvariantCulture)),
                new("lives", "3"),
                new("hints", "1"),
                new("destroyers", "1"),
                new("pathPredictions", "1"),
            ]);
            if (answer is not null)
            {
                // Only an answered upload raises the mark. If 30 coins were answered and 40
                // failed, the mark stays at 30, and verification accepts either amount.
                tally.AnsweredCoins = coins;
            }
        }

        return tally;
    }

    /// <summary>Returns the answer text of a 2xx answer, null after any failure.</summary>
    private async Task<string?> SendAsync(Tally tally, string path, KeyValuePair<string, string>[] fields)
    {
        // Kept in a local because the catch block may change tally.Target, while the count,
        // latency and error must all go to the target that was asked.
        var target = tally.Target;
        tally.Requests[target]++;
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await targets[target].PostAsync(path, content);
            var text = await response.Content.ReadAsStringAsync();
            tally.LatenciesMs[target].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (response.IsSuccessStatusCode)
            {
                return text;
            }

            tally.Count(target, $"HTTP {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // Failures are timed as well, so a timeout shows up in the percentiles, and each
            // target has one latency per finished request.
            tally.LatenciesMs[target].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            tally.Count(target, e.GetType().Name);
            // A timeout arrives as TaskCanceledException and keeps the guest on its target; only a
            // connection-level failure moves it. With one target the remainder leads back to the
            // same one.
            if (e is HttpRequestException)
            {
                // The instance is gone or going: carry on with the next one.
                tally.Target = (target + 1) % targets.Count;
            }
        }

        return null;
    }

    /// <summary>
    /// Asks, through any target that answers, for every guest's stored coins: at least the
    /// coins of its last upload answered 200 must be there (a later one, sent but never
    /// answered, may be stored too).
    /// </summary>
    private async Task<Verification> VerifyAsync(Tally[] tallies)
    {
        var checkedGuests = 0;
        var lost = 0;
        var unreachable = 0;
        // Guests that never registered have no account to check. The rest are read one at a time,
        // outside the request counts and latencies.
        foreach (var tally in tallies.Where(t => t.Email is not null))
        {
            UserAnswer? stored = null;
            foreach (var client in targets)
            {
                try
                {
                    // Registering again with the known device id serves as the read: the answer
                    // carries the account's email and coins.
                    using var content = new FormUrlEncodedContent(
                    [
                        new("mobile_id", tally.MobileId),
                        new("device_name", "load test"),
                        new("os_version", "loopback"),
                        new("os_system", "android"),
                    ]);
                    using var response = await client.PostAsync("/api/user/create/guest", content);
                    if (response.IsSuccessStatusCode)
                    {
                        stored = ReadUser(await response.Content.ReadAsStringAsync());
                        break;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                }
            }

            if (stored is null)
            {
                unreachable++;
                continue;
            }

            checkedGuests++;
            // A different email means the device id no longer leads to the guest's account, which
            // counts as a loss just as too few coins do.
            if (stored.Email != tally.Email || stored.Coins < tally.AnsweredCoins)
            {
                lost++;
            }
        }

        return new Verification(checkedGuests, lost, unreachable);
    }

    /// <summary>
    /// Expects data.user with email and coins, the coins as a JSON string of digits; an answer
    /// without these properties throws.
    /// </summary>
    private static UserAnswer ReadUser(string answer)
    {
        using var document = JsonDocument.Parse(answer);
        var user = document.RootElement.GetProperty("data").GetProperty("user");
        return new UserAnswer(
            user.GetProperty("email").GetString() ?? "",
            int.Parse(user.GetProperty("coins").GetString() ?? "0", CultureInfo.InvariantCulture));
    }

    private sealed record UserAnswer(string Email, int Coins);

    /// <summary>
    /// One guest's record, written only by that guest's loop and read by others after the loop has
    /// ended.
    /// </summary>
    private sealed class Tally(int targetCount, string mobileId)
    {
        public string MobileId { get; } = mobileId;

        public string? Email { get; set; }

        public int AnsweredCoins { get; set; }

        public int Target { get; set; }

        /// <summary>
        /// Starts with room for 16,384 latencies per target, so a list is not regrown and copied
        /// during the run before that.
        /// </summary>
        public List<double>[] LatenciesMs { get; } =
            [.. Enumerable.Range(0, targetCount).Select(_ => new List<double>(capacity: 16_384))];

        public int[] Requests { get; } = new int[targetCount];

        public int[] Errors { get; } = new int[targetCount];

        public Dictionary<string, int> ErrorKinds { get; } = [];

        public int Registrations { get; set; }

        public int Uploads { get; set; }

        /// <summary>
        /// Raises both counts together, which keeps the sum over targets equal to the sum over
        /// kinds.
        /// </summary>
        public void Count(int target, string kind)
        {
            Errors[target]++;
            ErrorKinds[kind] = ErrorKinds.GetValueOrDefault(kind) + 1;
        }
    }
}
