namespace Lanternmoth.Engine;

/// <summary>
/// Writes lines to a text writer, warnings and errors marked so they stand out in a console or
/// a log file.
/// </summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly bool _flushEachLine;

    public TextLogSink(TextWriter writer, bool flushEachLine = false)
    {
        _writer = writer;
        _flushEachLine = flushEachLine;
    }

    public static string Format(LogLevel level, string line) => level switch
    {
        LogLevel.Warning => "[warning] " + line,
        LogLevel.Error => "[error] " + line,
        _ => line,
    };

    public void Write(LogLevel level, string line)
    {
        _writer.WriteLine(Format(level, line));
        if (_flushEachLine) _writer.Flush();
    }
}
