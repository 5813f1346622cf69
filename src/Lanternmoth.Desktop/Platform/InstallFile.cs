using System.Text;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// A small text value made once per install and kept in a file of the data folder: written to
/// a temporary file and renamed into place, so a crash never leaves half a value behind.
/// </summary>
internal static class InstallFile
{
    /// <summary>The file's value when it passes <paramref name="isValid"/>; otherwise a new one, stored.</summary>
    public static string ReadOrCreate(string folder, string fileName, Func<string> create, Func<string, bool> isValid)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        if (File.Exists(path))
        {
            var existing = File.ReadAllText(path, Encoding.UTF8).Trim();
            if (isValid(existing)) return existing;
        }
        var value = create();
        var temp = path + ".tmp-" + Environment.ProcessId;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Encoding.UTF8.GetBytes(value));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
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
}
