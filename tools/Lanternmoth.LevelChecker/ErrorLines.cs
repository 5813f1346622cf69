using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>Keeps a run's distinct error lines; ordinary lines (a dragged wall logs every frame) are dropped.</summary>
internal sealed class ErrorLines : ILogSink
{
    private const int Kept = 5;
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Write(LogLevel level, string line)
    {
        if (level != LogLevel.Error || _lines.Count >= Kept) return;
        // An exception's first line says what went wrong; its stack would swamp the report.
        int end = line.IndexOf('\n', StringComparison.Ordinal);
        var head = (end < 0 ? line : line[..end]).TrimEnd();
        if (!_lines.Contains(head)) _lines.Add(head);
    }
}
