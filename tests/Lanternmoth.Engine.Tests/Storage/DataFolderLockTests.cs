/*
 * Checks that a data folder can be claimed by one running game at a time, using two claims within
 * the test process. TryAcquire has three outcomes: a held claim, null when another game has the
 * folder, and a claim that isn't held when no lock can be made.
 */
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string, bool> Folders => new()
    {
        // case, claim made first (or what stands at the lock file), claimed again
        { "another game holds it", "held", false },
        { "the first game has quit", "released", true },
        { "a lock file left by a killed run", "stale file", true },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void OnlyOneRunningGameClaimsAFolder(string name, string before, bool claimed)
    {
        _ = name;
        var first = DataFolderLock.TryAcquire(_folder.Path, out _);
        Assert.NotNull(first);
        Assert.True(first.Held);
        if (before != "held")
        {
            first.Dispose();
        }

        // The file is written after the claim was given up, so it exists but nobody holds it. Its
        // mere presence must not block a new game.
        if (before == "stale file")
        {
            File.WriteAllText(_folder.File(DataFolderLock.FileName), "left behind");
        }

        using var second = DataFolderLock.TryAcquire(_folder.Path, out var problem);

        Assert.Equal(claimed, second is not null);
        if (claimed)
        {
            Assert.Equal("", problem);
        }
        else
        {
            Assert.Contains("already running", problem, StringComparison.Ordinal);
        }

        // In two of the cases this is a second Dispose, made while the second claim is held, so
        // disposing twice must do no harm.
        first.Dispose();
    }

    [Fact]
    public void AFolderWhereNoLockCanBeMadeStillStartsAndSaysWhy()
    {
        // A directory under the lock file's name keeps the file from being created.
        Directory.CreateDirectory(_folder.File(DataFolderLock.FileName));

        using var claim = DataFolderLock.TryAcquire(_folder.Path, out var problem);

        Assert.NotNull(claim);
        Assert.False(claim.Held);
        Assert.Contains("could not be locked", problem, StringComparison.Ordinal);
    }
}
