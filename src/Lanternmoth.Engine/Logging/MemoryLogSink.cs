namespace Lanternmoth.Engine;

/// <summary>Keeps every line in memory, for tests and for the headless runner's summary.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries => _lines;

    public IEnumerable<string> Lines => _lines.Select(l => l.Line);

    public bool Contains(string line) => _lines.Exists(l => l.Line == line);

    public int Count(string line) => _lines.Count(l => l.Line == line);

    public void Clear() => _lines.Clear();

    public void Write(LogLevel level, string line) => _lines.Add((level, line));
}
