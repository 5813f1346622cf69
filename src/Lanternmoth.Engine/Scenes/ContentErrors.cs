namespace Lanternmoth.Engine;

/// <summary>
/// Every problem found while reading content, one line each, so a designer sees the whole
/// list at once. A prefab or asset named from several places reports its own problems once.
/// </summary>
internal sealed class ContentErrors
{
    private readonly List<string> _lines = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private int _reported;

    /// <summary>Problems reported so far, repeats included: a reader compares it before and after a step.</summary>
    public int Count => _reported;

    public IReadOnlyList<string> Lines => _lines;

    public void Add(Where at, string message) => AddLine($"{at}: {message}");

    public void AddLines(IEnumerable<string> lines)
    {
        foreach (var line in lines) AddLine(line);
    }

    private void AddLine(string line)
    {
        _reported++;
        if (_seen.Add(line)) _lines.Add(line);
    }

    public override string ToString() => string.Join("\n", _lines);
}
