using System.Diagnostics;
using System.Text.Json;

namespace Lanternmoth.LoadTest;

/// <summary>
/// Simulated guests, each on its own loop: register once, then upload progress as a
/// player would after every level, as fast as the server answers. New requests stop at
/// the deadline or when the request budget is spent; the HTTP timeout bounds the tail.
/// </summary>
public sealed class LoadRun(HttpClient client, int guestCount, TimeSpan duration, int maxRequests)
{
    private int _issued;

    public async Task<LoadReport> RunAsync()
    {
        var started = Stopwatch.GetTimestamp();
        var deadline = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var guests = Enumerable.Range(0, guestCount)
            .Select(i => Task.Run(() => GuestAsync(i, deadline)))
            .ToArray();
        var tallies = await Task.WhenAll(guests);
        var elapsed = Stopwatch.GetElapsedTime(started);

        var latencies = tallies.SelectMany(t => t.LatenciesMs).ToArray();
        Array.Sort(latencies);
        var errorKinds = tallies
            .SelectMany(t => t.ErrorKinds)
            .GroupBy(e => e.Key)
            .ToDictionary(g => g.Key, g => g.Sum(e => e.Value));
        return new LoadReport(
            guestCount,
            elapsed,
            tallies.Sum(t => t.Registrations),
            tallies.Sum(t => t.Uploads),
            errorKinds.Values.Sum(),
            errorKinds,
            latencies);
    }

    private bool MaySend(long deadline) =>
        Stopwatch.GetTimestamp() < deadline && Interlocked.Increment(ref _issued) <= maxRequests;

    private async Task<Tally> GuestAsync(int index, long deadline)
    {
        var tally = new Tally();
        var mobileId = $"load-{index}-{Guid.NewGuid():N}";
        string? email = null;
        var level = 0;
        while (MaySend(deadline))
        {
            if (email is null)
            {
                tally.Registrations++;
                var body = await SendAsync(tally, "/api/user/create/guest",
                [
                    new("mobile_id", mobileId),
                    new("device_name", "load test"),
                    new("os_version", "loopback"),
                    new("os_system", "android"),
                ]);
                email = body is null ? null : ReadEmail(body);
                continue;
            }

            level++;
            tally.Uploads++;
            await SendAsync(tally, "/api/save/user/data",
            [
                new("emailId", email),
                new("scores", "0"),
                new("levels", (level % 500).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new("coins", (level * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new("lives", "3"),
                new("hints", "1"),
                new("destroyers", "1"),
                new("pathPredictions", "1"),
            ]);
        }

        return tally;
    }

    /// <summary>Returns the answer text of a 2xx answer, null after any failure.</summary>
    private async Task<string?> SendAsync(Tally tally, string path, KeyValuePair<string, string>[] fields)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await client.PostAsync(path, content);
            var text = await response.Content.ReadAsStringAsync();
            tally.LatenciesMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (response.IsSuccessStatusCode)
            {
                return text;
            }

            tally.Count($"HTTP {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            tally.LatenciesMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            tally.Count(e.GetType().Name);
        }

        return null;
    }

    private static string? ReadEmail(string answer)
    {
        using var document = JsonDocument.Parse(answer);
        return document.RootElement.GetProperty("data").GetProperty("user").GetProperty("email").GetString();
    }

    private sealed class Tally
    {
        public List<double> LatenciesMs { get; } = new(capacity: 16_384);

        public Dictionary<string, int> ErrorKinds { get; } = [];

        public int Registrations { get; set; }

        public int Uploads { get; set; }

        public void Count(string kind) => ErrorKinds[kind] = ErrorKinds.GetValueOrDefault(kind) + 1;
    }
}
