/*
 * Checks how SqliteDatabase isolates units of work that wait together for its writer: one that
 * fails and one that is cancelled must not cost the others their rows. A first unit blocks the
 * writer on a gate while twelve inserts queue behind it; the test then cancels one, opens the gate
 * and gathers the outcomes. The table is read afterwards through a separate connection.
 */
using Lanternmoth.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Tests;

/// <summary>Units that queue up together are committed together, each still on its own.</summary>
public sealed class SqliteWriterTests : IDisposable
{
    private readonly string _folder =
        Path.Combine(Path.GetTempPath(), "lanternmoth-backend-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_failing_or_abandoned_unit_leaves_the_others_of_its_batch_stored()
    {
        var path = Path.Combine(_folder, "writer.db");
        await using (var database = new SqliteDatabase($"Data Source={path}"))
        {
            await database.RunAsync(s => s.Command("CREATE TABLE marks (n INTEGER NOT NULL)").ExecuteNonQueryAsync(), default);

            // Hold the writer so that everything after queues up into one batch.
            var gate = new TaskCompletionSource();
            var holder = database.RunAsync(async _ => { await gate.Task; return 0; }, default);
            using var abandoned = new CancellationTokenSource();
            // ToArray queues all twelve while the writer is still held. Unit n inserts the number
            // n and sits at index n - 1.
            var units = Enumerable.Range(1, 12).Select(n => n switch
            {
                // A unit that writes and then fails: its own write must be undone.
                4 => database.RunAsync(
                    async s =>
                    {
                        // Succeeds before the next statement fails on a missing table, so there is
                        // a written row that has to be undone.
                        await Insert(s, n);
                        return await s.Command("INSERT INTO nowhere VALUES (1)").ExecuteNonQueryAsync();
                    },
                    default),
                9 => database.RunAsync(s => Insert(s, n), abandoned.Token),
                _ => database.RunAsync(s => Insert(s, n), default),
            }).ToArray();
            // Cancelled before the gate opens, while unit 9 is still waiting for its turn.
            await abandoned.CancelAsync();
            gate.SetResult();
            await holder;

            // Each outcome is caught inside its own task, so that WhenAll does not throw at the
            // first failure and hide the rest.
            var outcomes = await Task.WhenAll(units.Select(async u =>
            {
                try
                {
                    await u;
                    return "stored";
                }
                catch (OperationCanceledException)
                {
                    return "cancelled";
                }
                catch (SqliteException)
                {
                    return "failed";
                }
            }));

            // Index 3 is unit 4 and index 8 is unit 9, which leaves 10 of the 12 stored.
            Assert.Equal("failed", outcomes[3]);
            Assert.Equal("cancelled", outcomes[8]);
            Assert.Equal(10, outcomes.Count(o => o == "stored"));
        }

        // Opened after the database object is disposed, so it sees what was committed to the file
        // and not the writer's own view.
        using var connection = new SqliteConnection($"Data Source={path}");
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT n FROM marks ORDER BY n";
        using var reader = read.ExecuteReader();
        var stored = new List<long>();
        while (reader.Read())
        {
            stored.Add(reader.GetInt64(0));
        }

        // The gaps are the point: 4 was written and rolled back, 9 was abandoned, and the units on
        // either side of both are there.
        Assert.Equal([1, 2, 3, 5, 6, 7, 8, 10, 11, 12], stored);
    }

    public void Dispose()
    {
        // Pooled connections would otherwise keep the file open, and on Windows the folder could
        // not be deleted.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static Task<int> Insert(IDbSession session, int n)
    {
        var command = session.Command("INSERT INTO marks (n) VALUES (@n)");
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@n";
        parameter.Value = n;
        command.Parameters.Add(parameter);
        return command.ExecuteNonQueryAsync();
    }
}
