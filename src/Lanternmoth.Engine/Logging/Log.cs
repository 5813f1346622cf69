namespace Lanternmoth.Engine;

/// <summary>The runtime's log: ordinary, warning and error lines, handed to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>An exception thrown by game code: logged as an error, never rethrown into the frame loop.</summary>
    public void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public void Write(LogLevel level, string line)
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, line);
    }
}
