using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Storage;

/// <summary>
/// SQLite admits one writer at a time, and every call of the backend writes. So instead of
/// letting connections contend for the file lock, units of work queue up for a single
/// writer loop that owns the only connection and runs them back to back: no lock waits, no
/// hand-over gap between units, and each statement is prepared once (parsing SQL costs
/// more than the write itself).
/// </summary>
public sealed class SqliteDatabase : IDatabase, IDisposable, IAsyncDisposable
{
    // Requests wait to enqueue beyond this, which bounds memory under overload.
    private const int QueueCapacity = 4096;

    // Units committed together at most; a full batch still commits within a few ms.
    private const int MaxBatch = 256;

    // The busy timeout covers other processes on the same file (a backup, a second
    // instance): SQLite's own handler waits in short steps, where the provider would retry
    // every 150 ms. WAL with NORMAL sync stays consistent after a crash and may only lose
    // the last commits on power loss. The log is reused from its start after each
    // checkpoint; should a long reader elsewhere (a backup) hold it back for a while, the
    // size limit cuts the file back once it is checkpointed, so a burst leaves no lasting
    // giant on disk.
    private const string ConnectionSetup =
        "PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL; PRAGMA journal_size_limit = 16777216;";

    private readonly string _connectionString;
    private readonly Channel<Work> _queue = Channel.CreateBounded<Work>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    // Set by every enqueue, waited on by the writer when it runs out of work. The writer is
    // a thread of its own and the producers wake it directly: a loop on the thread pool
    // would, on a busy server, wait behind the very requests it is meant to serve, both to
    // wake up and for every batch.
    private readonly ManualResetEventSlim _wake = new(initialState: false);

    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // The log length at which the writer stops to copy the log back and start it over: past
    // SQLite's own checkpoint point by half, so reached only when the checkpointer's passes
    // kept taking the lock from the writer's own checkpoint (a slow disk), and far enough
    // under the journal size limit that a burst never leaves a large file behind.
    private const int RestartAtPages = 1500;

    // Only a file has a log to checkpoint.
    private readonly SqliteCheckpointer? _checkpointer;

    public SqliteDatabase(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString);
        var isFile = builder.Mode != SqliteOpenMode.Memory
            && !string.IsNullOrEmpty(builder.DataSource)
            && builder.DataSource != ":memory:";
        if (isFile)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }

        _connectionString = builder.ToString();
        if (isFile)
        {
            _checkpointer = new SqliteCheckpointer(Open);
        }

        new Thread(WriteLoop) { IsBackground = true, Name = "SQLite writer" }.Start();
    }

    public static string FileConnectionString(string dataFolder) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, BackendSettings.DatabaseFileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
        }.ToString();

    public async Task<T> RunAsync<T>(Func<IDbSession, Task<T>> work, CancellationToken cancellationToken)
    {
        var item = new Work<T>(work, cancellationToken);
        if (!_queue.Writer.TryWrite(item))
        {
            try
            {
                await _queue.Writer.WriteAsync(item, cancellationToken);
            }
            catch (ChannelClosedException)
            {
                throw new ObjectDisposedException(nameof(SqliteDatabase));
            }
        }

        _wake.Set();
        return await item.Result;
    }

    public void EnsureSchema()
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using (var command = connection.CreateCommand())
        {
            // WAL is a property of the file, so setting it once at start is enough.
            command.CommandText = $"PRAGMA journal_mode = WAL; {ConnectionSetup}";
            command.ExecuteNonQuery();
        }

        // An immediate transaction takes the write lock first, so a second process on the
        // same file waits here instead of migrating alongside.
        using var transaction = connection.BeginTransaction(deferred: false);
        SchemaMigrations.Apply(connection, transaction, m => m.Sqlite);
        transaction.Commit();
    }

    /// <summary>Lets queued work finish, then closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        _wake.Set();
        await _stopped.Task;
        _checkpointer?.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private void WriteLoop()
    {
        SqliteSession? session = null;
        SqliteLogLength? logLength = null;
        var batch = new List<Work>(MaxBatch);
        try
        {
            while (true)
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item))
                {
                    batch.Add(item);
                }

                if (batch.Count == 0)
                {
                    // Reset before looking again, so an enqueue after the look still wakes us.
                    _wake.Reset();
                    if (_queue.Reader.TryPeek(out _))
                    {
                        continue;
                    }

                    if (_queue.Reader.Completion.IsCompleted)
                    {
                        break;
                    }

                    _wake.Wait();
                    continue;
                }

                if (session is null)
                {
                    try
                    {
                        var connection = Open();
                        logLength = _checkpointer is null ? null : new SqliteLogLength(connection);
                        session = new SqliteSession(connection);
                    }
                    catch (Exception e)
                    {
                        // Fail these units and try to open again for the next ones. Nothing
                        // may escape: on a thread of its own it would end the process.
                        batch.ForEach(w => w.Fail(e));
                        continue;
                    }
                }

                RunBatch(session, logLength, batch);
            }
        }
        finally
        {
            logLength?.Dispose();
            session?.Dispose();
            _stopped.TrySetResult();
        }
    }

    /// <summary>
    /// Runs the units that queued up meanwhile in one transaction, each inside a savepoint
    /// of its own, and answers them only once the whole transaction is committed. One
    /// commit per batch instead of per unit is what keeps the single writer ahead of a
    /// busy server: the log gets each touched page once per batch, not once per upload.
    /// </summary>
    private void RunBatch(SqliteSession session, SqliteLogLength? logLength, List<Work> batch)
    {
        try
        {
            session.Execute("BEGIN IMMEDIATE");
            foreach (var work in batch)
            {
                if (work.IsCancelled)
                {
                    continue;
                }

                session.Execute("SAVEPOINT unit");
                if (work.Run(session))
                {
                    session.Execute("RELEASE unit");
                }
                else
                {
                    // Undo only this unit; the others in the batch stand.
                    session.Execute("ROLLBACK TO unit");
                    session.Execute("RELEASE unit");
                }
            }

            session.Execute("COMMIT");
        }
        catch (Exception e)
        {
            // Nothing of the batch was stored, so none of it may be answered as stored.
            session.TryRollback();
            batch.ForEach(w => w.Fail(e));
            return;
        }

        batch.ForEach(w => w.Publish());
        if (_checkpointer is { } checkpointer)
        {
            checkpointer.Committed();
            if (checkpointer.LogTooLong || logLength?.Pages >= RestartAtPages)
            {
                // Waits for a pass under way, then copies the rest; the next commit starts
                // the log from the top. The batch is answered already; its successors wait.
                try
                {
                    checkpointer.RunAlone(session, static s => s.Execute("PRAGMA wal_checkpoint(RESTART)"));
                    checkpointer.Restarted();
                    logLength?.Restarted();
                }
                catch (SqliteException)
                {
                    // Stored data is unaffected; the next commit tries again.
                }
            }
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            setup.CommandText = ConnectionSetup;
            setup.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private abstract class Work
    {
        public abstract bool IsCancelled { get; }

        /// <summary>Runs the unit and keeps its outcome; false when it failed.</summary>
        public abstract bool Run(IDbSession session);

        /// <summary>Hands the kept outcome to the waiting request, once it is committed.</summary>
        public abstract void Publish();

        public abstract void Fail(Exception error);
    }

    private sealed class Work<T>(Func<IDbSession, Task<T>> work, CancellationToken cancellationToken) : Work
    {
        // Continuations run elsewhere, so the writer loop never runs request code.
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private T? _value;
        private Exception? _error;
        private bool _ran;

        public Task<T> Result => _result.Task;

        // A request that gave up while queued is not run at all.
        public override bool IsCancelled => cancellationToken.IsCancellationRequested;

        // SQLite's statements complete synchronously, so the wait normally finds the task
        // done; a unit that truly waits holds the writer, as it would in any order of units.
        public override bool Run(IDbSession session)
        {
            _ran = true;
            try
            {
                _value = work(session).GetAwaiter().GetResult();
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        public override void Publish()
        {
            if (!_ran)
            {
                _result.TrySetCanceled(cancellationToken);
            }
            else if (_error is not null)
            {
                _result.TrySetException(_error);
            }
            else
            {
                _result.TrySetResult(_value!);
            }
        }

        public override void Fail(Exception error) => _result.TrySetException(error);
    }
}
