using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Storage;

/// <summary>
/// Copies SQLite's log back into the database file on a connection and thread of its own,
/// while the writer goes on committing. Left to itself SQLite checkpoints inside the commit
/// that fills the log, so that commit, and every request queued behind the single writer,
/// waits for the log and the file to be flushed to disk: under load that was a stall of
/// 5-7 ms about 25 times a second. A passive checkpoint here does that flushing early; the
/// writer's own checkpoint, which still bounds the log, then finds almost nothing left to
/// copy or flush, and its next commit starts the log over from the top as before.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    // At most this often, so a trickle of single commits does not become a flush apiece.
    private static readonly TimeSpan MinimumGap = TimeSpan.FromMilliseconds(5);

    // 16 MB of 4 KB pages. The writer's own checkpoint is skipped while a pass here holds
    // the checkpoint lock, so the log may run past SQLite's 1000 pages for the length of a
    // pass. Should a pass find it this long (a disk that stalled for seconds), the writer
    // is told to copy everything and start the log over itself before it goes on.
    private const long RestartAtFrames = 4096;

    private long _logFrames;

    // Held for the length of a pass. SQLite runs one checkpoint at a time, and one that finds
    // another under way gives up at once, busy timeout or not: without this the writer's
    // restart failed whenever a pass was running, which on a slow disk is nearly always.
    private readonly Lock _pass = new();

    private readonly Func<SqliteConnection> _open;
    private readonly ManualResetEventSlim _committed = new(initialState: false);
    private readonly Thread _thread;
    private volatile bool _stopping;

    public SqliteCheckpointer(Func<SqliteConnection> open)
    {
        _open = open;
        _thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpointer" };
        _thread.Start();
    }

    /// <summary>True when the last pass found the log too long to leave to the passes.</summary>
    public bool LogTooLong => Volatile.Read(ref _logFrames) >= RestartAtFrames;

    /// <summary>Called by the writer after each commit; cheap when a pass is already due.</summary>
    public void Committed() => _committed.Set();

    /// <summary>Runs the writer's own checkpoint once the pass under way is done, with no pass beside it.</summary>
    public void RunAlone<T>(T state, Action<T> checkpoint)
    {
        lock (_pass)
        {
            checkpoint(state);
        }
    }

    /// <summary>Called by the writer once it has started the log over.</summary>
    public void Restarted() => Volatile.Write(ref _logFrames, 0);

    /// <summary>Waits for a pass under way to finish, then closes the connection.</summary>
    public void Dispose()
    {
        _stopping = true;
        _committed.Set();
        _thread.Join();
        _committed.Dispose();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        SqliteCommand? checkpoint = null;
        try
        {
            while (true)
            {
                _committed.Wait();
                if (_stopping)
                {
                    break;
                }

                // Commits from here on ask for the next pass; this one covers those before.
                _committed.Reset();
                try
                {
                    connection ??= _open();
                    checkpoint ??= CreateCheckpoint(connection);
                    lock (_pass)
                    {
                        Volatile.Write(ref _logFrames, LogFrames(checkpoint));
                    }
                }
                catch (Exception)
                {
                    // Nothing is lost: the writer's own checkpoints still keep the log bounded.
                    // Open afresh for the next pass. Nothing may escape this thread: it would
                    // end the process.
                    checkpoint?.Dispose();
                    connection?.Dispose();
                    checkpoint = null;
                    connection = null;
                }

                Thread.Sleep(MinimumGap);
            }
        }
        finally
        {
            checkpoint?.Dispose();
            connection?.Dispose();
        }
    }

    private static SqliteCommand CreateCheckpoint(SqliteConnection connection)
    {
        var command = connection.CreateCommand();
        // Passive: copies what it can without waiting for, or blocking, the writer.
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        return command;
    }

    /// <summary>Runs a checkpoint and returns how many frames the log held (-1 outside WAL mode).</summary>
    private static long LogFrames(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        var frames = reader.Read() ? reader.GetInt64(1) : -1;
        while (reader.Read())
        {
        }

        return frames;
    }
}
