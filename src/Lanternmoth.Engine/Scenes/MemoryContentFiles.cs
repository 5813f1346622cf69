/*
 * Keeps texts in a dictionary keyed by exact, case-sensitive path, from which folder listings are
 * derived.
 */
namespace Lanternmoth.Engine;

/// <summary>Content files held in memory: fixtures for tests and tools.</summary>
public sealed class MemoryContentFiles : IContentFiles
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public MemoryContentFiles Add(string path, string text)
    {
        // Adding a path again replaces its text.
        _files[path] = text;
        return this;
    }

    public string? ReadText(string path) => _files.TryGetValue(path, out var text) ? text : null;

    public IReadOnlyList<string> List(string folder)
    {
        var prefix = folder + "/";
        // For "scenes", a second slash past index 7 drops "scenes/old/A.json".
        var names = _files.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0 && k.EndsWith(".json", StringComparison.Ordinal))
            .ToList();
        // Dictionary order is unspecified, and the interface promises ordinal order.
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
