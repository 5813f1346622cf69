/*
 * Runs the same expectations against the in-memory and the SQLite store, so that code tested with
 * one can rely on the other. Each theory takes the kind of store as text and gets an instance from
 * Open. SQLite stores share this test's temporary folder and error list, and Dispose closes them
 * before it removes the folder.
 */
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Tests.Storage;

/// <summary>The behaviour every store must share, run against each implementation.</summary>
public sealed class PreferencesContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];
    private readonly List<IDisposable> _opened = [];

    /// <summary>
    /// A further implementation needs a name here, a branch in Open and an arm in
    /// HasUnflushedChanges.
    /// </summary>
    public static TheoryData<string> Stores => ["memory", "sqlite"];

    public void Dispose()
    {
        foreach (var store in _opened)
        {
            store.Dispose();
        }

        _folder.Dispose();
        // Asserted after the stores are closed, so an error reported while closing fails the test
        // as well.
        Assert.Empty(_errors);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void FreshStoreReadsTheDefaults(string kind)
    {
        var store = Open(kind);

        Assert.Equal(0, store.GetInt("Gems"));
        Assert.Equal(0f, store.GetFloat("Timer"));
        Assert.Equal("", store.GetString("UserEmail"));
        Assert.False(store.HasKey("Gems"));
        Assert.Equal(3, store.GetInt("Gems", 3));
        Assert.Equal(1.5f, store.GetFloat("Timer", 1.5f));
        Assert.Equal("1", store.GetString("Hints", "1"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void EachTypeIsReadBackOnlyAsItself(string kind)
    {
        var store = Open(kind);
        store.SetInt("Gems", -40);
        store.SetFloat("Timer", 12.25f);
        store.SetString("Hints", "");

        Assert.True(store.HasKey("Gems"));
        Assert.True(store.HasKey("Timer"));
        Assert.True(store.HasKey("Hints"));

        Assert.Equal(-40, store.GetInt("Gems", 9));
        // A value of another type counts as absent for the getter: the caller's default comes
        // back, and -40 is not converted to -40f or "-40".
        Assert.Equal(9f, store.GetFloat("Gems", 9f));
        Assert.Equal("9", store.GetString("Gems", "9"));

        Assert.Equal(12.25f, store.GetFloat("Timer", 9f));
        Assert.Equal(9, store.GetInt("Timer", 9));
        Assert.Equal("9", store.GetString("Timer", "9"));

        // Stored empty text is a value: the default applies only to an absent key.
        Assert.Equal("", store.GetString("Hints", "1"));
        Assert.Equal(9, store.GetInt("Hints", 9));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void WritingAnotherTypeReplacesTheValue(string kind)
    {
        var store = Open(kind);
        store.SetInt("ReachedLevel", 4);
        store.SetString("ReachedLevel", "4");

        // One key holds one value of one type. The text "4" has replaced the int, so the int
        // getter falls back to -1.
        Assert.Equal(-1, store.GetInt("ReachedLevel", -1));
        Assert.Equal("4", store.GetString("ReachedLevel"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysAreCaseSensitive(string kind)
    {
        var store = Open(kind);
        store.SetInt("Gems", 5);

        Assert.False(store.HasKey("gems"));
        Assert.Equal(0, store.GetInt("GEMS"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void OnlyRealChangesArePending(string kind)
    {
        var store = Open(kind);
        store.SetInt("Gems", 10);
        store.SetFloat("Timer", float.NaN);
        store.SetString("Hints", "2");
        Assert.True(HasUnflushedChanges(store));

        store.Flush();
        Assert.False(HasUnflushedChanges(store));

        store.SetInt("Gems", 10);
        // NaN == NaN is false, so a store comparing with == would see a change here each time and
        // never come to rest.
        store.SetFloat("Timer", float.NaN);
        store.SetString("Hints", "2");
        Assert.False(HasUnflushedChanges(store));

        // Zero and negative zero are different floats: the sign must reach the file.
        store.SetFloat("Timer", 0f);
        store.Flush();
        // Both == and Equals call 0f and -0f equal; only their bits differ, so the store has to
        // compare bits to notice this write.
        store.SetFloat("Timer", -0f);
        Assert.True(HasUnflushedChanges(store));
    }

    private static bool HasUnflushedChanges(IPreferences store) => store switch
    {
        MemoryPreferences memory => memory.HasUnflushedChanges,
        SqlitePreferences sqlite => sqlite.HasUnflushedChanges,
        _ => throw new ArgumentOutOfRangeException(nameof(store)),
    };

    /// <summary>
    /// Only the SQLite store is put on the list for Dispose, as it holds a file open in the
    /// temporary folder.
    /// </summary>
    private IPreferences Open(string kind)
    {
        if (kind == "memory")
        {
            return new MemoryPreferences();
        }

        var store = new SqlitePreferences(_folder.Path, _errors.Add);
        _opened.Add(store);
        return store;
    }
}
