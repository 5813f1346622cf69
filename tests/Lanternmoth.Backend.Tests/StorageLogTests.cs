/*
 * Measures how large SQLite's write-ahead log grows while GuestRepository saves progress, first
 * from one caller and then from 64 at once. Each test makes its own database in a temporary
 * folder, samples the length of the "-wal" file during the writing and asserts on the largest
 * sample. xUnit creates a new instance for each test, so the two do not share a folder, and
 * Dispose deletes it.
 */
using Lanternmoth.Backend.Guests;
using Lanternmoth.Backend.Storage;
using Lanternmoth.Backend.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Tests;

public sealed class StorageLogTests : IDisposable
{
    // SQLite checkpoints its log every 1000 pages by default; one upload rewrites one page.
    private const int Uploads = 4000;
    /// <summary>
    /// At the roughly 4 KB per upload behind the 16 MB estimate below, 1000 pages come to about 4
    /// MB, so this bound leaves room for about two checkpoint intervals.
    /// </summary>
    private const long LogBoundBytes = 8 * 1024 * 1024;

    private readonly string _folder =
        Path.Combine(Path.GetTempPath(), "lanternmoth-backend-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Log_stays_bounded_under_a_stream_of_uploads()
    {
        var path = Path.Combine(_folder, BackendSettings.DatabaseFileName);
        long largestLog = 0;
        await using (var database = new SqliteDatabase($"Data Source={path}"))
        {
            database.EnsureSchema();
            var repository = new GuestRepository(database);
            var (guest, _) = await repository.RegisterAsync(
                new GuestDevice(Api.NewDeviceId(), "d", "v", "android"), GuestIdentity.CreateCandidate(), DateTime.UtcNow, default);

            for (var i = 1; i <= Uploads; i++)
            {
                // Both i % 500 and i change on each pass, so no two successive saves carry the
                // same values.
                var progress = new GuestProgress(0, i % 500, i, 3, 1, 1, 1);
                await repository.SaveProgressAsync(guest.Email, progress, DateTime.UtcNow, default);
                if (i % 100 == 0)
                {
                    // Read while the database is open, because SQLite normally removes the log
                    // when the last connection closes. Length throws if the file is missing.
                    largestLog = Math.Max(largestLog, new FileInfo(path + "-wal").Length);
                }
            }
        }

        // Without checkpoints every upload would stay in the log: about 16 MB here.
        Assert.InRange(largestLog, 1, LogBoundBytes);
    }

    // Concurrent uploads commit in batches while checkpoints run beside the writer; the
    // writer's own checkpoint is then sometimes skipped, and the log must still start over
    // rather than grow. Without any checkpoint it would reach about 30 MB here.
    [Fact]
    public async Task Log_stays_bounded_under_concurrent_uploads()
    {
        const int Guests = 64;
        const int UploadsEach = 1000;
        var path = Path.Combine(_folder, BackendSettings.DatabaseFileName);
        long largestLog = 0;
        await using (var database = new SqliteDatabase($"Data Source={path}"))
        {
            database.EnsureSchema();
            var repository = new GuestRepository(database);
            using var watching = new CancellationTokenSource();
            // Only this task writes largestLog, and the test reads it after awaiting the task, so
            // no lock is needed.
            var watcher = Task.Run(async () =>
            {
                while (!watching.IsCancellationRequested)
                {
                    if (File.Exists(path + "-wal"))
                    {
                        largestLog = Math.Max(largestLog, new FileInfo(path + "-wal").Length);
                    }

                    // The delay takes no token, so cancelling ends the loop at its next check
                    // instead of throwing out of the watcher.
                    await Task.Delay(5);
                }
            });

            await Task.WhenAll(Enumerable.Range(0, Guests).Select(async _ =>
            {
                var (guest, _) = await repository.RegisterAsync(
                    new GuestDevice(Api.NewDeviceId(), "d", "v", "android"), GuestIdentity.CreateCandidate(), DateTime.UtcNow, default);
                for (var i = 1; i <= UploadsEach; i++)
                {
                    await repository.SaveProgressAsync(guest.Email, new GuestProgress(0, i, i, 3, 1, 1, 1), DateTime.UtcNow, default);
                }
            }));
            // The watcher must end before the database is disposed, or the log could vanish
            // between its Exists and Length calls.
            await watching.CancelAsync();
            await watcher;
        }

        // The lower bound of 1 fails the test if no log was ever seen.
        Assert.InRange(largestLog, 1, LogBoundBytes);
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can block the delete.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
