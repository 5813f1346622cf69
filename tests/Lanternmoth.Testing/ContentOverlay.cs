using Lanternmoth.Engine;

namespace Lanternmoth.Testing;

/// <summary>
/// Real content with some files replaced or added in memory: a test level on the shipped
/// template and prefabs, with a scene list of its own, without copying the content folder.
/// </summary>
public sealed class ContentOverlay : IContentFiles
{
    private readonly IContentFiles _under;
    private readonly MemoryContentFiles _over = new();

    public ContentOverlay(IContentFiles under) => _under = under ?? throw new ArgumentNullException(nameof(under));

    public ContentOverlay Add(string path, string text)
    {
        _over.Add(path, text);
        return this;
    }

    public string? ReadText(string path) => _over.ReadText(path) ?? _under.ReadText(path);

    public IReadOnlyList<string> List(string folder)
    {
        var names = new SortedSet<string>(_under.List(folder), StringComparer.Ordinal);
        names.UnionWith(_over.List(folder));
        return names.ToList();
    }
}
