namespace Lanternmoth.Engine;

/// <summary>
/// The content folder as the loader sees it: text files by a path relative to the content
/// root, with forward slashes ("scenes/Demo.json"). The program hands in the folder next to it;
/// tests hand in files held in memory.
/// </summary>
public interface IContentFiles
{
    /// <summary>The file's text, or null when there is no such file.</summary>
    string? ReadText(string path);

    /// <summary>Paths of the .json files directly inside the folder, in ordinal order; empty when it is missing.</summary>
    IReadOnlyList<string> List(string folder);
}
