/*
 * Covers what is particular to the SQLite store: what reaches the file and when, how other tools
 * see it, and what happens when the file is damaged or can't be written. Tests usually open a
 * store, close it or leave it open, and then look at the same folder through a second store, a raw
 * connection or the file bytes. Reported errors gather in one list per test, so their number is
 * checked as well as their text. The clock is fixed to make the names of files moved aside
 * predictable.
 */
using Lanternmoth.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Engine.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2024, 3, 7, 14, 5, 9, TimeSpan.Zero);
    /// <summary>
    /// The name is the store's file name followed by the time in Now: 2024-03-07 14:05:09 becomes
    /// 20240307-140509. The two constants must change together.
    /// </summary>
    private const string AsideName = "prefs.db.corrupt-20240307-140509";

    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// These are texts that careless storage would spoil: empty, non-ASCII with a surrogate pair, a
    /// NUL in the middle, SQL quoting, and one far larger than a database page.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "1",
        "Grüße, 世界 🦋",
        "a\0b",
        "'); DROP TABLE prefs; --",
        new string('x', 100_000),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void FlushedIntIsThereForTheNextStore(int value)
    {
        // The default 12345 is none of the tested values, so a key that never reached the file
        // can't pass for a stored one.
        var read = WriteFlushAndReadFromSecondStore(store => store.SetInt("key", value), store => store.GetInt("key", 12345));

        Assert.Equal(value, read);
    }

    [Theory]
    [InlineData(-2.75f)]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FlushedFloatIsThereForTheNextStore(float value)
    {
        var read = WriteFlushAndReadFromSecondStore(store => store.SetFloat("key", value), store => store.GetFloat("key", 12345f));

        // Compared by bits, because an ordinary comparison would take 0 for -0f.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void FlushedTextIsThereForTheNextStore(string value)
    {
        var read = WriteFlushAndReadFromSecondStore(store => store.SetString("key", value), store => store.GetString("key", "absent"));

        Assert.Equal(value, read);
    }

    [Fact]
    public void FileHoldsOneTypedRowPerKeyForOtherTools()
    {
        using (var store = Open())
        {
            store.SetInt("Gems", 50);
            store.SetFloat("Timer", 1.5f);
            store.SetString("Hints", "2");
            store.Flush();
        }

        using var connection = OpenRaw();
        // WAL mode is recorded in the database file, so a plain connection opened later sees it.
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode"));
        // Each column is given as name, declared type, place in the primary key and not-null flag.
        // The value column has no declared type, which leaves the two spaces in "value  0 0" and
        // lets SQLite keep each value in the type it was written with.
        Assert.Equal(
            "key TEXT 1 0,kind TEXT 0 1,value  0 0",
            Scalar(connection, "SELECT group_concat(name || ' ' || type || ' ' || pk || ' ' || \"notnull\", ',') FROM pragma_table_info('prefs')"));
        Assert.Equal(
            "Gems int integer 50|Hints text text 2|Timer float real 1.5",
            Scalar(connection, "SELECT group_concat(key || ' ' || kind || ' ' || typeof(value) || ' ' || value, '|') FROM (SELECT * FROM prefs ORDER BY key)"));
    }

    [Fact]
    public void RowsFromOtherToolsAreReadWhenTheyFitTheirKind()
    {
        // Opening and closing a store is enough to create the table that the raw insert below
        // needs.
        using (Open())
        {
        }

        using (var connection = OpenRaw())
        {
            // The integer 2 is accepted for a float, and NULL in a float row stands for NaN, which
            // SQLite can't store as a number. The bad rows hold text for an int, an unknown kind,
            // a number above int.MaxValue (2147483647) and NULL for a text. Each is skipped with
            // its own error and the others are still read.
            Execute(connection, """
                INSERT INTO prefs VALUES
                  ('a', 'int', 5), ('b', 'float', 2), ('c', 'text', 'x'), ('d', 'float', NULL),
                  ('bad1', 'int', 'five'), ('bad2', 'bool', 1), ('bad3', 'int', 9999999999), ('bad4', 'text', NULL)
                """);
        }

        using var store = Open();

        Assert.Equal(5, store.GetInt("a"));
        Assert.Equal(2f, store.GetFloat("b"));
        Assert.Equal("x", store.GetString("c"));
        Assert.True(float.IsNaN(store.GetFloat("d")));
        Assert.All(new[] { "bad1", "bad2", "bad3", "bad4" }, key => Assert.False(store.HasKey(key)));
        Assert.Equal(4, _errors.Count);
        Assert.All(_errors, line => Assert.Contains("ignored the row", line));
    }

    public static TheoryData<string> NoChangeCases => ["nothing written", "same values rewritten"];

    [Theory]
    [MemberData(nameof(NoChangeCases))]
    public void FlushWithoutChangesLeavesConnectionAndFilesAlone(string scenario)
    {
        using var store = Open();
        store.SetInt("Gems", 7);
        store.SetFloat("Timer", float.NaN);
        store.SetString("Hints", "1");
        store.Flush();
        // Taken after the first flush, so the work of opening and saving isn't counted against the
        // later ones.
        var statements = store.StatementsExecuted;
        var files = FileStamps();

        if (scenario == "same values rewritten")
        {
            store.SetInt("Gems", 7);
            store.SetFloat("Timer", float.NaN);
            store.SetString("Hints", "1");
        }

        store.Flush();
        store.Flush();

        Assert.Equal(statements, store.StatementsExecuted);
        Assert.Equal(files, FileStamps());
    }

    [Fact]
    public void FlushWritesOnlyChangedKeysInOneTransaction()
    {
        using var store = Open();
        for (var i = 0; i < 20; i++)
        {
            store.SetInt($"key{i}", i);
        }

        store.Flush();
        var rows = store.RowsWritten;
        var statements = store.StatementsExecuted;

        store.SetInt("key3", 300);
        store.SetInt("key3", 301);
        store.SetString("key4", "four");
        store.Flush();

        // Setting key3 twice costs one row, holding the last value, and key4 is the other; the
        // remaining 18 keys aren't written again.
        Assert.Equal(2, store.RowsWritten - rows);
        // Two row writes plus a begin and a commit make four. A transaction for each key would
        // take six.
        Assert.Equal(4, store.StatementsExecuted - statements);
    }

    [Fact]
    public void PendingWriteReachesTheFileOnlyByFlushOrDispose()
    {
        var store = Open();
        store.SetInt("Gems", 1);
        store.Flush();
        store.SetInt("Gems", 2);
        store.SetInt("TotalCliked", 1);

        // This store opens while the first is still running with changes pending, and sees only
        // the flushed state.
        using (var meanwhile = Open())
        {
            Assert.Equal(1, meanwhile.GetInt("Gems"));
            Assert.False(meanwhile.HasKey("TotalCliked"));
        }

        store.Dispose();

        using var afterQuit = Open();
        Assert.Equal(2, afterQuit.GetInt("Gems"));
        Assert.Equal(1, afterQuit.GetInt("TotalCliked"));
    }

    [Fact]
    public void MissingFolderAndFileAreCreated()
    {
        var folder = Path.Combine(_folder.Path, "new", "data");

        using (var store = new SqlitePreferences(folder, _errors.Add))
        {
            // There is no Flush here: closing the store has to save the value.
            store.SetInt("Gems", 3);
        }

        Assert.True(File.Exists(Path.Combine(folder, SqlitePreferences.FileName)));
        using var reopened = new SqlitePreferences(folder, _errors.Add);
        Assert.Equal(3, reopened.GetInt("Gems"));
        Assert.Empty(_errors);
    }

    public static TheoryData<string> Damages => ["garbage bytes", "plain text", "truncated header", "truncated pages", "garbage with WAL"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void UnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string damage)
    {
        var path = _folder.File(SqlitePreferences.FileName);
        // The damaged bytes are kept so that the copy moved aside can be compared with them;
        // opening the store must lose nothing of the broken file.
        var original = Damage(damage);
        byte[]? wal = null;
        if (damage == "garbage with WAL")
        {
            wal = [1, 2, 3, 4, 5];
            // The log beside a damaged database may hold data too, so it has to move along under
            // the matching name.
            File.WriteAllBytes(path + "-wal", wal);
        }

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            // The truncated files did contain key0, so its absence shows that the store begins
            // empty and doesn't keep a part of the old data.
            Assert.False(store.HasKey("key0"));
            Assert.False(store.HasKey("Gems"));
            store.SetInt("Gems", 9);
            store.Flush();
        }

        var line = Assert.Single(_errors);
        Assert.Contains(path, line);
        Assert.Contains(AsideName, line);
        Assert.Equal(original, File.ReadAllBytes(_folder.File(AsideName)));
        if (wal is not null)
        {
            Assert.Equal(wal, File.ReadAllBytes(_folder.File(AsideName + "-wal")));
        }

        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("Gems"));
        // Still only the first error: the replacement file opens without complaint.
        Assert.Single(_errors);
    }

    [Fact]
    public void MovingAsideKeepsAnEarlierCopyFromTheSameSecond()
    {
        // With the fixed clock, the name for the copy is already taken. The earlier copy must
        // survive, so the new one gets "-2" at the end.
        File.WriteAllText(_folder.File(AsideName), "earlier");
        File.WriteAllText(_folder.File(SqlitePreferences.FileName), "later");

        using (Open())
        {
        }

        Assert.Equal("earlier", File.ReadAllText(_folder.File(AsideName)));
        Assert.Equal("later", File.ReadAllText(_folder.File(AsideName + "-2")));
    }

    [Fact]
    public void UnopenableFileLeavesAWorkingInMemoryStore()
    {
        // A directory under the database's name can be neither opened as a file nor replaced by
        // one here, so the store has to go on in memory.
        Directory.CreateDirectory(_folder.File(SqlitePreferences.FileName));

        using var store = Open();
        store.SetInt("Gems", 4);
        store.Flush();

        Assert.False(store.IsPersistent);
        Assert.Equal(4, store.GetInt("Gems"));
        Assert.Contains("will not be saved", Assert.Single(_errors));
    }

    // As root a read-only folder can still be written, so the folder's refusal is staged as a
    // directory standing where SQLite must make the file beside the store.
    public static TheoryData<string> BlockedCompanions => ["-wal", "-shm"];

    [Theory]
    [MemberData(nameof(BlockedCompanions))]
    public void ReadableStoreInAFolderThatCannotBeWrittenIsReadAndPlaysOnInMemory(string companion)
    {
        using (var store = Open())
        {
            store.SetInt("Gems", 120);
            store.SetInt("ReachedLevel", 7);
            store.SetString("Hints", "4");
        }

        // The first store must be closed by now: its companion files are gone then, and creating a
        // directory would throw if a file of that name were still there.
        Directory.CreateDirectory(_folder.File(SqlitePreferences.FileName + companion));
        var before = File.ReadAllBytes(_folder.File(SqlitePreferences.FileName));

        using (var store = Open())
        {
            Assert.True(store.IsReadOnly, string.Join("\n", _errors));
            Assert.False(store.IsPersistent);
            Assert.Equal(120, store.GetInt("Gems"));
            Assert.Equal(7, store.GetInt("ReachedLevel"));
            Assert.Equal("4", store.GetString("Hints"));

            store.SetInt("Gems", 130);
            store.Flush();
            // The second Flush must not report the same trouble again; one error is expected for
            // the whole session.
            store.Flush();
            Assert.Equal(130, store.GetInt("Gems"));
            // The new value can be read but was never saved, so it still counts as pending.
            Assert.True(store.HasUnflushedChanges);
        }

        Assert.Contains("will not be saved", Assert.Single(_errors));
        Assert.Equal(before, File.ReadAllBytes(_folder.File(SqlitePreferences.FileName)));
    }

    [Fact]
    public void FlushThatKeepsFailingIsReportedWhenItStartsAndWhenItEndsAndKeepsItsChanges()
    {
        var notices = new List<string>();
        // Failures go to the error list and the recovery to a separate list, so the two can be
        // counted apart.
        using (var store = new SqlitePreferences(_folder.Path, _errors.Add, new FixedTime(Now), notices.Add))
        {
            store.SetInt("Gems", 1);
            store.Flush();
            store.LimitGrowthForTests(full: true);
            for (var i = 0; i < 5; i++)
            {
                // 20,000 characters don't fit in a page of SQLite's default 4096 bytes, so the
                // file would have to grow, which the limit forbids. A new key each time lets the
                // pending changes pile up over five failures.
                store.SetString($"big{i}", new string('x', 20_000));
                store.Flush();
            }

            // Five failed flushes give one error, or a game that saves often would flood its log.
            Assert.Contains("stay pending", Assert.Single(_errors));
            Assert.True(store.HasUnflushedChanges);

            store.LimitGrowthForTests(full: false);
            store.Flush();
            Assert.Contains("after 5 failed saves", Assert.Single(notices));
            Assert.False(store.HasUnflushedChanges);

            // A later run of failures is a new trouble, reported again.
            store.LimitGrowthForTests(full: true);
            store.SetString("big5", new string('y', 20_000));
            store.Flush();
            store.Flush();
            Assert.Equal(2, _errors.Count);
            // The limit is lifted before the store closes, so that Dispose can still save big5.
            store.LimitGrowthForTests(full: false);
        }

        using var reopened = Open();
        // big0 to big4 were saved by the flush that recovered, and big5 by Dispose: nothing was
        // dropped on the way.
        Assert.Equal(6, Enumerable.Range(0, 6).Count(i => reopened.HasKey($"big{i}")));
    }

    /// <summary>
    /// Writes through one store and reads through another in the same folder. The result is read
    /// before either is closed, and an error reported by either store fails the test first.
    /// </summary>
    private T WriteFlushAndReadFromSecondStore<T>(Action<IPreferences> write, Func<IPreferences, T> read)
    {
        // The writer stays open: what the second store sees came from Flush, not from Dispose.
        using var writer = Open();
        write(writer);
        writer.Flush();
        using var reader = Open();
        Assert.Empty(_errors);
        return read(reader);
    }

    /// <summary>
    /// Puts a broken database in place and returns its exact bytes. "garbage with WAL" takes the
    /// last branch, since its log file is written by the test itself.
    /// </summary>
    private byte[] Damage(string damage)
    {
        var path = _folder.File(SqlitePreferences.FileName);
        if (damage is "truncated header" or "truncated pages")
        {
            using (var store = Open())
            {
                // 2000 texts of 200 characters fill many pages, so cutting the file in half loses
                // whole pages but leaves the header intact.
                for (var i = 0; i < 2000; i++)
                {
                    store.SetString($"key{i}", new string('x', 200));
                }
            }

            // Read only after the store is closed, when the rows have moved from the log into the
            // main file. Fifty bytes are half of SQLite's 100-byte header.
            var whole = File.ReadAllBytes(path);
            File.WriteAllBytes(path, damage == "truncated header" ? whole[..50] : whole[..(whole.Length / 2)]);
        }
        else if (damage == "plain text")
        {
            File.WriteAllText(path, "Gems=50\nLife=3\n");
        }
        else
        {
            // The cast keeps the low eight bits, giving 11, 48, 85 and so on: a fixed pattern, so
            // a failure can be repeated.
            File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11))]);
        }

        return File.ReadAllBytes(path);
    }

    private SqlitePreferences Open() => new(_folder.Path, _errors.Add, new FixedTime(Now));

    private SqliteConnection OpenRaw()
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep it open and get in the way of stores opened later and of removing the folder.
        var connection = new SqliteConnection($"Data Source={_folder.File(SqlitePreferences.FileName)};Pooling=False");
        connection.Open();
        return connection;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Describes the database and its two companions by length and last write time. A missing file
    /// is listed as such, so creating or deleting one changes the text as well.
    /// </summary>
    private string FileStamps() => string.Join(
        "; ",
        new[] { "", "-wal", "-shm" }.Select(suffix =>
        {
            var file = new FileInfo(_folder.File(SqlitePreferences.FileName + suffix));
            return file.Exists ? $"{file.Name} {file.Length} {file.LastWriteTimeUtc.Ticks}" : $"{file.Name} missing";
        }));
}
