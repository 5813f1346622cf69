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

    private readonly Task _writer;

    public SqliteDatabase(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString);
        if (builder.Mode != SqliteOpenMode.Memory && !string.IsNullOrEmpty(builder.DataSource))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }

        _connectionString = builder.ToString();
        _writer = Task.Run(WriteLoopAsync);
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
        await _writer;
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task WriteLoopAsync()
    {
        SqliteSession? session = null;
        try
        {
            await foreach (var item in _queue.Reader.ReadAllAsync())
            {
                if (session is null)
                {
                    try
                    {
                        session = new SqliteSession(Open());
                    }
                    catch (SqliteException e)
                    {
                        // Fail this unit and try to open again for the next one.
                        item.Fail(e);
                        continue;
                    }
                }

                await item.RunAsync(session);
            }
        }
        finally
        {
            session?.Dispose();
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
        public abstract Task RunAsync(IDbSession session);

        public abstract void Fail(Exception error);
    }

    private sealed class Work<T>(Func<IDbSession, Task<T>> work, CancellationToken cancellationToken) : Work
    {
        // Continuations run elsewhere, so the writer loop never runs request code.
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Result => _result.Task;

        public override async Task RunAsync(IDbSession session)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                _result.TrySetCanceled(cancellationToken);
                return;
            }

            try
            {
                _result.TrySetResult(await work(session));
            }
            catch (Exception e)
            {
                _result.TrySetException(e);
            }
        }

        public override void Fail(Exception error) => _result.TrySetException(error);
    }
}
