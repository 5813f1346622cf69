using System.Text;

namespace Lanternmoth.Desktop;

/// <summary>
/// A small text value made once per install and kept in a file of the data folder: written to
/// a temporary file and renamed into place, so a crash never leaves half a value behind.
/// </summary>
/// <remarks>
/// A data folder that cannot take the file (read-only, full, something else in the way) must
/// not stop the game: the value is then made for this session only, and the trouble is said in
/// one line.
/// </remarks>
internal static class InstallFile
{
    /// <summary>
    /// The file's value when it reads and passes <paramref name="isValid"/>; otherwise a new one,
    /// stored when the folder lets it be.
    /// </summary>
    /// <param name="what">What the value is, for the error line ("device identifier").</param>
    /// <param name="reportError">Receives one line when the value cannot be read or kept.</param>
    public static string ReadOrCreate(string folder, string fileName, string what, Func<string> create, Func<string, bool> isValid, Action<string> reportError)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(reportError);
        var path = Path.Combine(folder, fileName);
        try
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (isValid(existing)) return existing;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is as good as absent: a new value follows.
        }

        var value = create();
        var temp = path + ".tmp-" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(value));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            reportError($"Could not keep the {what} in {path}: {e.Message} A new one is used for this session only.");
        }
        return value;
    }

    /// <summary>Lowercase hex digits of the given length, and nothing else.</summary>
    public static bool IsHex(string s, int length)
    {
        if (s.Length != length) return false;
        foreach (var c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which writes over it.
        }
    }
}
