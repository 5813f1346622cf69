/*
 * Makes a GUID-named directory under the system temp path, which Write fills and Dispose deletes
 * with everything in it.
 */
namespace Lanternmoth.Desktop.Tests;

/// <summary>A folder of its own for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanternmoth-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relativePath, string text)
    {
        var full = System.IO.Path.Combine(Path, relativePath);
        // WriteAllText creates no folders, so any subfolders in relativePath must exist first.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // An IOException leaves the folder behind instead of failing the test; other exceptions
        // still surface.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
