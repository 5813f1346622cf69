/*
 * Kills a child process while it writes preferences, then opens the same folder with a fresh
 * SqlitePreferences to check what survived. The random test loops over one folder, so each run
 * starts from whatever the previous kill left, and the acknowledged count carries over between
 * runs. The child must be dead before the parent opens the store, which is why the kill sits
 * inside the using block and the checks come after it.
 */
using System.Diagnostics;
using System.Globalization;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Tests.Storage;

public sealed class StoreKillTests : IDisposable
{
    private const int Runs = 40;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task KilledWriterKeepsEveryAcknowledgedFlush()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        // Highest number the child has printed in any run so far. It only grows, and the stored
        // Gems must equal it or exceed it by one.
        var acknowledged = 0;

        for (var run = 0; run < Runs; run++)
        {
            var context = $"seed {seed}, run {run}";
            string[] late;
            string errors;
            using (var child = new CrashChild("loop", _folder.Path))
            {
                // Some runs die while the store is still opening (and recovering the last
                // run's WAL); the rest after a random number of flushes and a random pause.
                var flushesToWaitFor = random.Next(-8, 300);
                // The draw runs from -8 to 299, so 9 of its 308 values, about 3%, take this
                // branch.
                if (flushesToWaitFor <= 0)
                {
                    Thread.Sleep(random.Next(0, 120));
                }

                for (var seen = 0; seen < flushesToWaitFor; seen++)
                {
                    var line = await child.ReadLineAsync();
                    Assert.True(line is not null, $"{context}: the writer ended early");
                    acknowledged = Math.Max(acknowledged, int.Parse(line, CultureInfo.InvariantCulture));
                }

                // A tick is 100 ns, so this pause stays under 2 ms and moves the kill to a random
                // point within a flush cycle.
                SpinFor(TimeSpan.FromTicks(random.Next(0, 20_000)));
                (late, errors) = await child.KillAsync();
            }

            Assert.True(errors.Length == 0, $"{context}: the writer reported {errors}");
            // Lines printed but still unread at the kill count as acknowledged too. Without them
            // the upper bound below would be too low.
            foreach (var line in late)
            {
                acknowledged = Math.Max(acknowledged, int.Parse(line, CultureInfo.InvariantCulture));
            }

            var problems = new List<string>();
            using var store = new SqlitePreferences(_folder.Path, problems.Add);
            var gems = store.GetInt("Gems");

            Assert.True(problems.Count == 0, $"{context}: {string.Join(" ", problems)}");
            Assert.True(gems >= acknowledged, $"{context}: found {gems} after {acknowledged} was acknowledged");
            // One flush may have committed just before the kill without being acknowledged.
            Assert.True(gems <= acknowledged + 1, $"{context}: found {gems}, never written after {acknowledged}");
            // Both keys go in one transaction, so a kill can never split them.
            Assert.Equal(gems == 0 ? "" : gems.ToString(CultureInfo.InvariantCulture), store.GetString("k"));
            acknowledged = gems;
        }
    }

    [Fact]
    public async Task KilledProcessLosesOnlyUnflushedWrites()
    {
        using (var child = new CrashChild("unflushed", _folder.Path))
        {
            Assert.Equal("ready", await child.ReadLineAsync());
            var (_, errors) = await child.KillAsync();
            Assert.Equal("", errors);
        }

        var problems = new List<string>();
        using var store = new SqlitePreferences(_folder.Path, problems.Add);

        Assert.Equal(41, store.GetInt("Gems"));
        Assert.False(store.HasKey("TotalCliked"));
        Assert.Empty(problems);
    }

    /// <summary>
    /// Busy-waits because Thread.Sleep may overshoot a pause this short by many times its length.
    /// </summary>
    private static void SpinFor(TimeSpan pause)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < pause)
        {
            Thread.SpinWait(20);
        }
    }
}
