using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Engine.Storage;

/// <summary>
/// The real preferences store: values live in memory and <see cref="Flush"/> writes the
/// changed keys to one SQLite file, <see cref="FileName"/>, in the data folder, as rows of
/// <c>prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value)</c> with kind <c>int</c>,
/// <c>float</c> or <c>text</c>. Main thread only.
/// </summary>
/// <remarks>
/// <para>
/// WAL with synchronous=NORMAL: a committed flush survives the process being killed at any
/// moment; only a power cut can lose the last commits, never corrupt the file. FULL would
/// close that gap too at about fifty times the cost per flush, and the game flushes after
/// nearly every change of progress.
/// </para>
/// <para>
/// Nothing is thrown for storage trouble: it goes to the error sink as one line. A file that
/// is not a readable database is renamed to <c>prefs.db.corrupt-&lt;UTC stamp&gt;</c> (with its
/// WAL beside it) and the store starts empty. A file that can be read but not written (a
/// read-only folder, a full disk at start) is read, and the session plays on with its changes
/// in memory (<see cref="IsReadOnly"/>); a file that cannot be opened at all leaves the store
/// working in memory only, empty (<see cref="IsPersistent"/> is false in both cases). Either
/// is said once, at opening. A failed flush keeps its changes pending for the next one; a
/// run of failures is reported at its first failure and at the flush that succeeds again.
/// </para>
/// <para>
/// SQLite cannot hold a NaN, so a NaN float is stored as a NULL value of kind <c>float</c>
/// and read back as NaN.
/// </para>
/// </remarks>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "prefs.db";

    private const string KindInt = "int";
    private const string KindFloat = "float";
    private const string KindText = "text";

    private const int SqliteError = 1;
    private const int SqliteBusy = 5;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Long enough to ride out a checkpoint by another reader, short enough that a second
    // running copy of the game holding the write lock stalls a frame rather than the game.
    private const int BusyTimeoutSeconds = 3;

    private const int SqliteHeaderSize = 100;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm"];

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    private readonly PreferenceTable _table = new();
    private readonly Action<string> _reportError;
    private readonly Action<string> _reportNotice;
    private readonly TimeProvider _time;

    private SqliteConnection? _connection;
    private SqliteCommand? _begin;
    private SqliteCommand? _commit;
    private SqliteCommand? _rollback;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _kindParameter;
    private SqliteParameter? _valueParameter;
    private bool _disposed;
    private bool _readOnly;
    private int _failedFlushes;

    /// <param name="dataFolder">Folder that holds the store file; created when missing.</param>
    /// <param name="reportError">Receives one line per storage problem.</param>
    /// <param name="timeProvider">Clock for the stamp of a moved-aside file; the system clock by default.</param>
    /// <param name="reportNotice">Receives the line saying that saving works again; the error sink when not given.</param>
    public SqlitePreferences(string dataFolder, Action<string> reportError, TimeProvider? timeProvider = null, Action<string>? reportNotice = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(reportError);
        _reportError = reportError;
        _reportNotice = reportNotice ?? reportError;
        _time = timeProvider ?? TimeProvider.System;
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        Open();
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened for writing: writes then last for this session only.</summary>
    public bool IsPersistent => _connection is not null && !_readOnly;

    /// <summary>True when the stored values were read but nothing can be written back this session.</summary>
    public bool IsReadOnly => _readOnly;

    /// <summary>True when some write has not been flushed yet.</summary>
    public bool HasUnflushedChanges => _table.HasChanges;

    /// <summary>Statements sent to SQLite so far; lets tests prove that a flush stayed off the connection.</summary>
    internal long StatementsExecuted { get; private set; }

    /// <summary>Rows written by flushes so far.</summary>
    internal long RowsWritten { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _table.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _table.HasKey(key);
    }

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _table.Set(key, StoredValue.FromInt(value));
    }

    public void SetFloat(string key, float value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _table.Set(key, StoredValue.FromFloat(value));
    }

    public void SetString(string key, string value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(value);
        _table.Set(key, StoredValue.FromText(value));
    }

    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        // The game flushes after nearly every change, often with nothing new: such a flush
        // must cost nothing and touch no file.
        if (!_table.HasChanges || !IsPersistent)
        {
            return;
        }

        try
        {
            WriteChanges();
        }
        catch (SqliteException e)
        {
            RollBack();
            // A full disk fails every flush, and the game flushes after nearly every change:
            // one line when the trouble starts, one when it ends.
            if (_failedFlushes++ == 0)
            {
                _reportError($"Could not save preferences to {FilePath}: {e.Message} The changes stay pending and each later save tries again.");
            }

            return;
        }

        if (_failedFlushes > 0)
        {
            _reportNotice($"Preferences saved again to {FilePath}, after {_failedFlushes} failed {(_failedFlushes == 1 ? "save" : "saves")}.");
            _failedFlushes = 0;
        }
    }

    /// <summary>The orderly quit: flushes pending writes, then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        Disconnect();
        _disposed = true;
    }

    private static bool IsUnreadable(SqliteException e) =>
        e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt
        // Plain SQLITE_ERROR from our own fixed statements means a foreign table shape.
        or SqliteError;

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var problem = HeaderProblem();
            if (problem is null)
            {
                try
                {
                    Connect();
                    return;
                }
                catch (SqliteException e) when (IsUnreadable(e))
                {
                    Disconnect();
                    _table.Values.Clear();
                    problem = e.Message;
                }
            }

            if (TryMoveAside(problem))
            {
                Connect();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Disconnect();
            _table.Values.Clear();
            if (!TryOpenReadOnly(e.Message))
            {
                ReportNotPersistent(e.Message);
            }
        }
    }

    // A folder that cannot be written (read-only, or full) still holds the player's progress:
    // playing from it beats starting empty, as long as the player is told it will not stick.
    private bool TryOpenReadOnly(string reason)
    {
        try
        {
            if (!File.Exists(FilePath) || HeaderProblem() is not null)
            {
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        // A plain read-only open still needs the WAL's index beside the file; where not even
        // that can be made, the file is read as it stands, unchanging, without it.
        foreach (var mode in new[] { "mode=ro", "immutable=1" })
        {
            try
            {
                ConnectReadOnly(mode);
                _readOnly = true;
                _reportError($"The data folder cannot be written ({reason}): the progress saved in {FilePath} is read, but progress made now will not be saved this session.");
                return true;
            }
            catch (SqliteException)
            {
                Disconnect();
                _table.Values.Clear();
            }
        }

        return false;
    }

    private void ConnectReadOnly(string mode)
    {
        var uri = new UriBuilder { Scheme = Uri.UriSchemeFile, Host = "", Path = FilePath, Query = mode }.Uri.AbsoluteUri;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = uri,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();

        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        CheckIntegrity();
        if (HasPrefsTable())
        {
            LoadRows();
        }
    }

    private bool HasPrefsTable()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        StatementsExecuted++;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    // Caught before SQLite opens the file: on closing a file it cannot read, SQLite deletes
    // the WAL beside it, and that WAL is part of what the moved-aside copy should keep.
    private string? HeaderProblem()
    {
        if (!File.Exists(FilePath))
        {
            return null;
        }

        using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0)
        {
            // SQLite takes an empty file for an empty database, as after a crash during creation.
            return null;
        }

        Span<byte> header = stackalloc byte[SqliteMagic.Length];
        var valid = file.Length >= SqliteHeaderSize && file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
            && header.SequenceEqual(SqliteMagic);
        return valid ? null : "it does not start with an SQLite header";
    }

    private void Connect()
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, in the way of
            // moving a bad file aside and of the next store opening it.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();

        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        RunOnce("PRAGMA journal_mode=WAL");
        RunOnce("PRAGMA synchronous=NORMAL");
        CheckIntegrity();
        RunOnce("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value)");
        LoadRows();
        // Taking the write lock proves that flushes can work: SQLite opens a file it may read
        // but not change (read-only folder, its WAL index not writable) without a word.
        try
        {
            RunOnce("BEGIN IMMEDIATE");
            RunOnce("ROLLBACK");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteBusy)
        {
            // Another program holds the lock for now; the file itself can be written.
        }

        PrepareFlushCommands();
    }

    private void RunOnce(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        StatementsExecuted++;
        command.ExecuteNonQuery();
    }

    // Reading the rows alone would miss damage in pages the rows do not touch (the key
    // index, free pages) until a later write trips over it mid-session.
    private void CheckIntegrity()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        StatementsExecuted++;
        var verdict = command.ExecuteScalar() as string;
        if (verdict != "ok")
        {
            throw new SqliteException($"SQLite integrity check failed: {verdict}", SqliteCorrupt);
        }
    }

    private void LoadRows()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        StatementsExecuted++;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.IsDBNull(0) ? null : reader.GetString(0);
            var kind = reader.IsDBNull(1) ? null : reader.GetString(1);
            var raw = reader.GetValue(2);
            if (key is not null && TryDecode(kind, raw, out var value))
            {
                _table.Load(key, value);
            }
            else
            {
                _reportError($"Preferences file {FilePath}: ignored the row with key '{key}', kind '{kind}': its value is not of that kind.");
            }
        }
    }

    // Other tools may write the file too, so accept what SQLite could hand back for each kind.
    private static bool TryDecode(string? kind, object raw, out StoredValue value)
    {
        switch (kind, raw)
        {
            case (KindInt, long number) when number is >= int.MinValue and <= int.MaxValue:
                value = StoredValue.FromInt((int)number);
                return true;
            case (KindFloat, double real):
                value = StoredValue.FromFloat((float)real);
                return true;
            case (KindFloat, long number):
                value = StoredValue.FromFloat(number);
                return true;
            case (KindFloat, DBNull):
                value = StoredValue.FromFloat(float.NaN);
                return true;
            case (KindText, string text):
                value = StoredValue.FromText(text);
                return true;
            default:
                value = default;
                return false;
        }
    }

    private void PrepareFlushCommands()
    {
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _upsert = Prepare(
            "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            command =>
            {
                _keyParameter = command.Parameters.Add("$key", SqliteType.Text);
                _kindParameter = command.Parameters.Add("$kind", SqliteType.Text);
                _valueParameter = command.Parameters.Add("$value", SqliteType.Blob);
            });
    }

    private SqliteCommand Prepare(string sql, Action<SqliteCommand>? addParameters = null)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        addParameters?.Invoke(command);
        command.Prepare();
        return command;
    }

    private void WriteChanges()
    {
        Execute(_begin!);
        foreach (var key in _table.ChangedKeys)
        {
            var stored = _table.Values[key];
            _keyParameter!.Value = key;
            switch (stored.Kind)
            {
                case PreferenceKind.Int:
                    _kindParameter!.Value = KindInt;
                    _valueParameter!.SqliteType = SqliteType.Integer;
                    _valueParameter.Value = (long)stored.Int;
                    break;
                case PreferenceKind.Float:
                    _kindParameter!.Value = KindFloat;
                    _valueParameter!.SqliteType = SqliteType.Real;
                    _valueParameter.Value = float.IsNaN(stored.Float) ? DBNull.Value : (double)stored.Float;
                    break;
                default:
                    _kindParameter!.Value = KindText;
                    _valueParameter!.SqliteType = SqliteType.Text;
                    _valueParameter.Value = stored.Text;
                    break;
            }

            Execute(_upsert!);
            RowsWritten++;
        }

        Execute(_commit!);
        _table.ClearChanges();
    }

    private void Execute(SqliteCommand command)
    {
        StatementsExecuted++;
        command.ExecuteNonQuery();
    }

    private void RollBack()
    {
        try
        {
            Execute(_rollback!);
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled back on its own (or never begun); either way
            // nothing of the failed flush stays in the file.
        }
    }

    private bool TryMoveAside(string reason)
    {
        var stamp = _time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, aside);

            // The WAL belongs to the bad file: left in place, SQLite would replay it into the
            // new one. Beside the moved file, under its name, it stays readable with it.
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, aside + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportNotPersistent($"{reason} Moving it aside failed: {e.Message}");
            return false;
        }

        _reportError($"Preferences file {FilePath} is not a readable database ({reason}); moved it to {aside} and started with empty preferences.");
        return true;
    }

    private void ReportNotPersistent(string reason) =>
        _reportError($"Could not open preferences file {FilePath}: {reason} Preferences will not be saved this session.");

    private void Disconnect()
    {
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert?.Dispose();
        _connection?.Dispose();
        _begin = _commit = _rollback = _upsert = null;
        _keyParameter = _kindParameter = _valueParameter = null;
        _connection = null;
    }

    /// <summary>Caps the file at its current size, as a full disk would, or lifts the cap.</summary>
    internal void LimitGrowthForTests(bool full)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = full ? "PRAGMA max_page_count = 1" : "PRAGMA max_page_count = 1073741823";
        command.ExecuteScalar();
    }
}
