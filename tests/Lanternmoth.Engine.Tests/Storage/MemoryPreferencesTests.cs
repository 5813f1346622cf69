/*
 * Checks that SimulateKill gives a new store with only the values of the last Flush, Life 3 and
 * not the later 2, while the store it was called on keeps its unflushed changes and stays usable.
 */
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Tests.Storage;

public sealed class MemoryPreferencesTests
{
    [Fact]
    public void AKilledGameFindsOnlyWhatWasFlushed()
    {
        var store = new MemoryPreferences();
        store.SetInt("Gems", 30);
        store.SetInt("Life", 3);
        store.Flush();
        store.SetInt("Life", 2);
        store.SetInt("TotalCliked", 1);

        var afterKill = store.SimulateKill();

        Assert.Equal(30, afterKill.GetInt("Gems"));
        Assert.Equal(3, afterKill.GetInt("Life"));
        Assert.False(afterKill.HasKey("TotalCliked"));
        Assert.False(afterKill.HasUnflushedChanges);
        Assert.Equal(2, store.GetInt("Life"));
        Assert.True(store.HasKey("TotalCliked"));
    }
}
