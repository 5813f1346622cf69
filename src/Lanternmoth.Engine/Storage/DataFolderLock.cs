namespace Lanternmoth.Engine.Storage;

/// <summary>
/// Claims a data folder for one running game. Two games on one folder each keep the progress in
/// memory and write it back over the other's (each wins coins, the file keeps one player's), so
/// the second must not start. The claim is an exclusive lock on <see cref="FileName"/>, held
/// until disposed; the system drops it when the process ends, however it ends, so a crash never
/// leaves the folder claimed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lanternmoth.lock";

    // What the runtime reports when another holder has the file locked: a sharing or lock
    // violation on Windows, the lock call's "would block" (EWOULDBLOCK) on Linux and macOS.
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), unchecked((int)0x80070021), 11, 35];

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>True while this process holds the folder; false when the folder could not be locked at all.</summary>
    public bool Held => _file is not null;

    /// <summary>
    /// Claims the folder. Null when another running game holds it. A folder where no lock can be
    /// made (read-only, full) gives an unheld claim and the reason: nothing can be saved there
    /// either, so a second game cannot overwrite anything.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
            return new DataFolderLock(file);
        }
        catch (IOException e) when (HeldElsewhere.Contains(e.HResult))
        {
            problem = $"Another copy of the game is already running on the data folder {folder}.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {folder} could not be locked ({e.Message}); a second copy of the game would not be stopped.";
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _file?.Dispose();
}
