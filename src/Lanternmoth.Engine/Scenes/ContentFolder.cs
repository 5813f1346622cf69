/*
 * Serves content from one root folder, going to the disk on each call and holding no cache.
 */
namespace Lanternmoth.Engine;

/// <summary>Content files read from a folder on disk.</summary>
public sealed class ContentFolder : IContentFiles
{
    public ContentFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        // Made absolute once, so a later change of working directory does not move it.
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string? ReadText(string path)
    {
        var full = Path.Combine(Root, path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // Entries keep the folder prefix, as in "prefabs/A.json", so ReadText accepts them as they
        // are.
        var names = Directory.GetFiles(dir, "*.json").Select(f => folder + "/" + Path.GetFileName(f)).ToList();
        // GetFiles guarantees no order; ordinal sorting makes it independent of file system and
        // culture.
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
